/*
 * Drives the debug menu as a user would, by holding inputs, pressing buttons by label and stepping
 * frames, then checks navigation, layout and drawing. A MenuScope supplies the engine, the manager
 * and the page on top. Tests that need another screen size, input mode or an early registration
 * assign _menu first; the others let the Menu property build a default scope on first use. Pages
 * reach the main page through a static registration call, so the class belongs to the static-state
 * collection.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class DebugMenuTests : IDisposable
{
    private MenuScope? _menu;

    /// <summary>
    /// Built on first access, so a test that wants its own scope must assign _menu before touching
    /// this. A test that never asks for a menu has nothing to dispose.
    /// </summary>
    private MenuScope Menu => _menu ??= new MenuScope();

    public void Dispose() => _menu?.Dispose();

    /// <summary>
    /// Two frames are too short and three are enough, for the key and for the touches alike. Two or
    /// four fingers don't open the menu even after six frames, so the count must be exactly three.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2, false)]
    [InlineData(true, 0, 3, true)]
    [InlineData(false, 3, 2, false)]
    [InlineData(false, 3, 3, true)]
    [InlineData(false, 2, 6, false)]
    [InlineData(false, 4, 6, false)]
    public void TheOpeningInputMustBeHeldStrictlyLongerThanTheHoldTime(bool desktop, int fingers, int framesHeld, bool opens)
    {
        _menu = new MenuScope(desktop);
        var input = _menu.Engine.Input;
        if (desktop)
        {
            input.PressKey(Key.F12);
        }
        for (var f = 0; f < fingers; f++)
        {
            input.SetTouch(f + 1, new Vector2(100 + 50 * f, 300));
        }
        _menu.Scope.Host.StepFrames(framesHeld);

        Assert.Equal(opens, _menu.Manager._pIsShowing);
    }

    [Fact]
    public void LettingGoBeforeTheHoldTimeStartsTheTimerAgain()
    {
        _menu = new MenuScope(desktop: false);
        var input = _menu.Engine.Input;
        // The touches count for two frames, the one they are held in and the one they end in,
        // which is one short of opening. The last frame has no touches and sets the timer back to
        // zero. Without that reset, the second call would bring the total to four frames and open
        // the menu.
        void Hold()
        {
            for (var f = 1; f <= 3; f++)
            {
                input.SetTouch(f, new Vector2(100 * f, 300));
            }
            _menu.Scope.Host.StepFrame();
            // Lifted touches still count in the frame they end.
            input.ReleaseAllTouches();
            _menu.Scope.Host.StepFrames(2);
        }

        Hold();
        Assert.Equal(0f, _menu.Manager._pMenuTimer);
        Hold();
        Assert.False(_menu.Manager._pIsShowing);
    }

    [Fact]
    public void TheMainPageListsTheProfilerAndEveryRootPageInRegistrationOrder()
    {
        // This page is registered before the menu exists, so it comes ahead of the built-in pages,
        // while the one registered afterwards goes to the end of the list.
        _menu = new MenuScope(beforeMenu: () => VelmoDebugMenuManager.RegisterRootDebugMenu(new VelmoDebugMenu("REGISTERED EARLY")));
        var late = new VelmoDebugMenu("REGISTERED LATE");
        VelmoDebugMenuManager.RegisterRootDebugMenu(late);
        _menu.Open();

        Assert.Equal(VelmoDebugMenu_MainMenu.MENU_NAME, _menu.Top._pMenuName);
        Assert.Equal(
            ["...", "PROFILER [ ]", "REGISTERED EARLY", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT", "REGISTERED LATE"],
            _menu.Top._pButtons.Select(b => b._pButtonText));
        Assert.Equal("", _menu.Top._pDebugText);

        // Buttons are found by their label, and this label changes with the profiler's state, so
        // the second press has to use the new text. It also switches the static profiler flag off
        // again.
        _menu.Press("PROFILER [ ]");
        Assert.True(MainProfiler._pIsMainProfilerEnabled);
        Assert.Contains(_menu.Top._pButtons, b => b._pButtonText == "PROFILER [X]");
        _menu.Press("PROFILER [X]");
        Assert.False(MainProfiler._pIsMainProfilerEnabled);
    }

    [Fact]
    public void BackGoesToThePreviousPageWhichIsShownAgainAndClosesTheMenuFromTheMainPage()
    {
        // Builds the menu now, so that the page below is registered after it and not before.
        _ = Menu;
        var reads = 0;
        var page = new VelmoDebugMenu("COUNTED");
        // The counter shows how often the page asks for its text: once when first shown, and again
        // when SUB closes and the page returns to the top.
        page.AddInfoTextFunction(() => "read " + ++reads, false);
        var sub = new VelmoDebugMenu("SUB");
        page.AddButton(new VelmoDebugMenuButton(page, sub));
        VelmoDebugMenuManager.RegisterRootDebugMenu(page);
        Menu.Open();

        Menu.Press("COUNTED");
        Assert.Equal(("COUNTED", 1, "read 1"), (Menu.Top._pMenuName, Menu.Top._pMenuDepth, Menu.Top._pDebugText));
        Menu.Press("SUB");
        // The main page, COUNTED and SUB are on the stack; the main page has depth 0 and COUNTED
        // depth 1.
        Assert.Equal(3, Menu.Manager._pNavigationStack.Count);
        Menu.Press("...");
        Assert.Equal(("COUNTED", "read 2"), (Menu.Top._pMenuName, Menu.Top._pDebugText));
        // The first press returns to the main page and the second closes the menu. A page that is
        // no longer on the stack reports depth -1.
        Menu.Press("...");
        Menu.Press("...");
        Assert.False(Menu.Manager._pIsShowing);
        Assert.False(page._pIsShowing);
        Assert.Equal(-1, page._pMenuDepth);

        Menu.Open();
        Menu.Press("COUNTED");
        Menu.Manager.ExitAllMenus();
        Assert.Empty(Menu.Manager._pNavigationStack);
    }

    /// <summary>
    /// Positions are relative to the button region. At 540 x 960 the region is 518.4 x 422.4, so a
    /// cell is (518.4 - 7 * 5) / 6 = 80.5667 wide and (422.4 - 5 * 5) / 4 = 99.35 high. Index 7 is
    /// column 1 of row 1: x = 5 + 85.5667 and y = 5 + 104.35.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 5f, 5f, 80.5667f, 99.35f)]
    [InlineData(540, 960, 7, 90.5667f, 109.35f, 80.5667f, 99.35f)]
    [InlineData(1920, 1080, 5, 1536.8333f, 5f, 301.3667f, 112.55f)]
    [InlineData(1920, 1080, 23, 1536.8333f, 357.65f, 301.3667f, 112.55f)]
    public void ButtonCellsFollowTheGridArithmetic(int width, int height, int index, float x, float y, float w, float h)
    {
        _menu = new MenuScope(width: width, height: height);
        var manager = _menu.Manager;
        var page = new VelmoDebugMenu("GRID");
        var cell = manager.GetButtonPosition(index, page);

        // Region of 0.96 x 0.44 of the screen; 6 columns, 4 rows, 5 pixels apart.
        Assert.Equal(new Rect(0.02f * width, 0.55f * height, 0.96f * width, 0.44f * height), manager._pMenuButtonArea);
        Assert.Equal(x, cell.X, 0.01f);
        Assert.Equal(y, cell.Y, 0.01f);
        Assert.Equal(w, cell.Width, 0.01f);
        Assert.Equal(h, cell.Height, 0.01f);
    }

    [Fact]
    public void APageOfMoreButtonsThanCellsLeavesRoomForItsScrollBar()
    {
        var manager = Menu.Manager;
        var page = new VelmoDebugMenu("THIRTY");
        // Starts at 1 because a page already has its "..." button: 29 added buttons make 30, six
        // more than the 24 cells.
        for (var i = 1; i < 30; i++)
        {
            page.AddButton(new VelmoDebugMenuButton(page, "B" + i, null));
        }
        // (518.4 - 25 - 35) / 6 wide; row 4 (the 25th button) starts below the region's four rows.
        var cell = manager.GetButtonPosition(24, page);
        // The 25 is the scroll bar's width at this screen height. Cells narrow from 80.57 to 76.4
        // to make room for it, but their height stays 99.35.
        Assert.Equal((518.4f - 25f - 35f) / 6f, cell.Width, 0.01f);
        // The fifth row starts where the region ends: it is reached by scrolling.
        Assert.Equal(5f + (99.35f + 5f) * 4f, cell.Y, 0.01f);
        Assert.Equal(422.4f, manager._pMenuButtonArea.Height, 0.01f);
    }

    /// <summary>
    /// Sizes are set for a height of 768, scaled by height / 768 and rounded down. At 960 the
    /// factor is 1.25, so the title goes from 30 to 37.5 and then 37, and the slider from 18 to
    /// 22.5 and then 22. The width plays no part.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 37f, 18f, 18f, 25f, 22f)]
    [InlineData(1920, 1080, 42f, 21f, 21f, 28f, 25f)]
    [InlineData(768, 768, 30f, 15f, 15f, 20f, 18f)]
    public void TheLayoutScalesFontsAndBarsWithTheScreenHeight(int width, int height, float title, float info, float button, float bar, float slider)
    {
        _menu = new MenuScope(width: width, height: height);
        var m = _menu.Manager;

        Assert.Equal((title, info, button), (m._pTitleTextStyle.Size, m._pInfoTextStyle.Size, m._pButtonTextStyle.Size));
        Assert.Equal((bar, bar, slider), (m._debugMenuSkin.VerticalScrollBarWidth, m._debugMenuSkin.HorizontalScrollBarHeight, m._debugMenuSkin.SliderThickness));
        var region = m._pMenuInfoDisplayArea;
        Assert.Equal(new Rect(region.X + 5f, region.Y + 5f, region.Width - 10f, region.Height - 10f), m._pInfoTextDisplayArea);
        Assert.Equal(new Rect(0.02f * width, 0.01f * height, 0.96f * width, 0.07f * height), m._pMenuTitleArea);
    }

    [Fact]
    public void ARotationWhileOpenLaysTheMenuOutAgainAndResetsTheScrolling()
    {
        Menu.Open();
        Menu.Press("SYSTEM INFO");
        Menu.Top._pInfoScrollPosition = new Vector2(0, 40);
        // Only the size changes here; the new layout is checked after the next frame. The info
        // font becomes 540 / 768 * 15 = 10.5, rounded down to 10.
        Menu.Engine.Screen.SetSize(960, 540);
        Menu.Scope.Host.StepFrame();

        Assert.Equal(Vector2.Zero, Menu.Top._pInfoScrollPosition);
        Assert.Equal(MathF.Floor(540f / 768f * 15f), Menu.Manager._pInfoTextStyle.Size);
        Assert.Equal(0.44f * 540f, Menu.Manager._pMenuButtonArea.Height, 0.01f);
    }

    [Fact]
    public void APageOfThreeButtonsDrawsTwentyOneDisabledCellsAtHalfOpacity()
    {
        _ = Menu;
        var page = new VelmoDebugMenu("THREE");
        page.AddButton(new VelmoDebugMenuButton(page, "A", null));
        page.AddButton(new VelmoDebugMenuButton(page, "B", null));
        VelmoDebugMenuManager.RegisterRootDebugMenu(page);
        Menu.Open();
        Menu.Press("THREE");

        var fill = Menu.Manager._debugMenuSkin.ButtonFill;
        // Each grid cell is one rounded rectangle, told apart by opacity. The page holds "...", A
        // and B, so of the 6 * 4 = 24 cells 3 have the full fill and 21 are fillers at half of it.
        var cells = Menu.Engine.Gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.FillRoundedRect).ToList();
        Assert.Equal(3, cells.Count(c => c.Color.A == fill.A));
        Assert.Equal(21, cells.Count(c => MathF.Abs(c.Color.A - fill.A * 0.5f) < 1e-4f));
        Assert.All(Menu.Engine.Gui.Commands.ToArray(), c => Assert.Equal(GuiLayer.Overlay, c.Layer));
    }

    [Fact]
    public void TheMenuDrawsOverTheGameAndHoldsThePointerWhileOpen()
    {
        Menu.Open();
        var commands = Menu.Engine.Gui.Commands.ToArray();
        // The backdrop has to be the first command, so that everything else is drawn on top of it.
        var backdrop = commands[0];
        Assert.Equal((GuiCommandKind.FillRect, new Vector2(540, 960)), (backdrop.Kind, backdrop.B));
        Assert.Equal(0.75f, backdrop.Color.A, 1e-4f);
        Assert.Contains(commands, c => c.Kind == GuiCommandKind.Text && c.Text == VelmoDebugMenu_MainMenu.MENU_NAME);
        Assert.True(Menu.Engine.Widgets.PointerCaptured);

        Menu.Press("...");
        // Closing alone isn't enough for these checks: a frame has to pass before the pointer is
        // released and the draw list is empty.
        Menu.Scope.Host.StepFrame();
        Assert.False(Menu.Engine.Widgets.PointerCaptured);
        Assert.Equal(0, Menu.Engine.Gui.Count);
    }

    [Fact]
    public void FramesWithTheMainPageOpenAllocateNothing()
    {
        Menu.Open();
        // Lets one-time work finish before measuring, so that only the cost of a repeated frame
        // counts.
        Menu.Scope.Host.StepFrames(5);

        Assert.Equal(0, Allocations.SteadyBytes(() => Menu.Scope.Host.StepFrames(30)));
    }

    [Fact]
    public void PagesAndButtonsAreScreensAndElementsOfDpadNavigation()
    {
        Menu.Open();
        // Read through the interfaces, because that is how the navigation sees pages and buttons.
        DpadUI.IScreen screen = Menu.Top;
        DpadUI.IElement element = Menu.Top._pButtons[0];

        Assert.Equal((0, true, false, true, 0), (screen._pElementCount, screen._pIsBlocking, screen._pIsScrollingHorizontal, screen._pIsScrollingVertical, screen._pDepth));
        Assert.False(screen.GetBlockingElementDepth(out _));
        Assert.Null(screen._pInitialFocusElement);
        Assert.Same(screen, element._pScreen);
        Assert.Equal((0, true), (element._pDepth, element._pIsVisible));
        // The focus rectangle must equal the grid cell, or the navigation would work with other
        // positions than the layout.
        Assert.Equal(Menu.Manager.GetButtonPosition(0, Menu.Top), element._pRect);
    }
}
