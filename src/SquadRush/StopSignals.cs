using System.Runtime.InteropServices;

namespace SquadRush;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP from the very start of a run: one that comes while the engine is still being set up is
/// kept and handed to the host, so the run still quits normally (its quit hooks run) instead of dying on the spot.
/// A watchdog makes sure a stop signal always ends the run: once one has come, a main thread that shows no sign of
/// life (no frame, no step of the quit) for <see cref="Grace"/> is taken to be blocked, and the process exits.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long the main thread may show no sign of life after a stop signal before the process exits.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(2);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _finished = new();
    private readonly Action<int> _exit;
    private volatile IHost? _host;
    private volatile bool _requested;
    private int _watching;
    private long _beats;

    public StopSignals()
        : this(DefaultGrace, Environment.Exit)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Stop(context.Signal);
            }));
        }
    }

    /// <summary>Without signal handlers: <paramref name="exit"/> stands for the process's exit (tests).</summary>
    internal StopSignals(TimeSpan grace, Action<int> exit)
    {
        Grace = grace;
        _exit = exit;
    }

    /// <summary>How long the main thread may show no sign of life after a stop signal.</summary>
    public TimeSpan Grace { get; }

    /// <summary>Whether a stop signal has come.</summary>
    public bool Requested => _requested;

    /// <summary>Hands later signals to <paramref name="host"/>, and one that came already; its frames count as signs of life.</summary>
    public void Attach(IHost host)
    {
        _host = host;
        host.Engine.FrameEnded += Beat;
        host.Engine.Quitting += Beat;
        Beat();
        if (_requested)
        {
            host.RequestQuit();
        }
    }

    /// <summary>A sign of life of the main thread: a frame ended, or a step of the set-up or of the quit was done.</summary>
    public void Beat() => Interlocked.Increment(ref _beats);

    /// <summary>What a stop signal does: asks the host to quit and starts the watchdog.</summary>
    internal void Stop(PosixSignal signal)
    {
        _requested = true;
        _host?.RequestQuit();
        if (Interlocked.Exchange(ref _watching, 1) == 1)
        {
            return;
        }
        var code = 128 + signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        };
        var name = signal switch
        {
            PosixSignal.SIGHUP => "SIGHUP",
            PosixSignal.SIGINT => "SIGINT",
            _ => "SIGTERM",
        };
        new Thread(() => Watch(name, code)) { IsBackground = true, Name = "Stop watchdog" }.Start();
    }

    private void Watch(string signal, int code)
    {
        var seen = Interlocked.Read(ref _beats);
        while (!_finished.Wait(Grace))
        {
            var now = Interlocked.Read(ref _beats);
            if (now == seen)
            {
                Console.Error.WriteLine($"error: the run did not stop within {Grace.TotalSeconds:0.#} s of {signal}: its main thread is blocked; exiting now.");
                _exit(code);
                return;
            }
            seen = now;
        }
    }

    /// <summary>The run is over: the watchdog stands down and the handlers go.</summary>
    public void Dispose()
    {
        _finished.Set();
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
