/*
 * Checks the debug menu: the list of root pages, the buttons and texts of a page, and the stack
 * that shows and hides pages. A button either runs an action or opens a page through the manager's
 * navigator, which is a DebugPageStack where a test sets one. The stack gives each page its depth
 * and calls Show and Hide, and the page reads its texts again as it is shown. The root pages and
 * the navigator are static on the manager, so each test runs in a PersistenceScope that is
 * disposed afterwards.
 */
using Framework.Tests.Persistence;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(PersistenceScope.Collection)]
public sealed class DebugPageTests : IDisposable
{
    private readonly PersistenceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A page that records its showing steps in order.</summary>
    private sealed class RecordingPage : VelmoDebugMenu
    {
        /// <summary>
        /// Field initialisers run before the base constructor in C#, so the list exists even if
        /// that constructor calls one of the overrides.
        /// </summary>
        public readonly List<string> Calls = new();

        public RecordingPage(string name)
            : base(name)
        {
            _onShown += _ => Calls.Add("shown event");
            _onHidden += _ => Calls.Add("hidden event");
        }

        /// <summary>
        /// The overrides record _pIsShowing or the depth at the time of the call, so the test sees
        /// the page's state at each step as well as the order.
        /// </summary>
        public override void OnPreShow() => Calls.Add("pre-show showing=" + _pIsShowing);
        public override void RecalculateSizes()
        {
            Calls.Add("sizes showing=" + _pIsShowing);
            base.RecalculateSizes();
        }
        public override void RefreshText() { Calls.Add("text"); base.RefreshText(); }
        public override void OnShown() => Calls.Add("shown depth=" + _pMenuDepth);
        public override void OnHidden() => Calls.Add("hidden depth=" + _pMenuDepth);
    }

    [Fact]
    public void RootPagesKeepRegistrationOrderAndAreListedOnce()
    {
        var time = new VelmoDebugMenu("TIME");
        var saves = new VelmoDebugMenu("SAVES");
        var other = new VelmoDebugMenu("SAVES");

        // Registered before any menu exists.
        VelmoDebugMenuManager.RegisterRootDebugMenu(time);
        VelmoDebugMenuManager.RegisterRootDebugMenu(saves);
        // A page is refused only if that same object is already listed; another page with an equal
        // title, as the next call adds, is accepted.
        VelmoDebugMenuManager.RegisterRootDebugMenu(time);
        VelmoDebugMenuManager.RegisterRootDebugMenu(other);
        Assert.Equal(new[] { time, saves, other }, VelmoDebugMenuManager._pRootMenus);
        Assert.True(VelmoDebugMenuManager.HasRootDebugMenu("SAVES"));
        Assert.False(VelmoDebugMenuManager.HasRootDebugMenu("saves"));

        // Removal by title takes out only the first match, so the second SAVES page stays.
        VelmoDebugMenuManager.UnregisterRootDebugMenu("SAVES");
        Assert.Equal(new[] { time, other }, VelmoDebugMenuManager._pRootMenus);
        VelmoDebugMenuManager.UnregisterRootDebugMenu("NOT THERE");
        // Removal by page compares the object and not the title, so a new page called TIME removes
        // nothing.
        VelmoDebugMenuManager.UnregisterRootDebugMenu(new VelmoDebugMenu("TIME"));
        Assert.Equal(new[] { time, other }, VelmoDebugMenuManager._pRootMenus);
        VelmoDebugMenuManager.UnregisterRootDebugMenu(time);
        Assert.Equal(new[] { other }, VelmoDebugMenuManager._pRootMenus);
        // The first page of all goes by its title too.
        VelmoDebugMenuManager.UnregisterRootDebugMenu("SAVES");
        Assert.Empty(VelmoDebugMenuManager._pRootMenus);
    }

