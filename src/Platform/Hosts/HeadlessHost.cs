using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform.Hosts;

/// <summary>Runs an engine on a manual clock with a fixed step and draws nothing: the host of tests, benchmarks and headless runs.</summary>
public sealed class HeadlessHost : IHost
{
    private volatile bool _quitRequested;

    /// <summary>Makes an engine (in-memory preferences and seed 1 unless <paramref name="options"/> say otherwise) and hosts it.</summary>
    public HeadlessHost(EngineOptions? options = null, float step = 1f / 60f)
        : this(new Engine(options ?? new EngineOptions { InMemoryPreferences = true, Seed = 1 }), step)
    {
    }

    /// <summary>Hosts an engine set up elsewhere; the host disposes it with itself.</summary>
    public HeadlessHost(Engine engine, float step = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (step <= 0f || float.IsNaN(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive.");
        }
        Step = step;
        Engine = engine;
    }

    /// <summary>The engine the host runs.</summary>
    public Engine Engine { get; }

    /// <summary>Seconds each frame advances the clocks.</summary>
    public float Step { get; set; }

    /// <summary>
    /// Whether <see cref="Run"/> waits so that each frame takes <see cref="Step"/> seconds of real time, as a run until
    /// stopped should; off (the default) runs frames as fast as the machine can.
    /// </summary>
    public bool Paced { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Whether <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>False: a headless host draws nothing.</summary>
    public bool CanScreenshot => false;

    /// <summary>Runs one frame.</summary>
    public void StepFrame() => StepFrame(Step);

    /// <summary>Runs one frame of <paramref name="seconds"/> (a recorded frame played back) instead of the step.</summary>
    public void StepFrame(double seconds)
    {
        Engine.Frame(seconds);
        FramesRun++;
    }

    /// <summary>Whether a quit has been asked for (<see cref="RequestQuit"/>, a stop signal) and the loop should end.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)Math.Ceiling(seconds / Step - 1e-6));

    /// <summary>Runs frames until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            StepFrame();
        }
        return condition();
    }

    /// <summary>Runs frames until a quit is asked for (also by SIGTERM, SIGINT or SIGHUP while it runs) or the frames are done, then quits.</summary>
    public void Run(int? frames = null)
    {
        if (frames is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The number of frames to run must be 0 or more; null runs until a quit.");
        }
        using (var term = Listen(PosixSignal.SIGTERM))
        using (var interrupt = Listen(PosixSignal.SIGINT))
        using (var hangUp = Listen(PosixSignal.SIGHUP))
        {
            var clock = Stopwatch.StartNew();
            var due = 0.0;
            for (var i = 0; (frames == null || i < frames) && !_quitRequested && !HasQuit; i++)
            {
                StepFrame();
                if (Paced)
                {
                    due = Pace(clock, due);
                }
            }
        }
        Quit();
    }

    /// <summary>Waits until the next frame is due; a frame that fell behind by more than one step starts the count again.</summary>
    private double Pace(Stopwatch clock, double due)
    {
        due += Step;
        var now = clock.Elapsed.TotalSeconds;
        if (due < now - Step)
        {
            return now;
        }
        var wait = due - now;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return due;
    }

    /// <summary>Asks <see cref="Run"/> to quit before its next frame; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Raises the quit event, as closing the program does (once).</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        Engine.RaiseQuit();
    }

    /// <summary>Refused: a headless host draws nothing to take a screenshot of.</summary>
    /// <exception cref="NotSupportedException">Always.</exception>
    public void RequestScreenshot(string path) =>
        throw new NotSupportedException($"A headless host draws nothing, so no screenshot [{path}] can be taken; run the engine in a window host for screenshots.");

    /// <summary>Disposes the engine.</summary>
    public void Dispose() => Engine.Dispose();

    private PosixSignalRegistration? Listen(PosixSignal signal) =>
        OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(signal, context =>
        {
            // Let the loop finish its frame and quit normally instead of the process dying mid-write.
            context.Cancel = true;
            RequestQuit();
        });
}
