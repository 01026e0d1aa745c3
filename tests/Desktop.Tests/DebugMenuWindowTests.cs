using System.Numerics;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>The debug menu in the real window: held F12 through the X server opens it over a running level, and its pages draw.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugMenuWindowTests
{
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    /// <summary>The engine-pixel point (from the bottom left) of the centre of a button of the top page.</summary>
    private static Vector2 ButtonCentre(Window window, VelmoDebugMenuManager manager, string label)
    {
        var page = manager._pNavigationStack[^1];
        var index = page._pButtons.ToList().FindIndex(b => b._pButtonText == label);
        Assert.True(index >= 0, $"no button [{label}] on [{page._pMenuName}]: " + string.Join(", ", page._pButtons.Select(b => b._pButtonText)));
        var area = manager._pMenuButtonArea;
        var cell = manager.GetButtonPosition(index, page);
        var scroll = page._pButtonScrollPosition;
        return new Vector2(area.X + cell.Center.X - scroll.X, window.Engine.Screen.Height - (area.Y + cell.Center.Y - scroll.Y));
    }

    private static void Press(Window window, XInput x, VelmoDebugMenuManager manager, string label)
    {
        x.Click(ButtonCentre(window, manager, label), heldFrames: 2);
        window.Frames(2);
    }

    [XInputFact]
    public void HoldingF12OverARunningLevelOpensTheMenuAndItsPagesDraw()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-menu-data-").FullName;
        using var window = Window.Open(null, "squadrush-debug-menu", ["--data-dir", data], realInput: true);
        // As the program does at start: the desktop opens the menu by F12.
        DeviceInfoFacade._pIsDesktop = true;
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var x = XInput.For(window);
        x.Click(window.CentreOf("Safe/Start", ScreenFrontEnd._pInstance!.Transform));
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
    }
}