    [Fact]
    public void ButtonIdsCountPerPageFromTheBackButton()
    {
        var page = new VelmoDebugMenu("PAGE");
        // Number 0 has already gone to the back button that the page makes for itself, so these
        // two get 1 and 2.
        var a = new VelmoDebugMenuButton(page, "A", () => { });
        var b = new VelmoDebugMenuButton(page, () => "B", null);
        page.AddButton(a);
        page.AddButton(b);
        // Adding a button the page already holds changes nothing.
        page.AddButton(a);

        Assert.Equal(new[] { "PAGE_Button_0", "PAGE_Button_1", "PAGE_Button_2" }, page._pButtons.Select(x => x._pButtonId));
        Assert.Equal(VelmoDebugMenu.BACK_BUTTON_TEXT, page._pButtons[0]._pButtonText);
        Assert.Equal("PAGE_Button_1 [VelmoDebugMenuButton]", a.ToString());
        Assert.Equal("PAGE_Button_0", new VelmoDebugMenu("PAGE")._pButtons[0]._pButtonId);

        // Clearing the page puts a new back button in place, and the counter is not reset, so its
        // number is 3 and no id is used twice on a page.
        page.RemoveAllButtons();
        var only = Assert.Single(page._pButtons);
        Assert.Equal("...", only._pButtonText);
        Assert.Equal("PAGE_Button_3", only._pButtonId);

        page.AddButton(a);
        page.RemoveButton(a);
        // B went with the others when the page was cleared; removing a button that is not there is
        // harmless.
        page.RemoveButton(b);
        Assert.Single(page._pButtons);
    }

    [Fact]
    public void SettingTheInfoTextShowsItOnce()
    {
        var page = new VelmoDebugMenu("PAGE");
        Assert.Null(page._pInfoText);
        var reads = 0;
        page.AddInfoTextFunction(() => "live " + ++reads, false);
        // Adding a text function does not call it, so there is no text until the page is refreshed
        // or shown.
        Assert.False(page._pHasTextDefined);
        Assert.Equal("", page._pDebugText);

        page._pInfoText = "once";
        Assert.Equal("once", page._pDebugText);
        Assert.True(page._pHasTextDefined);
        Assert.Equal(0, reads);

        page.RefreshText();
        // The refresh replaces the text set by hand with the function's result. Reading _pInfoText
        // calls the function again, which is why the next value is live 2 while _pDebugText keeps
        // what was last read.
        Assert.Equal("live 1", page._pDebugText);
        Assert.Equal("live 2", page._pInfoText);
    }

    [Fact]
    public void ShowAndHideRunTheirStepsInOrder()
    {
        var page = new RecordingPage("PAGE");
        var label = "first";
        var button = new VelmoDebugMenuButton(page, () => label, null);
        page.AddButton(button);
        page.AddInfoTextFunction(() => "text", false);
        page._pInfoScrollPosition = new(3, 4);
        // Changed after the button was made, so the label assert below shows that Show reads
        // button labels again.
        label = "second";

        page.Show(2);
        // OnPreShow runs before the page counts as showing; sizes and text are then settled before
        // OnShown, and the event comes last, so its listeners see a complete page.
        Assert.Equal(new[] { "pre-show showing=False", "sizes showing=True", "text", "shown depth=2", "shown event" }, page.Calls);
        Assert.True(page._pIsShowing);
        Assert.Equal(2, page._pMenuDepth);
        Assert.Equal(System.Numerics.Vector2.Zero, page._pInfoScrollPosition);
        Assert.Equal("second", button._pButtonText);
        Assert.Equal("text", page._pDebugText);

        page.Calls.Clear();
        page.Hide();
        // The depth is already back at -1 when OnHidden runs, so an override cannot learn there
        // how deep the page was.
        Assert.Equal(new[] { "hidden depth=-1", "hidden event" }, page.Calls);
        Assert.False(page._pIsShowing);
    }

    [Fact]
    public void ButtonsRunTheirActionOrOpenTheirPageThenReadTheirLabel()
    {
        var stack = new DebugPageStack();
        var navigated = new List<string?>();
        stack._pOnNavigated += p => navigated.Add(p?._pMenuName);
        VelmoDebugMenuManager._pNavigator = stack;

        var root = new VelmoDebugMenu("ROOT");
        var sub = new VelmoDebugMenu("SUB");
        var reads = 0;
        sub.AddInfoTextFunction(() => "read " + ++reads, true);
        var presses = 0;
        var counter = new VelmoDebugMenuButton(root, () => "pressed " + presses, () => presses++);
        var open = new VelmoDebugMenuButton(root, sub);
        root.AddButton(counter);
        root.AddButton(open);
        Assert.Equal("SUB", open._pButtonText);
        Assert.Same(open, root.FindButtonByNavigateTo(sub));
        Assert.Null(root.FindButtonByNavigateTo(root));

        stack.NavigateTo(root);
        counter.Press();
        // The label is read after the action has run, so it shows the new count and not 0.
        Assert.Equal("pressed 1", counter._pButtonText);

        open.Press();
        Assert.Same(sub, stack._pTopPage);
        Assert.Equal(1, sub._pMenuDepth);
        // Opening the page reads its text once; the Refresh Info button, added because the
        // function was registered with true, reads it again.
        Assert.Equal("read 1", sub._pDebugText);

        sub.FindButtonByText("Refresh Info")!.Press();
        Assert.Equal("read 2", sub._pDebugText);

        // "..." on a sub-page goes back; the page below is shown again.
        sub._pButtons[0].Press();
        Assert.Same(root, stack._pTopPage);
        Assert.False(sub._pIsShowing);
        Assert.Equal(-1, sub._pMenuDepth);
        Assert.Equal(0, root._pMenuDepth);

        // "..." on the first page closes the menu.
        root._pButtons[0].Press();
        Assert.False(stack._pIsShowing);
        Assert.False(root._pIsShowing);
        // Going back to the root raises the event again with its name, and closing the last page
        // raises it with null.
        Assert.Equal(new[] { "ROOT", "SUB", "ROOT", null }, navigated);
    }

