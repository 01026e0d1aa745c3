using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Keeps the display from dimming while the engine's screen asks never to sleep: on X11 it resets the screen saver's
/// idle timer every <see cref="ResetSeconds"/>; with the system's setting it does nothing. Without an X display (or its
/// library) it stays inactive.
/// </summary>
internal sealed partial class ScreenSaverInhibitor : IDisposable
{
    /// <summary>Seconds between resets: well inside the shortest idle time a system offers (one minute).</summary>
    public const double ResetSeconds = 20.0;

    private const string X11 = "libX11.so.6";

    private IntPtr _display;
    private bool _unavailable;
    private double _lastReset = double.NegativeInfinity;

    /// <summary>How many times the idle timer was reset.</summary>
    public int Resets { get; private set; }

    /// <summary>Called once per frame with the real time and the screen's sleep timeout.</summary>
    public void Update(double now, int sleepTimeout)
    {
        if (sleepTimeout != Screen.NeverSleep || _unavailable || now - _lastReset < ResetSeconds)
        {
            return;
        }
        _lastReset = now;
        if (_display == IntPtr.Zero && !Open())
        {
            return;
        }
        XResetScreenSaver(_display);
        XFlush(_display);
        Resets++;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private bool Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _unavailable = true;
            return false;
        }
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
        _unavailable = _display == IntPtr.Zero;
        return !_unavailable;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    // The X calls below return a status that is always 1; declared void.
    [LibraryImport(X11)]
    private static partial void XResetScreenSaver(IntPtr display);

    [LibraryImport(X11)]
    private static partial void XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial void XCloseDisplay(IntPtr display);
}
