/*
 * Steps a headless engine frame by frame through the UI gallery and checks how its list screen is
 * shown, hidden and interrupted by an animator. The constructor loads the gallery and waits for
 * the home screen to rest, so a test starts from a settled flow. The static properties look the
 * screens up through the global facade, which is why static state is reset at both ends of a test.
 * Animation time is counted in frames of 1/60 second, so the expected poses depend on the exact
 * number of steps taken.
 */
using SquadRush;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>The gallery's list screen, animated by the game's screen animator controller, headless.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiGalleryAnimatedScreenTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly HeadlessHost _host = new(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true }, Step);
    private readonly CapturingLogSink _log;

    public UiGalleryAnimatedScreenTests()
    {
        StaticStateReset.ResetAll();
        _log = new CapturingLogSink(_host.Engine.Log);
        Boot.InstallGame(_host.Engine);
        Assert.True(Boot.LoadStartScene(_host.Engine, "UIGallery", out var error), error);
        // Waits at most 120 frames (2 seconds) for the home screen to be current and every tween
        // finished; the assert below turns a timeout into a failure.
        for (var i = 0; i < 120 && (Facade._pCurrentScreen?.Name != "ScreenHome" || Facade._pIsAnyScreenTweening); i++)
        {
            _host.StepFrame();
        }
        Assert.Equal("ScreenHome", Facade._pCurrentScreen?.Name);
    }

    /// <summary>
    /// The sink goes before the host whose log it listens to, and static state is cleared last,
    /// once the engine is gone.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        StaticStateReset.ResetAll();
    }

    private static ScreenFacade Facade => Facades<ScreenFacade>.Instance!;

    private static ScreenBase Levels => Facade.FindScreen("ScreenLevels")!;

    private static CanvasGroup LevelsGroup => Levels.GetComponent<CanvasGroup>()!;

    private static float LevelsY => RectTransform.Of(Levels.SceneObject).AnchoredY;

    [Fact]
    public void TheListScreenFadesAndSlidesInThenOutWhileTheGameIsPaused()
    {
        var animator = Levels.GetComponent<Animator>()!;
        Assert.NotNull(Levels.GetComponent<ScreenAnimator>());
        // With the time scale at zero, the animation can only advance on unscaled time, so every
        // pose change below proves that the pause does not hold it.
        _host.Engine.Time.TimeScale = 0f;

        ((UIGalleryScreen)Facade._pCurrentScreen!).OnBtnNext();
        for (var i = 0; i < 60 && !Levels._pIsShowing; i++)
        {
            _host.StepFrame();
        }
        Assert.True(Levels._pIsShowing);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, Levels._pCurrentTweenType);
        Assert.Equal("In", animator.GetCurrentStateInfo().Name);
        // Exact values are possible because this is the first frame on which the list reports
        // itself showing: it is transparent and 160 units below its resting place.
        Assert.Equal((0f, -160f), (LevelsGroup.Alpha, LevelsY));

        // An eased fade over a quarter of a second and a rise from below: fast at first, then settling.
        var alphas = new float[7];
        var ys = new float[7];
        for (var k = 0; k < alphas.Length; k++)
        {
            // Samples fall every 3 frames, or 0.05 s: index 0 is at 0.05 s, index 1 at 0.1 s,
            // index 4 at 0.25 s, where the fade is complete, and index 6 at 0.35 s.
            _host.StepFrames(3);
            alphas[k] = LevelsGroup.Alpha;
            ys[k] = LevelsY;
        }
        Assert.InRange(alphas[0], 0.4f, 0.6f);
        Assert.InRange(alphas[1], 0.7f, 0.86f);
        Assert.InRange(alphas[4], 0.999f, 1f);
        Assert.InRange(ys[1], -75f, -45f);
        for (var k = 1; k < ys.Length; k++)
        {
            // The height must rise strictly, while alpha may repeat because it stays at its end
            // value once the fade is over.
            Assert.True(ys[k] > ys[k - 1] && alphas[k] >= alphas[k - 1], $"frame {3 * (k + 1)}: alpha {alphas[k]}, y {ys[k]}");
            // Each rise may be no larger than the one before it; for k = 1 the earlier rise is
            // measured from the starting height of -160.
            Assert.True(ys[k] - ys[k - 1] <= ys[k - 1] - (k > 1 ? ys[k - 2] : -160f), "the rise slows down");
        }
        // After 21 frames (0.35 s) the show is still running; two more frames carry it past its
        // length of 0.36 s.
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, Levels._pCurrentTweenType);

        // The clip's end event completes the show.
        _host.StepFrames(2);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, Levels._pCurrentTweenType);
        Assert.Equal("ScreenLevels", Facade._pCurrentScreen!.Name);
        Assert.Equal((1f, 0f), (LevelsGroup.Alpha, LevelsY));

        // Back: it fades and sinks out, and the home screen comes back once the out state is left.
        ((UIGalleryScreen)Levels).OnBtnBack();
        // Seven frames are about 0.12 s, part of the way through the exit; the eight that follow
        // bring it to 0.25 s, by which time the list is inactive.
        _host.StepFrames(7);
        Assert.Equal("Out", animator.GetCurrentStateInfo().Name);
        Assert.InRange(LevelsGroup.Alpha, 0.5f, 0.95f);
        Assert.InRange(LevelsY, -40f, -2f);
        Assert.False(Facade.FindScreen("ScreenHome")!._pIsShowing);
        _host.StepFrames(8);
        Assert.False(Levels.SceneObject.ActiveSelf);
        Assert.True(Facade.FindScreen("ScreenHome")!._pIsShowing);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void GoingHomeDuringTheShowHidesTheListAtOnceAndItsNextShowPlaysInFull()
    {
        var home = (UIGalleryScreen)Facade._pCurrentScreen!;
        home.OnBtnNext();
        for (var i = 0; i < 60 && !Levels._pIsShowing; i++)
        {
            _host.StepFrame();
        }
        // Six frames (0.1 s) leave the show clearly unfinished, so the next call interrupts a
        // running tween.
        _host.StepFrames(6);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, Levels._pCurrentTweenType);

        // A new screen for the flow cancels the show in progress: the list is hidden at once.
        Facade.ShowScreen(home, true, true, null);
        // No frame is stepped between the call and this check, so the hiding has to happen inside
        // ShowScreen itself.
        Assert.False(Levels.SceneObject.ActiveSelf);
        for (var i = 0; i < 60 && (Facade._pCurrentScreen != home || Facade._pIsAnyScreenTweening); i++)
        {
            _host.StepFrame();
        }
        Assert.Equal(home, Facade._pCurrentScreen);
        Assert.False(Levels.SceneObject.ActiveSelf);

        home.OnBtnNext();
        var frames = 0;
        for (; frames < 120 && (Facade._pCurrentScreen != Levels || Facade._pIsAnyScreenTweening); frames++)
        {
            _host.StepFrame();
            // Whenever the list is showing and idle it must be fully opaque; a state left over
            // from the cancelled show would break this on some frame.
            Assert.True(!Levels._pIsShowing || Levels._pCurrentTweenType != ScreenBase.ScreenTweenType.Idle || LevelsGroup.Alpha == 1f);
        }
        // The home screen's tween-out, then the whole animated show.
        Assert.InRange(frames * Step, 0.18f + 0.36f, 0.18f + 0.36f + 4 * Step);
        Assert.Equal((1f, 0f), (LevelsGroup.Alpha, LevelsY));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);

        // Shown, the animator holds its pose without allocating.
        _host.StepFrames(10);
        Assert.Equal(0, Allocations.SteadyBytes(() => _host.StepFrames(30)));
    }

    [Fact]
    public void TheControllerFileNamesItsStateBehaviourInline()
    {
        var controller = _host.Engine.Resources.Load<AnimatorController>("UI/Screen Animator");
        Assert.NotNull(controller);
        var outState = controller.States.Single(s => s.Name == "Out");
        // Exactly one behaviour may sit on the state, and IsType demands that very class, not a
        // subclass.
        var behaviour = Assert.IsType<ScreenAnimatorStateBehaviour>(Assert.Single(outState.Behaviours));
        Assert.Equal(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT, behaviour._animationType);
    }
}