    [Fact]
    public void WithoutAMenuNavigationDoesNothing()
    {
        var root = new VelmoDebugMenu("ROOT");
        var sub = new VelmoDebugMenu("SUB");
        var open = new VelmoDebugMenuButton(root, sub);
        // With no navigator set, opening a page and going back are both ignored instead of
        // throwing.
        open.Press();
        VelmoDebugMenuManager.NavigateBack();
        Assert.False(sub._pIsShowing);
    }

    [Fact]
    public void ExitAllMenusHidesEveryPage()
    {
        var stack = new DebugPageStack();
        var pages = new[] { new VelmoDebugMenu("A"), new VelmoDebugMenu("B"), new VelmoDebugMenu("C") };
        foreach (var page in pages)
        {
            stack.NavigateTo(page);
        }
        // Depth counts from 0 at the bottom of the stack, in the order the pages were opened.
        Assert.Equal(new[] { 0, 1, 2 }, pages.Select(p => p._pMenuDepth));
        stack.ExitAllMenus();
        Assert.Empty(stack._pPages);
        Assert.All(pages, p => Assert.False(p._pIsShowing));
    }

    [Theory]
    [InlineData(false, null, null, 6, 4)]
    [InlineData(true, null, null, 1, 4)]
    [InlineData(false, 3, 7, 3, 7)]
    [InlineData(true, 3, 7, 1, 7)]
    public void ColumnsAndRowsComeFromTheMenu(bool singleColumn, int? columns, int? rows, int expectedColumns, int expectedRows)
    {
        // The cases without numbers set no navigator, so the page falls back to 6 columns and 4
        // rows. A single-column page always has 1 column but still takes its row count from the
        // menu.
        if (columns != null)
        {
            VelmoDebugMenuManager._pNavigator = new DebugPageStack { _pButtonColumnCountDefault = columns.Value, _pButtonRowCountDefault = rows!.Value };
        }
        var page = new VelmoDebugMenu("PAGE") { _pIsSingleColumn = singleColumn };
        Assert.Equal(expectedColumns, page._pColumnCount);
        Assert.Equal(expectedRows, page._pRowCount);
    }

    [Fact]
    public void TwoColumnPagesReadBothTexts()
    {
        var page = new VelmoDebugMenu_TwoInfoColumns("INFO");
        var n = 0;
        // Only the left function raises n, so right 1 shows that the left text is read first on
        // each refresh.
        page.AddInfoTextFunction(() => "left " + ++n, () => "right " + n, true);
        page._pSecondInfoScrollPosition = new(1, 1);
        page.Show(0);
        Assert.Equal("left 1", page._pDebugText);
        Assert.Equal("right 1", page._pSecondDebugText);
        Assert.Equal(System.Numerics.Vector2.Zero, page._pSecondInfoScrollPosition);
        page.FindButtonByText("Refresh Info")!.Press();
        Assert.Equal("right 2", page._pSecondDebugText);
    }

    [Fact]
    public void PageTextConstantsKeepTheirForms()
    {
        // The line feed comes before the carriage return, the reverse of the Windows order.
        Assert.Equal("\n\r", VelmoDebugMenu.NEW_LINE);
        Assert.Equal("\t", VelmoDebugMenu.TAB);
        Assert.Equal("\t\t", VelmoDebugMenu.DOUBLE_TAB);
    }
}
