using System.Numerics;
using Platform.Desktop;
using SquadRush;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// Drives the program in a real window with a fixed clock and input injected by the test: opening on a start scene,
/// frames, clicks, and screenshots kept in SQUADRUSH_SHOTS when it is set (a temporary folder otherwise).
/// </summary>
internal sealed class Window : IDisposable
{
    private readonly bool _keep;

    private Window(DesktopHost host, string shots, bool keep)
    {
        Host = host;
        Shots = shots;
        _keep = keep;
    }

    public DesktopHost Host { get; }

    /// <summary>Where <see cref="Shot"/> writes.</summary>
    public string Shots { get; }

    public Engine Engine => Host.Engine;

    public bool HasQuit => Host.HasQuit;

    public void StepFrame() => Host.StepFrame();

    /// <summary>
    /// A window on <paramref name="scene"/> (null: the first scene of the build), the game installed; input is
    /// injected by the test, or with <paramref name="realInput"/> read from the window (see <see cref="XInput"/>); the
    /// program's assets, or those in <paramref name="assetsFolder"/>.
    /// </summary>
    public static Window Open(string? scene, string shotsName, string[]? args = null, int width = 540, int height = 960, bool realInput = false,
                              string? assetsFolder = null)
    {
        StaticStateReset.ResetAll();
        var kept = Environment.GetEnvironmentVariable("SQUADRUSH_SHOTS");
        var keep = !string.IsNullOrEmpty(kept);
        var shots = keep ? kept! : Path.Combine(Path.GetTempPath(), shotsName, Guid.NewGuid().ToString("N"));
        var engineOptions = Boot.EngineOptionsFor(CommandLine.Parse(args ?? []));
        engineOptions.AssetsFolder = assetsFolder ?? engineOptions.AssetsFolder;
        var host = new DesktopHost(
            new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Width = width, Height = height, Multisampling = false },
            engineOptions);
        try
        {
            Boot.InstallGame(host.Engine);
            Assert.True(Boot.LoadStartScene(host.Engine, scene, out var error), error);
            if (!realInput)
            {
                host.Engine.Input.Source = null;
            }
            return new Window(host, shots, keep);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.StepFrame();
        }
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="frames"/>.</summary>
    public void Until(Func<bool> condition, int frames = 900)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Host.StepFrame();
        }
        Assert.True(condition(), "not reached in " + frames + " frames");
    }

    /// <summary>Moves the pointer to <paramref name="at"/>, presses and releases it, a frame each.</summary>
    public void Click(Vector2 at)
    {
        var input = Engine.Input;
        input.SetMousePosition(at);
        Host.StepFrame();
        input.PressMouseButton(0);
        Host.StepFrame();
        input.ReleaseMouseButton(0);
        Host.StepFrame();
    }

    /// <summary>The screen centre of the UI element at <paramref name="path"/> below <paramref name="root"/> (null: from the scene's top).</summary>
    public Vector2 CentreOf(string path, Transform? root = null)
    {
        var obj = root != null ? root.Find(path)?.SceneObject : Engine.Find(path);
        return RectTransform.Of(obj ?? throw new Xunit.Sdk.XunitException($"no object [{path}]")).ScreenRect.Center;
    }

    /// <summary>Draws the next frame into <paramref name="name"/>.png and gives its path.</summary>
    public string Shot(string name)
    {
        Directory.CreateDirectory(Shots);
        var path = Path.Combine(Shots, name + ".png");
        Host.RequestScreenshot(path);
        Host.StepFrame();
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        StaticStateReset.ResetAll();
        if (!_keep && Directory.Exists(Shots))
        {
            Directory.Delete(Shots, recursive: true);
        }
    }
}
