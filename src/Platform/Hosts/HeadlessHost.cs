namespace Platform.Hosts;

/// <summary>Runs an engine on a manual clock with a fixed step and draws nothing: the host of tests and benchmarks.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float step = 1f / 60f)
    {
        if (step <= 0f || float.IsNaN(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive.");
        }
        Step = step;
        Engine = new Engine(options ?? new EngineOptions { InMemoryPreferences = true, Seed = 1 });
    }

    public Engine Engine { get; }

    /// <summary>Seconds each frame advances the clocks.</summary>
    public float Step { get; set; }

    /// <summary>Runs one frame.</summary>
    public void StepFrame() => Engine.Frame(Step);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(Step);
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
            Engine.Frame(Step);
        }
        return condition();
    }

    /// <summary>Raises the quit event, as closing the program does.</summary>
    public void Quit() => Engine.RaiseQuit();

    public void Dispose() => Engine.Dispose();
}
