using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Desktop.Tests;

/// <summary>
/// Real X input into this process's window, sent through the X server with xdotool as a person's mouse and keys
/// would arrive (the XTEST extension: the server treats them as device input), not through the engine's input model. Events reach the window at its next event poll, so a test
/// sends them and then steps frames. Points are in the engine's screen pixels (from the bottom left).
/// </summary>
internal sealed class XInput
{
    private readonly Window _window;
    private readonly string _id;

    private XInput(Window window, string id)
    {
        _window = window;
        _id = id;
    }

    /// <summary>Why real X input cannot be sent here, or null when it can.</summary>
    public static string? Unavailable =>
        !DisplayFactAttribute.HasDisplay ? "No display: DISPLAY is not set. Run these tests under a display, e.g. xvfb-run -a dotnet test."
        : string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "Real X input needs an X display (DISPLAY)."
        : FindOnPath("xdotool") == null ? "xdotool is not installed (apt-get install xdotool); .ci/run installs it."
        : null;

    /// <summary>Why another window or a window manager cannot be brought up here, or null when they can.</summary>
    public static string? DesktopUnavailable =>
        Unavailable
        ?? (FindOnPath("xmessage") == null || FindOnPath("xprop") == null ? "xmessage and xprop are not installed (apt-get install x11-utils); .ci/run installs them."
        : FindOnPath("openbox") == null ? "openbox is not installed (apt-get install openbox); .ci/run installs it."
        : null);

    /// <summary>The X window of <paramref name="window"/>, found by this process's id.</summary>
    public static XInput For(Window window)
    {
        window.Frames(1);
        var found = Run(["search", "--onlyvisible", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)], allowFailure: true)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (found.Length == 0)
        {
            throw new Xunit.Sdk.XunitException("xdotool found no window of this process");
        }
        var input = new XInput(window, found[^1]);
        input.Focus();
        return input;
    }

    /// <summary>The X window id, for xdotool commands of a test's own.</summary>
    public string WindowId => _id;

    /// <summary>Moves the pointer over <paramref name="at"/> without pressing.</summary>
    public void MoveTo(Vector2 at) => Send(MoveArgs(at));

    /// <summary>Presses mouse button 1 where the pointer is.</summary>
    public static void Press() => Send(["mousedown", "1"]);

    /// <summary>Releases mouse button 1.</summary>
    public static void Release() => Send(["mouseup", "1"]);

    /// <summary>
    /// Moves to <paramref name="at"/>, presses, steps <paramref name="heldFrames"/> frames, releases and steps one
    /// more; with 0 held frames the press and release reach the window between the same two frames.
    /// </summary>
    public void Click(Vector2 at, int heldFrames = 2)
    {
        MoveTo(at);
        _window.Frames(1);
        if (heldFrames == 0)
        {
            Send(["mousedown", "1", "mouseup", "1"]);
        }
        else
        {
            Press();
            _window.Frames(heldFrames);
            Release();
        }
        _window.Frames(1);
    }

    /// <summary>Presses <paramref name="keysym"/> (an X keysym name: Escape, F12, a, Left, Return ...) in the focused window and keeps it down.</summary>
    public static void KeyDown(string keysym) => Send(["keydown", keysym]);

    /// <summary>Turns the wheel over <paramref name="at"/> by <paramref name="notches"/> (positive: down, towards the end of a list), stepping a frame after each notch.</summary>
    public void Wheel(Vector2 at, int notches)
    {
        MoveTo(at);
        _window.Frames(1);
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Send(["click", notches > 0 ? "5" : "4"]);
            _window.Frames(1);
        }
    }

    /// <summary>Releases <paramref name="keysym"/>.</summary>
    public static void KeyUp(string keysym) => Send(["keyup", keysym]);

    /// <summary>Presses <paramref name="keysym"/>, steps <paramref name="heldFrames"/> frames, releases it and steps one more.</summary>
    public void Key(string keysym, int heldFrames = 2)
    {
        KeyDown(keysym);
        _window.Frames(heldFrames);
        KeyUp(keysym);
        _window.Frames(1);
    }

    /// <summary>Gives the keyboard focus to the window (there is no window manager under a bare virtual screen).</summary>
    public void Focus() => Send(["windowfocus", "--sync", _id]);

    /// <summary>
    /// Opens another window on the display (a plain message window) and gives it the keyboard focus, as a player
    /// switching to another program does; disposing closes it. Focus comes back with <see cref="Focus"/>.
    /// </summary>
    public static IDisposable FocusAway()
    {
        // The message window names no process, so it is found by a title of its own.
        var title = "squadrush-other-" + Guid.NewGuid().ToString("N");
        var other = Started("xmessage", ["-title", title, "-geometry", "260x90+0+0", "another program"]);
        try
        {
            var id = Run(["search", "--sync", "--onlyvisible", "--name", title], allowFailure: false)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
            Send(["windowfocus", "--sync", id]);
            return new Stopper(other);
        }
        catch
        {
            Stop(other);
            throw;
        }
    }

    /// <summary>
    /// Runs a window manager on the display until disposed: a bare virtual screen has none, and only a window
    /// manager minimises a window. The test's window is taken under it as it starts.
    /// </summary>
    public static IDisposable WindowManager()
    {
        var manager = Started("openbox", ["--sm-disable"]);
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!Run(["-root", "_NET_SUPPORTING_WM_CHECK"], allowFailure: true, tool: "xprop").Contains("window id", StringComparison.Ordinal))
            {
                if (manager.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(10))
                {
                    throw new Xunit.Sdk.XunitException("the window manager did not come up within 10 s");
                }
                Thread.Sleep(50);
            }
            return new Stopper(manager);
        }
        catch
        {
            Stop(manager);
            throw;
        }
    }

    /// <summary>Minimises the window through the window manager (see <see cref="WindowManager"/>).</summary>
    public void Minimise() => Send(["windowminimize", "--sync", _id]);

    /// <summary>Brings the minimised window back and gives it the focus, through the window manager.</summary>
    public void Restore() => Send(["windowactivate", "--sync", _id]);

    private sealed class Stopper(Process process) : IDisposable
    {
        public void Dispose() => Stop(process);
    }

    private static Process Started(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new Xunit.Sdk.XunitException(tool + " did not start");
        // Nothing reads them: keep the pipes from filling.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }


    private string[] MoveArgs(Vector2 at)
    {
        var height = _window.Engine.Screen.Height;
        var x = (int)MathF.Round(at.X);
        var y = (int)MathF.Round(height - at.Y);
        return ["mousemove", "--window", _id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];
    }

    private static void Send(string[] args) => Run(args, allowFailure: false);

    private static string Run(string[] args, bool allowFailure, string tool = "xdotool")
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new Xunit.Sdk.XunitException(tool + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new Xunit.Sdk.XunitException(tool + " " + string.Join(' ', args) + " did not end within 10 s");
        }
        process.WaitForExit();
        if (process.ExitCode != 0 && !allowFailure)
        {
            throw new Xunit.Sdk.XunitException(tool + " " + string.Join(' ', args) + " failed: " + error.Result.Trim());
        }
        return output.Result;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}

/// <summary>A window test driven by real X input and other windows or a window manager: skipped, with the reason, when they cannot be had.</summary>
public sealed class XDesktopFactAttribute : FactAttribute
{
    public XDesktopFactAttribute()
    {
        if (XInput.DesktopUnavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A window test driven by real X input: skipped, with the reason, when there is no X display or no xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XInput.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
