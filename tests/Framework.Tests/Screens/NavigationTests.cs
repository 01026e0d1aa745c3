/*
 * Checks moves between screens on the main flow: showing, going back, showing none and ending,
 * with the history and completions that go with them. The constructor creates A, B and C and
 * starts the kit, so tests begin with three registered screens and none current. Run turns a short
 * script into facade calls for the table of settled outcomes. Other tests add tweeners and advance
 * time by hand to catch a transition halfway, or check the order of events and the errors for
 * missing screens.
 */
using VelmoEngine;

namespace Framework.Tests.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class NavigationTests : IDisposable
{
    private readonly ScreenKit _kit = new();
    private readonly Dictionary<string, TestScreen> _screens = new();

    public NavigationTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
        {
            _screens[name] = _kit.Screen(name);
        }
        // Comes after the screens are made, since those under the root are registered on the
        // facade's first frame.
        _kit.Start();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Runs a script on the main flow: "A" shows A, "A!" shows A clearing the history, "A-" shows A without pushing,
    /// "&lt;" goes back, "0" shows no screen, "0!" shows none clearing the history, "end" ends the flow.
    /// Returns how many of the operations called their completion.
    /// </summary>
    private int Run(string script)
    {
        var completions = 0;
        // Without tweeners a transition finishes inside the call, so the count is complete when
        // the loop ends.
        void Done() => completions++;
        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case "<": _kit.Facade.ShowPreviousScreen(Done); break;
                case "0": _kit.Facade.ShowNoScreen(false, true, Done); break;
                case "0!": _kit.Facade.ShowNoScreen(true, true, Done); break;
                case "end": _kit.Main.End(Done); break;
                default:
                    // Either suffix is stripped to get the key, then read again as a flag: "C!"
                    // shows C with clearing on and pushing on, "B-" shows B with both off.
                    var name = op.TrimEnd('!', '-');
                    _kit.Facade.ShowScreen(_screens[name], op.EndsWith('!'), !op.EndsWith('-'), Done);
                    break;
            }
        }
        return completions;
    }

    /// <summary>
    /// Showing a screen pushes the one it replaces, so "A B C" leaves A,B. Going back takes the
    /// newest entry and pushes nothing: "A B C &lt; &lt;" returns to B, then A, and empties the
    /// history. "0" and "end" push B as they hide it, giving A,B. With no current screen there is
    /// nothing to push, so "A B end C" keeps A,B, and "&lt;" changes nothing.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "")]
    [InlineData("A B", "B", "A")]
    [InlineData("A B C", "C", "A,B")]
    [InlineData("A B C!", "C", "")]
    [InlineData("A B-", "B", "")]
    [InlineData("A B <", "A", "")]
    [InlineData("A B C < <", "A", "")]
    [InlineData("A <", "A", "")]
    [InlineData("<", "", "")]
    [InlineData("A B 0", "", "A,B")]
    [InlineData("A B 0 <", "", "A,B")]
    [InlineData("A B 0!", "", "")]
    [InlineData("A B end", "", "A,B")]
    [InlineData("A B end <", "", "A,B")]
    [InlineData("A B end C", "C", "A,B")]
    public void NavigationLeavesTheCurrentScreenAndHistory(string script, string current, string history)
    {
        var ops = script.Split(' ').Length;
        // Operations that change nothing, such as "<" on an empty history, still have to call
        // their completion.
        Assert.Equal(ops, Run(script));
        Assert.Equal(current, _kit.Current());
        Assert.Equal(history, _kit.History());
        foreach (var (name, screen) in _screens)
        {
            // Exactly the current screen is showing; every other one is hidden.
            Assert.Equal(name == current, screen._pIsShowing);
            Assert.Equal(name == current, screen.SceneObject.ActiveSelf);
        }
        Assert.Same(current == "" ? null : _screens[current], _kit.Facade._pCurrentScreen);
        Assert.Empty(_kit.Log.At(LogLevel.Error));
    }

    [Fact]
    public void ShowingNoScreenByNameOrANullScreenDoesNothing()
    {
        var completions = 0;
        // None of these four calls completes. Only three log an error, because the empty name is
        // passed over silently; "a" fails because names are matched by case.
        _kit.Facade.ShowScreen((ScreenBase?)null, false, true, () => completions++);
        _kit.Facade.ShowScreen("Missing", false, true, () => completions++);
        _kit.Facade.ShowScreen("", false, true, () => completions++);
        _kit.Facade.ShowScreen("a", false, true, () => completions++);
        Assert.Equal(0, completions);
        Assert.Equal(new[] { "[ScreenFlow] Null nextScreen", "ScreenFacade: Failed to find screen: Missing", "ScreenFacade: Failed to find screen: a" },
            _kit.Log.At(LogLevel.Error));
        _kit.Facade.ShowScreen("B", false, true, () => completions++);
        Assert.Equal(("B", 1), (_kit.Current(), completions));
    }

    [Fact]
    public void GoingBackToADestroyedScreenConsumesTheEntryWithAnError()
    {
        Run("A B");
        EngineObject.DestroyImmediate(_screens["A"].SceneObject);
        var completions = 0;
        // The history holds the destroyed screen, which the framework treats as a missing one.
        _kit.Main.ShowPreviousScreen(() => completions++);
        Assert.Contains("[ScreenFlow] Null prevScreen", _kit.Log.At(LogLevel.Error));
        // The entry for A is used up although B stays current and the completion is not called. A
        // refusal because another flow shows the screen differs: that one keeps its entry.
        Assert.Equal(("B", "", 0), (_kit.Current(), _kit.History(), completions));
    }

    [Fact]
    public void ACompletionSetsTheScreenThenRaisesTheFlowEventThenCallsTheCaller()
    {
        var journal = new List<string>();
        _kit.Main._pOnScreenChanged += () => journal.Add("flow changed to " + _kit.Main._pCurrentScreen?.Name);
        ScreenFacade._pOnCurrentScreenChanged += () => journal.Add("facade current " + _kit.Facade._pCurrentScreen?.Name);
        ScreenFacade._pOnCurrentLocationChanged += () => journal.Add("location " + _kit.Facade._pCurrentLocation);

        _kit.Facade.ShowScreen(_screens["A"], false, true, () => journal.Add("caller A"));

        // The facade's screen and location are up to date before the flow's own listeners run, and
        // the caller comes last, so its callback can read settled state.
        Assert.Equal(new[] { "facade current A", "location A", "flow changed to A", "caller A" }, journal);
    }

    [Fact]
    public void ACompletionMayNavigateAgain()
    {
        _kit.Facade.ShowScreen(_screens["A"], false, true, null);
        // B is already current when its completion runs, so the nested call pushes it like any
        // other screen and the history becomes A,B.
        _kit.Facade.ShowScreen(_screens["B"], false, true, () => _kit.Facade.ShowScreen(_screens["C"], false, true, _kit.Note("C done")));
        Assert.Equal(("C", "A,B"), (_kit.Current(), _kit.History()));
        Assert.Contains("C done", _kit.Journal);
        Assert.False(_kit.Facade._pIsAnyScreenTweening);
    }

    [Fact]
    public void ShowingWhileTheOldScreenIsStillHidingRetargetsTheTransition()
    {
        // A comes in at once but needs half a second to hide, which leaves time to ask for C while
        // B is still waiting.
        ScreenKit.Tweener(_screens["A"], inDuration: 0f, outDuration: 0.5f).AutoIn = false;
        _kit.Facade.ShowScreen(_screens["A"], false, true, null);
        var completions = new List<string>();

        _kit.Facade.ShowScreen(_screens["B"], false, true, () => completions.Add("B"));
        Assert.True(_kit.Main._pIsTransitioningOut);
        _kit.Facade.ShowScreen(_screens["C"], false, true, () => completions.Add("C"));
        _kit.Seconds(0.25f);
        Assert.True(_screens["A"]._pIsShowing);
        _kit.Seconds(0.25f);

        // The second request replaces the target without restarting the hide: A is gone after 0.25
        // + 0.25 seconds. B was never shown, so it is not in the history and its completion is
        // dropped.
        Assert.Equal(("C", "A"), (_kit.Current(), _kit.History()));
        Assert.Equal(0, _screens["B"].Shows);
        Assert.Equal(new[] { "C" }, completions);
        Assert.False(_screens["A"]._pIsShowing);
    }

    [Fact]
    public void ShowingWhileTheNewScreenIsStillTweeningInHidesItAtOnce()
    {
        var bTweener = ScreenKit.Tweener(_screens["B"], inDuration: 0.5f, outDuration: 0.5f);
        _kit.Facade.ShowScreen(_screens["A"], false, true, null);
        var bDone = false;
        _kit.Facade.ShowScreen(_screens["B"], false, true, () => bDone = true);
        _kit.Seconds(0.25f);
        Assert.True(_kit.Main._pIsTransitioningIn);
        // A screen counts as current from the start of its way in, before its completion has run.
        Assert.Equal("B", _kit.Current());

        _kit.Facade.ShowScreen(_screens["C"], false, true, null);

        Assert.False(_screens["B"]._pIsShowing);
        // B is hidden without its own half-second way out. As its show never finished, it is not
        // pushed either, and the history holds only A.
        Assert.Equal(0, bTweener.BeganOut);
        Assert.Equal(("C", "A"), (_kit.Current(), _kit.History()));
        _kit.Seconds(1f);
        // Time is run on to make sure the interrupted show does not complete late.
        Assert.False(bDone);
        Assert.Empty(_kit.Log.At(LogLevel.Error));
    }

    [Fact]
    public void GoingBackWhileATransitionRunsOnlyCallsTheCompletion()
    {
        Run("A B");
        ScreenKit.Tweener(_screens["C"]);
        _kit.Facade.ShowScreen(_screens["C"], false, true, null);
        var completions = 0;
        // The completion is called at once, but the history keeps both entries and the running
        // move to C goes on to its end.
        _kit.Facade.ShowPreviousScreen(() => completions++);
        Assert.Equal(1, completions);
        Assert.Equal("A,B", _kit.History());
        _kit.Seconds(0.5f);
        Assert.Equal("C", _kit.Current());
    }

    [Fact]
    public void ScreensNavigateTheirOwnFlow()
    {
        _kit.Facade.ShowScreen(_screens["A"], false, true, null);
        _screens["A"].Navigate(_screens["B"], false, true, null);
        Assert.Equal(("B", "A"), (_kit.Current(), _kit.History()));
        _screens["B"].NavigateBack(null);
        Assert.Equal(("A", ""), (_kit.Current(), _kit.History()));
        // A screen navigates through the flow that shows it. C is not shown, so it has no flow,
        // and both calls only log an error.
        _screens["C"].Navigate(_screens["B"], false, true, null);
        _screens["C"].EndFlow(null);
        Assert.Equal(new[] { "C: Navigate: Null _screenFlowForNavigateEndFlow", "C: EndFlow: Null _screenFlowForNavigateEndFlow" }, _kit.Log.At(LogLevel.Error));
    }
}
