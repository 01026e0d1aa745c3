/*
 * Steps an engine frame by frame to check when screens faded by an animator count as shown or
 * hidden, and what is logged when they cannot animate. Tests attach controllers first, then start
 * the kit, then show or exit screens and step frames. Where a clip's end matters, the tween must
 * still run one 1/64 s step before it and be over a frame or two later. The 0.375 s in clip takes
 * 24 frames and the 0.25 s out clip 16. Starting the kit clears the log, so the errors asserted
 * here come from later steps.
 */
using VelmoEngine;
using static Framework.Tests.Screens.ScreenAnimatorKit;

namespace Framework.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the framework's static state
/// needs, and builds a new instance for each case, so no two cases share a kit.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenAnimatorTests : IDisposable
{
    private const float Step = ScreenKit.Step;

    private readonly ScreenKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Goes through the facade, so a screen shown after another waits for that one's exit. Tests
    /// that call ShowScreen on the screen itself pass the main flow instead.
    /// </summary>
    private void Show(ScreenBase s, Action? done = null) => _kit.Facade.ShowScreen(s, false, true, done);

    /// <summary>
    /// Filters the log anew at each read, so an assertion sees the errors logged up to that point.
    /// </summary>
    private IEnumerable<string> Errors => _kit.Log.At(LogLevel.Error);

    [Theory]
    [InlineData(EndBy.Event)]
    [InlineData(EndBy.StateExit)]
    public void ShowAndExitCompleteWhenTheAnimationSaysSoInUnscaledTimeWhileTheGameIsPaused(EndBy endBy)
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var tweener = Animate(a, Controller(endBy));
        _kit.Start();
        // At scale 0 scaled time stands still, so the tweens can finish only if they run on
        // unscaled time.
        _kit.Engine.Time.TimeScale = 0f;
        var shown = false;

        Show(a, () => shown = true);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
        // -1 stands for an unknown duration: the screen gets no deadline and has to wait for the
        // clip's event or the state's exit.
        Assert.Equal(-1f, tweener._pAutoTweenInDuration);
        // The hidden pose is there at once, before a frame is drawn.
        Assert.Equal(0f, Alpha(a));
        // Runs 23 of the clip's 24 frames, which puts alpha near 23/24, about 0.96. The range
        // below tolerates play starting a frame later.
        _kit.Seconds(InLength - Step);
        Assert.False(shown);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
        Assert.InRange(Alpha(a), 0.8f, 0.99f);
        // Makes 25 frames in all, one past the clip's end, so the event or state exit has been
        // raised and acted on.
        _kit.Frame(2);
        Assert.True(shown);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, a._pCurrentTweenType);
        Assert.Equal(1f, Alpha(a));

        // The next screen waits for the whole animated exit (its length is unknown, so nothing ends it sooner).
        Show(b);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenOut, a._pCurrentTweenType);
        // Runs 15 of the 16 out frames: alpha is down to about 1/16 and B must still be held back.
        _kit.Seconds(OutLength - Step);
        Assert.True(a._pIsShowing);
        Assert.False(b._pIsShowing);
        Assert.InRange(Alpha(a), 0.01f, 0.2f);
        _kit.Frame(2);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(b._pIsShowing);
        Assert.Equal("B", _kit.Current());
        Assert.Empty(Errors);
    }

    [Fact]
    public void ALayerWithAnAnimatorAndOneWithATweenerShowAndExitInTheSameTransition()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var c = _kit.Screen("C");
        var animated = _kit.Screen("Animated", layer: true);
        var tweened = _kit.Screen("Tweened", layer: true);
        Animate(animated, Controller(EndBy.Event));
        var tweener = tweened.SceneObject.AddComponent<ScreenTweener>();
        tweener._tweenInDuration = 0.25f;
        tweener._tweenOutDuration = 0.125f;
        // The layers belong to B alone, so they come in with B and go out when C replaces it.
        b.SetLayers([animated, tweened]);
        _kit.Start();
        _kit.Engine.Time.TimeScale = 0f;
        Show(a);

        var arrived = false;
        Show(b, () => arrived = true);
        Assert.True(b._pIsShowing);
        _kit.Seconds(0.25f);
        // The tweened layer is in at its deadline; the transition still waits for the animation.
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, tweened._pCurrentTweenType);
        Assert.Equal(1f, Alpha(tweened), 3);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, animated._pCurrentTweenType);
        Assert.False(arrived);
        // Nine more frames make 25, one past the 24 of the in clip.
        _kit.Seconds(InLength - 0.25f + Step);
        Assert.True(arrived);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, animated._pCurrentTweenType);

        var left = false;
        Show(c, () => left = true);
        _kit.Seconds(0.125f);
        // The tweened layer is out at its deadline; the animated one holds the next screen back until it is out.
        Assert.False(tweened._pIsShowing);
        Assert.True(animated._pIsShowing);
        Assert.False(c._pIsShowing);
        // After the 8 frames of the tweened layer's exit, 9 more make 17, one past the out clip's
        // 16.
        _kit.Seconds(OutLength - 0.125f + Step);
        Assert.False(animated._pIsShowing);
        Assert.False(animated.SceneObject.ActiveSelf);
        Assert.True(c._pIsShowing);
        Assert.True(left);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The error is expected for NULL as well, so the missing component is reported whatever tween
    /// the behaviour would have ended.
    /// </summary>
    [Theory]
    [InlineData(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_IN)]
    [InlineData(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT)]
    [InlineData(ScreenAnimatorStateBehaviour.EAnimationType.NULL)]
    public void LeavingAStateOfAnAnimatorWithoutAScreenAnimatorLogsTheError(ScreenAnimatorStateBehaviour.EAnimationType type)
    {
        var controller = new AnimatorController();
        controller.AddState("Play", Fade("Play", 0, 1, 0.125f)).Transitions.Add(AtEnd("Rest"));
        // Play was added first, so it is States[0]. Rest carries no behaviour, so leaving Play
        // once must give exactly one error.
        controller.States[0].Behaviours.Add(Behaviour(type));
        controller.AddState("Rest", Fade("Rest", 1, 1, 0.1f));
        // Created inactive so that the canvas group, animator and controller are in place before
        // the object wakes.
        var obj = _kit.Scope.CreateInactive("Lone");
        obj.AddComponent<CanvasGroup>();
        obj.AddComponent<Animator>().Controller = controller;
        _kit.Start();
        obj.SetActive(true);

        // Runs 7 of Play's 8 frames: the state has not been left yet, so nothing may be logged.
        _kit.Seconds(0.125f - Step);
        Assert.Empty(Errors);
        _kit.Frame(2);
        Assert.Equal(["[ScreenAnimatorStateBehaviour] Expected ScreenAnimator component"], Errors);
    }

    [Fact]
    public void AStateOfNoAnimationTypeLeavesTheTweenToTheRest()
    {
        var a = _kit.Screen("A");
        var controller = Controller(EndBy.StateExit);
        // Replaces the one behaviour that would end the in tween. With StateExit the clips carry
        // no events, so nothing else ends it.
        controller.States.Single(s => s.Name == "In").Behaviours[0] = Behaviour(ScreenAnimatorStateBehaviour.EAnimationType.NULL);
        Animate(a, controller);
        _kit.Start();
        var shown = false;
        Show(a, () => shown = true);
        // 48 frames are twice the in clip, so the animator has moved on to Shown while the screen
        // still counts as tweening in.
        _kit.Seconds(2 * InLength);
        Assert.Equal("Shown", a.GetComponent<Animator>()!.GetCurrentStateInfo().Name);
        Assert.False(shown);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// 0.125 s is 8 frames, partway through the 24-frame in clip; 0.5 s is 32 frames, when the
    /// animator already rests in Shown. Neither position may carry over to the next show.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.5f)]
    public void AfterAHideAtOnceTheNextShowPlaysFromTheStart(float hiddenAfter)
    {
        var a = _kit.Screen("A");
        Animate(a, Controller(EndBy.Event));
        _kit.Start();
        a.ShowScreen(_kit.Main, false, null);
        _kit.Seconds(hiddenAfter);
        a.CancelShowScreen();
        Assert.False(a.SceneObject.ActiveSelf);
        _kit.Frame(3);

        var shown = false;
        a.ShowScreen(_kit.Main, false, () => shown = true);
        // Alpha is back at 0 before any frame runs, and the whole clip has to play again. An
        // animator that resumed would start partway or complete early.
        Assert.Equal(0f, Alpha(a));
        _kit.Seconds(InLength - Step);
        Assert.False(shown);
        _kit.Frame(2);
        Assert.True(shown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnExitBeforeTheShowBeganToPlayEndsOnTheNextFrame()
    {
        var a = _kit.Screen("A");
        var tweener = Animate(a, Controller(EndBy.Event));
        _kit.Start();
        // A counter rather than a flag, so that completing twice would fail the test.
        var exited = 0;
        a._pOnExitComplete += () => exited++;
        a.ShowScreen(_kit.Main, false, null);
        // Until the show has played a frame the out duration is 0 instead of -1, so the exit gets
        // a deadline at once and does not wait for an out clip.
        Assert.Equal(0f, tweener._pAutoTweenOutDuration);
        a.ExitScreen(false, false);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenOut, a._pCurrentTweenType);
        _kit.Frame();
        Assert.Equal(1, exited);
        Assert.False(a.SceneObject.ActiveSelf);

        // Once the show plays, the exit waits for the animation again.
        a.ShowScreen(_kit.Main, false, null);
        _kit.Frame(2);
        Assert.Equal(-1f, tweener._pAutoTweenOutDuration);
    }

    /// <summary>
    /// Each row pairs a setup, matched by the switch in the test, with the part of the error that
    /// names its cause. A float called SHOW gives the same message as a missing one, because the
    /// parameter must be a bool.
    /// </summary>
    public static TheoryData<string, string> CannotAnimate => new()
    {
        { "no animator", "no Animator on the object" },
        { "no controller", "its Animator is disabled or has no controller that plays" },
        { "no SHOW", "controller [Other] has no bool parameter \"SHOW\"" },
        { "SHOW a float", "controller [Other] has no bool parameter \"SHOW\"" },
        { "not beside a screen", "has no screen on its object" },
    };

    [Theory]
    [MemberData(nameof(CannotAnimate))]
    public void AScreenAnimatorThatCannotAnimateSaysWhyAndTheScreenShowsAndExitsOnTheNextFrame(string setup, string problem)
    {
        var a = _kit.Screen("A");
        var obj = a.SceneObject;
        switch (setup)
        {
            case "no animator":
                break;
            case "no controller":
                obj.AddComponent<Animator>();
                break;
            case "no SHOW":
                obj.AddComponent<Animator>().Controller = OtherController(AnimatorParameterType.Bool, "Visible");
                break;
            case "SHOW a float":
                obj.AddComponent<Animator>().Controller = OtherController(AnimatorParameterType.Float, ScreenAnimator.SHOW);
                break;
            // Handles "not beside a screen": the child has an animator and a working controller,
            // so the missing screen on its own object is what the error must name.
            default:
                obj = new SceneObject("Child", _kit.Engine);
                obj.Transform.SetParent(a.Transform, false);
                obj.AddComponent<CanvasGroup>();
                obj.AddComponent<Animator>().Controller = Controller(EndBy.Event);
                break;
        }
        obj.AddComponent<ScreenAnimator>();
        _kit.Start();
        var shown = false;
        Show(a, () => shown = true);
        _kit.Frame();
        Assert.True(shown);
        a.ExitScreen(false, false);
        _kit.Frame();
        Assert.False(a._pIsShowing);

        // One error covers both the show and the exit. The prefix below has no closing bracket, so
        // it fits A's own path as well as that of the child under it.
        var error = Assert.Single(Errors);
        Assert.StartsWith("[ScreenAnimator] [UI/A", error);
        Assert.Contains(problem, error);
        Assert.EndsWith("The screen shows and hides without animating.", error);
    }

    /// <summary>
    /// The still state gives the controller something to play, so the parameter's name or type is
    /// what is left to object to.
    /// </summary>
    private static AnimatorController OtherController(AnimatorParameterType type, string parameter)
    {
        var controller = new AnimatorController { Name = "Other" }.AddParameter(parameter, type);
        controller.AddState("Still", Fade("Still", 1, 1, 0.1f));
        return controller;
    }
}
