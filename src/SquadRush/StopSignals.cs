using System.Runtime.InteropServices;

namespace SquadRush;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP from the very start of a run: one that comes while the engine is still being set up is
/// kept and handed to the host, so the run still quits normally (its quit hooks run) instead of dying on the spot.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile IHost? _host;
    private volatile bool _requested;

    public StopSignals()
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
                _requested = true;
                _host?.RequestQuit();
            }));
        }
    }

    /// <summary>Whether a stop signal has come.</summary>
    public bool Requested => _requested;

    /// <summary>Hands later signals to <paramref name="host"/>, and one that came already.</summary>
    public void Attach(IHost host)
    {
        _host = host;
        if (_requested)
        {
            host.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }
}
