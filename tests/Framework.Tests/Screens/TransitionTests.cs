/*
 * Checks how screens hand over to one another: in which order they exit and show, how long tweens
 * hold that order up, and what happens to the layers they share. Each test adds its screens and
 * tweeners to the kit, calls Start so that the facade registers them, then shows screens and steps
 * frames. A frame is 1/64 s, so half a second is exactly 32 frames, and a test can look one frame
 * before a deadline and again on it. Results are read from the screens, the kit's journal, the
 * fake tweeners' counters and the log.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Screens;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the framework keeps static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TransitionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the engine, the root and the
    /// journal start fresh, and Dispose tears them down after it.
    /// </summary>
    private readonly ScreenKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Shows through the facade, so the main flow runs the transition. The callback comes when the
    /// show has completed: inside this call if nothing tweens in or out, otherwise after later
    /// frames.
    /// </summary>
    private void Show(ScreenBase s, Action? done = null) => _kit.Facade.ShowScreen(s, false, true, done);

    /// <summary>
    /// No frame is stepped after Start, so both transitions must finish inside the Show calls. The
    /// journal also fixes the order: A exits before B shows.
    /// </summary>
    [Fact]
    public void ScreensWithoutTweenersShowAndExitWithinTheCall()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        _kit.Start();
        var changes = 0;
        _kit.Main._pOnScreenChanged += () => changes++;
        var done = 0;
        Show(a, () => done++);
        Show(b, () => done++);
        Assert.Equal((2, 2), (changes, done));
        Assert.Equal(new[] { "A:show", "A:exit", "B:show" }, _kit.Journal);
        Assert.False(_kit.Facade._pIsAnyScreenTweening);
    }

    /// <summary>
    /// A has two tweens out, a blocking one of 0.5 s and a non-blocking one of 1.0 s. B may start
    /// once the blocking one is over (frame 32), while A stays up until the longer one ends (frame
    /// 64), so for a time both are showing.
    /// </summary>
    [Fact]
    public void ABlockingTweenOutLetsTheNextScreenStartWhileALongerOneFinishes()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        // With AutoIn off A has nothing to tween in, so Show(a) completes at once and Show(b)
        // starts A's exit on frame 0.
        ScreenKit.Tweener(a, 0f, 0.5f, blocking: true).AutoIn = false;
        ScreenKit.Tweener(a, 0f, 1.0f, blocking: false).AutoIn = false;
        _kit.Start();
        Show(a);
        Show(b);

        // That is 31 frames, one short of the deadline. The single frame after it is the 32nd,
        // which pins the hand-over to that exact frame.
        _kit.Seconds(0.5f - ScreenKit.Step);
        Assert.False(b._pIsShowing);
        _kit.Frame();
        Assert.True(b._pIsShowing);
        Assert.True(a._pIsShowing);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenOut, a._pCurrentTweenType);
        // Another 32 frames reach 1.0 s, where the non-blocking tween ends and A is hidden and its
        // object switched off.
        _kit.Seconds(0.5f);
        Assert.False(a._pIsShowing);
        Assert.False(a.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The only tween out is non-blocking, so there is no earlier point at which B could start. It
    /// shows on frame 32, the same frame in which A is gone, and the two never overlap as they do
    /// with a blocking tween.
    /// </summary>
    [Fact]
    public void WithoutABlockingTweenTheNextScreenWaitsForTheFullExit()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        ScreenKit.Tweener(a, 0f, 0.5f, blocking: false).AutoIn = false;
        _kit.Start();
        Show(a);
        Show(b);
        _kit.Seconds(0.5f - ScreenKit.Step);
        Assert.False(b._pIsShowing);
        _kit.Frame();
        Assert.True(b._pIsShowing);
        Assert.False(a._pIsShowing);
    }

    /// <summary>
    /// With the time scale at 0 scaled time stands still, so a deadline counted on it would never
    /// come. The fake tweener has no clock of its own either, so the one ForceEnded call shows that
    /// the screen ended the tween at its deadline.
    /// </summary>
    [Fact]
    public void TweenDeadlinesRunOnUnscaledTimeSoTheyEndWhileTheGameIsPaused()
    {
        var a = _kit.Screen("A");
        var tweener = ScreenKit.Tweener(a, 0.5f, 0.5f);
        _kit.Start();
        _kit.Engine.Time.TimeScale = 0f;
        var done = false;
        Show(a, () => done = true);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
        _kit.Seconds(0.5f);
        Assert.True(done);
        Assert.Equal(1, tweener.ForceEnded);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, a._pCurrentTweenType);
    }

    /// <summary>
    /// A negative duration gives the screen no deadline. Even 5 s (320 frames) leave the tween
    /// running, in both directions, until EndTweenIn or EndTweenOut is called by hand, and that
    /// call completes the stage without another frame.
    /// </summary>
    [Fact]
    public void AnUnknownDurationWaitsForTheTweenerToEndTheTween()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        ScreenKit.Tweener(a, -1f, -1f);
        _kit.Start();
        var done = false;
        Show(a, () => done = true);
        _kit.Seconds(5f);
        Assert.False(done);
        Assert.True(a._pIsTweening);

        a.EndTweenIn();
        Assert.True(done);
        Show(b);
        _kit.Seconds(5f);
        Assert.False(b._pIsShowing);
        a.EndTweenOut();
        Assert.True(b._pIsShowing);

        // A late end (an animation event after the screen was hidden) only logs.
        a.EndTweenOut();
        // The whole list of errors is compared, and Start cleared the log, so this also proves
        // that the two timely ends logged no error.
        Assert.Equal(new[] { "[ScreenBase] EndTweenOut - Tween state = Idle" }, _kit.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The second show goes straight to the screen in the flow it is already in. OnShowScreen runs
    /// again (Shows is 2), but BeganIn stays at 1 and the callback comes inside the call.
    /// </summary>
    [Fact]
    public void ShowingAScreenAlreadyShowingCompletesAtOnceWithoutRestartingItsTweens()
    {
        var a = _kit.Screen("A");
        var tweener = ScreenKit.Tweener(a, 0.5f, 0.5f);
        _kit.Start();
        Show(a);
        _kit.Seconds(0.5f);
        var done = false;
        a.ShowScreen(_kit.Main, false, () => done = true);
        Assert.True(done);
        Assert.Equal(1, tweener.BeganIn);
        Assert.Equal(2, a.Shows);
    }

    /// <summary>
    /// A forced exit skips the 0.5 s tween out: BeganOut stays 0, the exit event still comes once,
    /// and the returned -1 means there is no time to wait for.
    /// </summary>
    [Fact]
    public void AForcedExitHidesAtOnceEvenWithTweeners()
    {
        var a = _kit.Screen("A");
        var tweener = ScreenKit.Tweener(a, 0f, 0.5f);
        tweener.AutoIn = false;
        _kit.Start();
        Show(a);
        var exited = 0;
        a._pOnExitComplete += () => exited++;
        Assert.Equal(-1f, a.ExitScreen(false, true));
        Assert.False(a._pIsShowing);
        Assert.Equal((0, 1), (tweener.BeganOut, exited));
    }

    /// <summary>
    /// Of 0.25, 0.75 and the unknown -1 the result is 0.75. A non-blocking tween counts like a
    /// blocking one, and an unknown duration does not hide the known ones.
    /// </summary>
    [Fact]
    public void ExitReturnsTheLongestKnownTweenOut()
    {
        var a = _kit.Screen("A");
        ScreenKit.Tweener(a, 0f, 0.25f).AutoIn = false;
        ScreenKit.Tweener(a, 0f, 0.75f, blocking: false).AutoIn = false;
        ScreenKit.Tweener(a, 0f, -1f).AutoIn = false;
        _kit.Start();
        Show(a);
        Assert.Equal(0.75f, a.ExitScreen(false, false));
    }

    /// <summary>
    /// A layer that both screens own must be left alone by the change, neither exited nor shown
    /// again, while the layers owned by one screen come and go with it.
    /// </summary>
    [Fact]
    public void ASharedLayerStaysShowingThroughTheTransition()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var shared = _kit.Screen("Shared", layer: true);
        var onlyA = _kit.Screen("OnlyA", layer: true);
        var onlyB = _kit.Screen("OnlyB", layer: true);
        _kit.Start();
        a.SetLayers([shared, onlyA]);
        b.SetLayers([shared, onlyB]);
        Show(a);
        // Drops the entries of the first show, so the checks below see only what the change from A
        // to B wrote.
        _kit.Journal.Clear();

        Show(b);

        Assert.True(shared._pIsShowing && onlyB._pIsShowing && b._pIsShowing);
        Assert.False(onlyA._pIsShowing || a._pIsShowing);
        Assert.DoesNotContain("Shared:exit", _kit.Journal);
        Assert.DoesNotContain("Shared:show", _kit.Journal);
        Assert.Equal(1, shared.Shows);
        // A flow whose current screen has layers: the layer never becomes the facade's current screen.
        Assert.Same(b, _kit.Facade._pCurrentScreen);
    }

    /// <summary>
    /// Adding the same layer twice keeps one entry, so with the late one the count is 2. A layer
    /// added to or removed from a showing screen is shown or hidden at once.
    /// </summary>
    [Fact]
    public void LayersComeAndGoWithTheirScreen()
    {
        var a = _kit.Screen("A");
        var layer = _kit.Screen("L", layer: true);
        var late = _kit.Screen("Late", layer: true);
        _kit.Start();
        a.AddLayer(layer);
        a.AddLayer(layer);
        Show(a);
        Assert.True(layer._pIsShowing);
        a.AddLayer(late);
        Assert.True(late._pIsShowing);
        Assert.Equal(2, a._pLayers!.Count);
        a.RemoveLayer(late);
        Assert.False(late._pIsShowing);
        var seen = new List<string>();
        // The first argument decides whether the screen itself is visited, and it comes before its
        // layers. A null filter accepts all, so FindLayer(false, null) gives the first layer; with
        // true, the screen is the first match.
        a.ForEachLayer(true, s => seen.Add(s.Name), null);
        Assert.Equal(new[] { "A", "L" }, seen);
        Assert.Same(layer, a.FindLayer(false, null));
        Assert.Same(a, a.FindLayer(true, s => s.Name != "Nope"));
        Assert.Null(a.FindLayer(false, s => s.Name == "Late"));
        a.RemoveAllLayers();
        Assert.False(layer._pIsShowing);
    }

    /// <summary>
    /// The screen and L1 pass the filter, which makes two jobs. The end callback waits for both and
    /// must not be fooled by one job reporting twice.
    /// </summary>
    [Fact]
    public void ForEachLayerAsyncEndsWhenEveryOneIsDone()
    {
        var a = _kit.Screen("A");
        var l1 = _kit.Screen("L1", layer: true);
        var l2 = _kit.Screen("L2", layer: true);
        _kit.Start();
        a.SetLayers([l1, l2]);
        var pending = new List<Action>();
        var finished = 0;
        var jobs = a.ForEachLayerAsync(true, (_, done) => pending.Add(done), () => finished++, s => s != l2);
        Assert.NotNull(jobs);
        Assert.Equal(2, pending.Count);
        pending[0]();
        // The repeated call must not count for the other job, so finished is still 0 after it.
        pending[0]();
        Assert.Equal(0, finished);
        pending[1]();
        Assert.Equal(1, finished);
        // When the jobs all finish inside the call, or there is no action to run, the result is
        // null because nothing is left to wait for; the end callback has still run.
        Assert.Null(a.ForEachLayerAsync(false, (_, done) => done(), () => finished++, null));
        Assert.Equal(2, finished);
        Assert.Null(a.ForEachLayerAsync(true, null, () => finished++, null));
        Assert.Equal(3, finished);
    }

    /// <summary>
    /// The badge already belongs to the overlay's flow, so the main flow cannot show it and logs an
    /// error. It must then not be waited for, or Game's show would never complete.
    /// </summary>
    [Fact]
    public void ALayerShownInAnotherFlowDoesNotHoldTheInStage()
    {
        var game = _kit.Screen("Game");
        var overlay = _kit.Screen("Overlay", depth: 5);
        var badge = _kit.Screen("Badge", layer: true);
        _kit.Start();
        overlay.AddLayer(badge);
        _kit.Facade.ShowPopupOverlay(overlay, null, null);
        game.AddLayer(badge);
        var done = false;
        Show(game, () => done = true);
        Assert.True(done);
        Assert.False(_kit.Main._pIsTransitioning);
        Assert.Contains("ShowScreen: 'Badge' already has a different screen flow set, ie already shown in a different flow!", _kit.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Show(b) keeps the layer Kept and starts Leaving on its 0.5 s exit. Show(c) then changes the
    /// target during that exit. C wants both layers, but Leaving is already on its way out, so it
    /// has to be shown again afterwards, while Kept has never left and stays at one show.
    /// </summary>
    [Fact]
    public void ARetargetDoesNotKeepALayerThatIsAlreadyLeaving()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var c = _kit.Screen("C");
        var kept = _kit.Screen("Kept", layer: true);
        var leaving = _kit.Screen("Leaving", layer: true);
        ScreenKit.Tweener(leaving, 0f, 0.5f).AutoIn = false;
        ScreenKit.Tweener(a, 0f, 0.5f).AutoIn = false;
        _kit.Start();
        a.SetLayers([kept, leaving]);
        b.SetLayers([kept]);
        c.SetLayers([kept, leaving]);
        Show(a);
        Show(b);
        Assert.True(_kit.Main._pIsTransitioningOut);

        Show(c);
        _kit.Seconds(0.5f);

        Assert.Equal("C", _kit.Current());
        Assert.True(leaving._pIsShowing, "the new target shows the layer that was leaving");
        Assert.True(kept._pIsShowing);
        Assert.Equal(1, kept.Shows);
    }

    /// <summary>
    /// B is still tweening in when C replaces it. The shared layer was kept for B, and C does not
    /// own it, so it has to go with B. No frame is stepped, so the hiding and D's showing of it
    /// both happen within the calls.
    /// </summary>
    [Fact]
    public void ACancelAlsoHidesTheKeptLayersAndALaterScreenShowsThemAgain()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var c = _kit.Screen("C");
        var d = _kit.Screen("D");
        var shared = _kit.Screen("Shared", layer: true);
        ScreenKit.Tweener(b, 0.5f, 0.5f);
        _kit.Start();
        a.AddLayer(shared);
        b.AddLayer(shared);
        d.AddLayer(shared);
        Show(a);
        Show(b);
        Assert.True(_kit.Main._pIsTransitioningIn);

        Show(c);
        Assert.False(shared._pIsShowing, "no layer is left showing without its screen");
        Show(d);
        Assert.True(shared._pIsShowing);
    }

    /// <summary>
    /// Built by hand because the kit's Screen method adds a canvas and a canvas group. Without them
    /// the alpha reads as 1, and the depth is still kept by the screen though there is no sorting
    /// order to write it to.
    /// </summary>
    [Fact]
    public void AScreenWithoutACanvasStillWorks()
    {
        var obj = new SceneObject("Bare", _kit.Engine);
        obj.Transform.SetParent(_kit.Root.Transform, false);
        obj.SetActive(false);
        var bare = obj.AddComponent<TestScreen>();
        bare._uguiScreenDepth = 3;
        _kit.Start();
        Show(bare);
        Assert.Null(bare._pCanvas);
        Assert.True(bare._pIsShowing);
        Assert.Equal(1f, bare.Alpha);
        bare.Depth = 7;
        Assert.Equal(7, bare._pDepth);
    }

    /// <summary>
    /// The starting depth has reached the canvas by the time the screen shows, and a later change
    /// is passed on while it is showing.
    /// </summary>
    [Fact]
    public void TheDepthSetsTheCanvasSortingOrder()
    {
        var a = _kit.Screen("A", depth: 4);
        _kit.Start();
        Show(a);
        Assert.Equal(4, a._pCanvas!.SortingOrder);
        a.Depth = 9;
        Assert.Equal(9, a._pCanvas.SortingOrder);
    }

    /// <summary>
    /// The tween in starts at the rest position plus the offset, (10, -180), and ends at rest.
    /// Halfway, with linear easing, that gives y = 20 - 100 = -80 and alpha 0.5. The paused time
    /// scale proves that the movement itself, not just the deadline, uses unscaled time.
    /// </summary>
    [Fact]
    public void TheScreenTweenerFadesAndSlidesOnUnscaledTimeWithinItsDeadline()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var tweener = a.SceneObject.AddComponent<ScreenTweener>();
        tweener._tweenInDuration = 0.5f;
        tweener._tweenOutDuration = 0.25f;
        tweener._easeIn = Ease.Linear;
        tweener._moveOffset = new Vector2(0, -200);
        var rect = RectTransform.Of(a.SceneObject);
        rect.AnchoredPosition = new Vector2(10, 20);
        _kit.Start();
        _kit.Engine.Time.TimeScale = 0f;
        var group = a.GetComponent<CanvasGroup>()!;

        Show(a);
        _kit.Seconds(0.25f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(new Vector2(10, -80), rect.AnchoredPosition);
        Assert.True(a._pIsTweening);
        _kit.Seconds(0.25f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.False(a._pIsTweening);

        Show(b);
        _kit.Seconds(0.125f);
        // The easing out is left at its default, so only a value strictly between the ends can be
        // expected halfway through.
        Assert.True(group.Alpha is > 0f and < 1f);
        Assert.False(b._pIsShowing);
        _kit.Seconds(0.125f);
        Assert.True(b._pIsShowing);
        Assert.False(a._pIsShowing);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Both the offset and the hidden scale are set, so either would show up halfway through if it
    /// were applied. Only the alpha moves, and over the same 0.5 s.
    /// </summary>
    [Fact]
    public void WithReducedMotionTheScreenTweenerOnlyFadesInItsPlace()
    {
        var a = _kit.Screen("A");
        var tweener = a.SceneObject.AddComponent<ScreenTweener>();
        tweener._tweenInDuration = 0.5f;
        tweener._easeIn = Ease.Linear;
        tweener._moveOffset = new Vector2(0, -200);
        tweener._hiddenScale = 0.5f;
        var rect = RectTransform.Of(a.SceneObject);
        rect.AnchoredPosition = new Vector2(10, 20);
        _kit.Start();
        _kit.Engine.ReducedMotion = true;
        var group = a.GetComponent<CanvasGroup>()!;

        Show(a);
        _kit.Seconds(0.25f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        _kit.Seconds(0.25f);
        Assert.Equal(1f, group.Alpha);
        Assert.False(a._pIsTweening);
    }

    /// <summary>
    /// With _holdShow off the flow counts the overlay as shown straight away: the location names it
    /// and nothing is reported as tweening, although its alpha is only at 0.5 after 16 frames.
    /// </summary>
    [Fact]
    public void ATweenInThatDoesNotHoldTheShowPlaysWhileTheFlowHasSettled()
    {
        var game = _kit.Screen("Game");
        var overlay = _kit.Screen("Overlay", depth: 10);
        var tweener = overlay.SceneObject.AddComponent<ScreenTweener>();
        tweener._holdShow = false;
        tweener._tweenInDuration = 0.5f;
        tweener._easeIn = Ease.Linear;
        _kit.Start();
        Show(game);
        var group = overlay.GetComponent<CanvasGroup>()!;

        _kit.Facade.ShowPopupOverlay(overlay, null, null);
        Assert.Equal("Game.Overlay", _kit.Facade._pCurrentLocation);
        Assert.False(_kit.Facade._pIsAnyScreenTweening);
        _kit.Seconds(0.25f);
        Assert.Equal(0.5f, group.Alpha, 2);
        _kit.Seconds(0.25f);
        Assert.Equal(1f, group.Alpha);

        // A repeated show does not fade it again; the tween-out still holds the exit.
        overlay.ShowScreen(overlay._pScreenFlow!, false, null);
        Assert.Equal(1f, group.Alpha);
        overlay.EndFlow(null);
        Assert.True(overlay._pIsShowing);
        // 0.2 s rounds to 13 frames. The tween-out duration is left at its default, so this relies
        // on that default ending within them.
        _kit.Seconds(0.2f);
        Assert.False(overlay._pIsShowing);
    }
}
