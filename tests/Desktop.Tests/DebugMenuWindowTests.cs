/*
 * Drives the debug menu in a real window, over a level that is running, and checks both what the
 * pages say and what reaches the screen. A test opens a window with a fresh data folder, steps
 * frames until the game is ready, opens the menu with F12 and then walks through the pages by
 * their button labels. ButtonCentre turns a label on the top page into a point on the screen, and
 * Press clicks there, so each press depends on the page the one before left on top. The menu
 * manager, the game controller and the desktop flag are reached through static members, so the
 * order of the steps matters.
 */
using System.Numerics;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>The debug menu in the real window: held F12 through the X server opens it over a running level, and its pages draw.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugMenuWindowTests
{
    /// <summary>
    /// The pattern is false for null, so a wait can poll this before the screen exists; a screen
    /// that is still tweening does not count either, as its buttons may be moving.
    /// </summary>
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    /// <summary>The engine-pixel point (from the bottom left) of the centre of a button of the top page.</summary>
    private static Vector2 ButtonCentre(Window window, VelmoDebugMenuManager manager, string label)
    {
        // The last entry of the navigation stack is the page on show.
        var page = manager._pNavigationStack[^1];
        var index = page._pButtons.ToList().FindIndex(b => b._pButtonText == label);
        Assert.True(index >= 0, $"no button [{label}] on [{page._pMenuName}]: " + string.Join(", ", page._pButtons.Select(b => b._pButtonText)));
        var area = manager._pMenuButtonArea;
        var cell = manager.GetButtonPosition(index, page);
        var scroll = page._pButtonScrollPosition;
        // The cell is relative to the button area and counted from the top, so the scroll is taken
        // off and the height flipped: on a screen 960 high, with the area at 100, the cell's
        // centre at 50 and a scroll of 20, Y is 960 - (100 + 50 - 20) = 830.
        return new Vector2(area.X + cell.Center.X - scroll.X, window.Engine.Screen.Height - (area.Y + cell.Center.Y - scroll.Y));
    }

    /// <summary>
    /// Looks the button up anew for each click, since the page and its scroll may have changed, and
    /// runs two more frames so that the result is in place before the next lookup. A missing label
    /// fails the test with the labels that are there, so each press also checks that the one before
    /// led to the right page.
    /// </summary>
    private static void Press(Window window, XInput x, VelmoDebugMenuManager manager, string label)
    {
        x.Click(ButtonCentre(window, manager, label), heldFrames: 2);
        window.Frames(2);
    }

    /// <summary>A material nothing keeps: the next unloading of unused assets collects it, and the registry lets it go.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void TrackSpentMaterial(Engine engine) => engine.TrackAsset(new Material(Color.Green, "Spent Marker"));

    [XInputFact]
    public void HoldingF12OverARunningLevelOpensTheMenuAndItsPagesDraw()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-menu-data-").FullName;
        using var window = Window.Open(null, "squadrush-debug-menu", ["--data-dir", data], realInput: true);
        // As the program does at start: the desktop opens the menu by F12.
        DeviceInfoFacade._pIsDesktop = true;
        NetworkServices.Install(window.Engine, null);
        var longPage = new VelmoDebugMenu("THIRTY BUTTONS");
        // Makes 29 buttons, 1 to 29; the "..." button that leaves the page brings it to thirty,
        // more than the area shows at once.
        for (var i = 1; i < 30; i++)
        {
            longPage.AddButton(new VelmoDebugMenuButton(longPage, "Button " + i, null));
        }
        VelmoDebugMenuManager.RegisterRootDebugMenu(longPage);
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var x = XInput.For(window);
        x.Click(window.CentreOf("Safe/Column/Play/Start", ScreenFrontEnd._pInstance!.Transform));
        window.Until(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 1200);
        window.Frames(30);
        var manager = VelmoDebugMenuManager._pCurrent!;
        Assert.NotNull(manager);

        // Held for half the hold time the menu stays shut; released, the timer starts again from zero.
        XInput.KeyDown("F12");
        window.Frames(30);
        Assert.False(manager._pIsShowing);
        XInput.KeyUp("F12");
        window.Frames(2);
        Assert.Equal(0f, manager._pMenuTimer);
        XInput.KeyDown("F12");
        window.Until(() => manager._pIsShowing, 120);
        XInput.KeyUp("F12");
        Assert.Equal(VelmoDebugMenu_MainMenu.MENU_NAME, manager._pNavigationStack[^1]._pMenuName);
        // Opening the menu must not take the game out of its running state.
        Assert.Equal(EGameState.RUNNING, GameController._pInstance!._pGameState);
        window.Shot("01-main-page");

        Press(window, x, manager, "SYSTEM INFO");
        window.Shot("02-system-info");
        Press(window, x, manager, "DEVICE ANALYSER");
        window.Shot("03-device-analyser");
        Assert.StartsWith("OVERALL SCORE: ", manager._pNavigationStack[^1]._pDebugText);
        Press(window, x, manager, "...");
        Press(window, x, manager, "...");
        Press(window, x, manager, "BUILD INFO");
        window.Shot("04-build-info");
        Press(window, x, manager, "...");

        Press(window, x, manager, "SCENE HIERARCHY");
        Press(window, x, manager, "Debug Menu");
        // The whole list is compared, so an added, missing or reordered button on the object's
        // page fails here.
        Assert.Equal(["...", "[ON]", "^", "# VelmoDebugMenuManager"], manager._pNavigationStack[^1]._pButtons.Select(b => b._pButtonText));
        window.Shot("05-hierarchy");
        Press(window, x, manager, "# VelmoDebugMenuManager");
        Assert.Equal("Debug Menu/VelmoDebugMenuManager (VelmoDebugMenuManager)", manager._pNavigationStack[^1]._pMenuName);
        window.Shot("06-component");
        Press(window, x, manager, "...");
        Press(window, x, manager, "...");

        Press(window, x, manager, "SAVE DATA FACADE");
        window.Shot("07-save-data-facade");
        Press(window, x, manager, "global");
        Assert.Contains("SSF_INS", manager._pNavigationStack[^1]._pDebugText);
        window.Shot("08-save-data-group");
        Press(window, x, manager, "...");
        Press(window, x, manager, "...");

        Press(window, x, manager, "ASSET REPORT");
        // Tracked before the snapshot so that it is counted there, and made in a method that is
        // not inlined so that no local here keeps it alive. The unloading can then collect it,
        // which gives the -1 in the difference.
        TrackSpentMaterial(window.Engine);
        Press(window, x, manager, "Save snapshot 1");
        Press(window, x, manager, "Unload unused assets");
        var marker = new AudioClip("Debug Beep", new float[4800], 1, 48000);
        // Tracked only after the snapshot and the unloading, so it appears in the difference as
        // the +1.
        window.Engine.TrackAsset(marker);
        Press(window, x, manager, "Diff with snapshot 1");
        var diff = manager._pNavigationStack[^1]._pDebugText;
        Assert.Contains("<color=#FF0000>+1</color> x", diff);
        Assert.Contains("<color=#7F7F7F>", diff);
        Assert.Contains("<color=#FFFFFF>-1</color> x", diff);
        window.Shot("09-asset-difference");
        Press(window, x, manager, "Save asset report to file");
        var reports = Directory.GetFiles(data, "asset_report_*.txt");
        Assert.Single(reports);
        Assert.StartsWith("Texture:", File.ReadAllText(reports[0]));
        window.Shot("10-asset-report-saved");
        // Without this the collector could take the clip after its last use above, and the +1
        // could be gone before the page counts the assets.
        GC.KeepAlive(marker);
        Press(window, x, manager, "...");

        Press(window, x, manager, "THIRTY BUTTONS");
        var area = manager._pMenuButtonArea;
        x.Wheel(new Vector2(area.Center.X, window.Engine.Screen.Height - area.Center.Y), 3);
        Assert.True(manager._pNavigationStack[^1]._pButtonScrollPosition.Y > 0f, "the wheel scrolled the buttons");
        window.Shot("11-thirty-buttons-scrolled");
        // Six steps back after three forward overshoot the top on purpose: the scroll has to stop
        // at exactly 0 and not go negative.
        x.Wheel(new Vector2(area.Center.X, window.Engine.Screen.Height - area.Center.Y), -6);
        Assert.Equal(0f, manager._pNavigationStack[^1]._pButtonScrollPosition.Y);
        Press(window, x, manager, "...");

        // The press changes the label from [ ] to [X] and leaves the same page on top; the "..."
        // after it closes the menu, as this is the first page.
        Press(window, x, manager, "PROFILER [ ]");
        Assert.True(MainProfiler._pIsMainProfilerEnabled);
        Assert.Contains(manager._pNavigationStack[^1]._pButtons, b => b._pButtonText == "PROFILER [X]");
        Press(window, x, manager, "...");
        Assert.False(manager._pIsShowing);
        window.Frames(40);
        window.Shot("12-profiler-and-fps");
        // Reads the text commands of the GUI instead of pixels, so the check does not depend on
        // the font; the values vary from run to run, so only the start and end of a line are
        // compared.
        var drawn = window.Engine.Gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Text).Select(c => c.Text!.Trim()).ToList();
        Assert.Contains(drawn, t => t.StartsWith("frame:", StringComparison.Ordinal) && t.EndsWith("ms", StringComparison.Ordinal));
        Assert.Contains(drawn, t => t.StartsWith("update:", StringComparison.Ordinal));

        // The run's capture file holds a warning and an exception (with the line the exception was thrown from).
        Log.Warning("[DebugMenuWindowTests] A warning for the capture file");
        new SceneObject("Thrower", window.Engine).AddComponent<Thrower>();
        window.Frames(2);
        // Ends the run now, so that the closing entries are in the capture file before it is read.
        // The using declaration disposes the window again at the end of the test, so Dispose has
        // to bear a second call.
        window.Dispose();
        var capture = File.ReadAllText(Path.Combine(data, DebugLogSerializer.LOG_FILE_NAME));
        Assert.Contains("[DebugMenuWindowTests] A warning for the capture file\r\n\r\n", capture);
        // Allows exactly one "at" line between the message and the blank line, so a longer stack
        // trace would not match.
        Assert.Matches(@"System\.InvalidOperationException: \[Thrower\] thrown on purpose\r\n +at [^\r]+\r\n\r\nException detected! Flushing log file!\r\n\r\n", capture);
        Assert.EndsWith("External Message Handler destroyed [OnApplicationQuit]\r\n\r\n", capture);
        // Unset and empty both skip the copying; otherwise the value is the folder that keeps the
        // capture and the report.
        if (Environment.GetEnvironmentVariable("SQUADRUSH_SHOTS") is { Length: > 0 } kept)
        {
            File.Copy(Path.Combine(data, DebugLogSerializer.LOG_FILE_NAME), Path.Combine(kept, "capture-" + DebugLogSerializer.LOG_FILE_NAME), true);
            File.Copy(reports[0], Path.Combine(kept, Path.GetFileName(reports[0])), true);
        }
    }

    [DisplayFact]
    public void TheMenuHoldsItsLayoutInALandscapeWindow()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-menu-wide-").FullName;
        using var window = Window.Open(null, "squadrush-debug-menu", ["--data-dir", data], width: 1280, height: 720);
        DeviceInfoFacade._pIsDesktop = true;
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var manager = VelmoDebugMenuManager._pCurrent!;
        // The key goes straight into the engine's input here, not through the X server, so this
        // test needs a display but no X input.
        window.Engine.Input.PressKey(Key.F12);
        window.Until(() => manager._pIsShowing, 120);
        window.Engine.Input.ReleaseKey(Key.F12);
        manager._pNavigationStack[^1]._pButtons.First(b => b._pButtonText == "SYSTEM INFO").Press();
        window.Frames(2);
        var shot = new Png(window.Shot("13-system-info-landscape"));

        // Scaled by the height: 720 / 768 of the editor's sizes, and the regions span the wide screen.
        Assert.Equal(MathF.Floor(720f / 768f * 15f), manager._pInfoTextStyle.Size);
        Assert.Equal(0.96f * 1280f, manager._pMenuButtonArea.Width, 0.01f);
        var box = manager._pMenuInfoDisplayArea;
        // Samples low and to the right in the info area, at three quarters of its width and nine
        // tenths of its height.
        var inside = shot.At((int)(box.X + box.Width * 0.75f), (int)(box.Y + box.Height * 0.9f));
        Assert.True(Png.Brightness(inside) < 200, $"the backdrop darkens the game under the menu: {inside}");
    }

    /// <summary>
    /// Throws from its first update on, to put an exception with a known message into the capture
    /// file.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("[Thrower] thrown on purpose");
    }
}
