/*
 * Exercises the animator's state machine through controllers built in code: triggers and
 * conditions, exit times, cross-fades, blending, time scaling, restarts and error reports. A
 * typical test adds parameters, states and transitions, attaches the controller to a rig with
 * Animate, then alternates parameter changes with stepped frames. Most clips hold or ramp the root
 * panel's Alpha, so that one number tells which state is playing and how far. Parameter changes
 * take effect only when a frame is stepped, whereas Restart acts at once.
 */
using static Platform.Tests.Animation.AnimationKit;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own host and so its own engine and log; entries counted in a test
    /// come from that test alone.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>
    /// A set trigger reads as true until a transition uses it. Had it stayed set, the animator
    /// would attack again after returning to Idle, and the journal would hold more than one enter
    /// and exit.
    /// </summary>
    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesItOnce()
    {
        var journal = new StateJournal();
        var controller = new AnimatorController().AddParameter("Attack", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle", Hold("Idle", 0));
        var attack = controller.AddState("Attack", AlphaClip("Attack", 1, 1, 0.5f));
        attack.Behaviours.Add(journal);
        idle.Transitions.Add(To("Attack", 0, When("Attack")));
        attack.Transitions.Add(new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1, Duration = 0 });
        var rig = Rig(Engine);
        var animator = Animate(rig, controller);
        _host.Host.StepFrame();

        animator.SetTrigger("Attack");
        Assert.True(animator.GetBool("Attack"));
        _host.Host.StepFrame();

        Assert.Equal("Attack", State(animator));
        Assert.False(animator.GetBool("Attack"));
        // Two seconds are ample for the 0.5 s attack clip to reach its exit time and for a wrongly
        // repeated attack to show.
        _host.Host.StepSeconds(2f);
        Assert.Equal("Idle", State(animator));
        // The copy shares the journal's list (fields are copied one level deep) but counts on its own.
        Assert.Equal(["enter Attack", "exit Attack"], journal.Entries);
        Assert.Equal(0, journal.Enters);
        Assert.Equal(1, animator.GetBehaviour<StateJournal>()!.Enters);
    }

    /// <summary>
    /// A transition needs all its conditions at once. Go alone does not fire it and is not used up
    /// by the failed attempts of ten frames; it is cleared only when Ready lets the transition
    /// happen.
    /// </summary>
    [Fact]
    public void ATriggerNoTransitionCanUseStaysSetUntilOneCan()
    {
        var controller = new AnimatorController().AddParameter("Go", AnimatorParameterType.Trigger).AddParameter("Ready", AnimatorParameterType.Bool);
        controller.AddState("Wait", Hold("Wait", 0)).Transitions.Add(To("Run", 0, When("Go"), When("Ready")));
        controller.AddState("Run", Hold("Run", 1));
        var animator = Animate(Rig(Engine), controller);

        animator.SetTrigger("Go");
        _host.Host.StepFrames(10);
        Assert.Equal("Wait", State(animator));
        Assert.True(animator.GetBool("Go"));

        animator.SetBool("Ready", true);
        _host.Host.StepFrame();
        Assert.Equal("Run", State(animator));
        Assert.False(animator.GetBool("Go"));
    }

    /// <summary>
    /// The rows with 0.5 against 0.5 pin both comparisons as strict. Float rows ignore the bool
    /// value, and the other rows ignore the threshold and the float value.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, float, bool, bool> Conditions => new()
    {
        // type, mode, threshold, float value, bool value, taken
        { AnimatorParameterType.Bool, AnimatorConditionMode.True, 0, 0, true, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.True, 0, 0, false, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.False, 0, 0, false, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.False, 0, 0, true, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, false, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, false, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false, false },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.True, 0, 0, true, true },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.True, 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void ATransitionIsTakenExactlyWhenItsConditionHolds(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float number, bool flag, bool taken)
    {
        // Each parameter starts where its condition fails, so only the value set can meet it.
        var controller = new AnimatorController().AddParameter("P", type, defaultFloat: mode == AnimatorConditionMode.Less ? 1 : 0, defaultBool: mode == AnimatorConditionMode.False);
        controller.AddState("A", Hold("A", 0)).Transitions.Add(To("B", 0, When("P", mode, threshold)));
        controller.AddState("B", Hold("B", 1));
        var animator = Animate(Rig(Engine), controller);
        // Proves that the starting value really fails the condition before the tested value is
        // set.
        _host.Host.StepFrames(2);
        Assert.Equal("A", State(animator));

        switch (type)
        {
            case AnimatorParameterType.Float:
                animator.SetFloat("P", number);
                break;
            case AnimatorParameterType.Bool:
                animator.SetBool("P", flag);
                break;
            // For a trigger, a false flag means not setting it at all.
            default:
                if (flag)
                {
                    animator.SetTrigger("P");
                }
                break;
        }
        _host.Host.StepFrame();

        Assert.Equal(taken ? "B" : "A", State(animator));
        // A holds 0 and B holds 1, so this also shows that the new state's pose is written in the
        // same frame as the cut.
        Assert.Equal(taken ? 1f : 0f, Alpha(animator.SceneObject));
    }

    /// <summary>
    /// The exit point of 0.75 lies between the two checks at 0.7 s and 0.8 s. The transition has no
    /// condition, so only playing time can release it.
    /// </summary>
    [Fact]
    public void AnExitTimeHoldsTheStateUntilItHasPlayedThatFar()
    {
        var controller = new AnimatorController();
        controller.AddState("Once", AlphaClip("Once", 0, 1, 1f)).Transitions.Add(new AnimatorTransition { To = "After", HasExitTime = true, ExitTime = 0.75f, Duration = 0 });
        controller.AddState("After", Hold("After", 5));
        var animator = Animate(Rig(Engine), controller);

        _host.Host.StepSeconds(0.7f);
        Assert.Equal("Once", State(animator));
        // The clip ramps from 0 to 1 in one second, so Alpha reads as seconds played.
        Assert.InRange(Alpha(animator.SceneObject), 0.65f, 0.72f);
        _host.Host.StepSeconds(0.1f);
        Assert.Equal("After", State(animator));
        // The value 5 lies outside the first clip's range, so it can only come from After.
        Assert.Equal(5f, Alpha(animator.SceneObject));
    }

    /// <summary>
    /// Showing fades over 0.5 s and hiding cuts, so both forms of leaving are covered. The entered
    /// state's hook runs when the fade begins, but the left state's exit hook waits until it is
    /// over.
    /// </summary>
    [Fact]
    public void TheExitHookRunsWhenTheCrossFadeAwayFromTheStateEnds()
    {
        var controller = new AnimatorController().AddParameter("SHOW", AnimatorParameterType.Bool);
        var hidden = controller.AddState("Hidden", Hold("Hidden", 0));
        var shown = controller.AddState("Shown", Hold("Shown", 1));
        var hiddenJournal = new StateJournal();
        var shownJournal = new StateJournal();
        hidden.Behaviours.Add(hiddenJournal);
        shown.Behaviours.Add(shownJournal);
        hidden.Transitions.Add(To("Shown", 0.5f, When("SHOW")));
        shown.Transitions.Add(To("Hidden", 0f, When("SHOW", AnimatorConditionMode.False)));
        var animator = Animate(Rig(Engine), controller);
        _host.Host.StepFrame();
        Assert.Equal(["enter Hidden"], hiddenJournal.Entries);

        animator.SetBool("SHOW", true);
        _host.Host.StepFrame();
        Assert.True(animator.IsInTransition);
        Assert.Equal(["enter Shown"], shownJournal.Entries);
        Assert.Equal(["enter Hidden"], hiddenJournal.Entries);

        _host.Host.StepSeconds(0.25f);
        // Half way through the fade the pose mixes both states: about 0.5 × 0 + 0.5 × 1 = 0.5.
        Assert.InRange(Alpha(animator.SceneObject), 0.4f, 0.6f);
        Assert.Equal(["enter Hidden"], hiddenJournal.Entries);

        // Brings the total past the fade's 0.5 s, so the exit hook is now due.
        _host.Host.StepSeconds(0.3f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(["enter Hidden", "exit Hidden"], hiddenJournal.Entries);
        Assert.Equal(1f, Alpha(animator.SceneObject));

        // A cut leaves at once.
        animator.SetBool("SHOW", false);
        _host.Host.StepFrame();
        Assert.Equal(["enter Shown", "exit Shown"], shownJournal.Entries);
        Assert.Equal(0f, Alpha(animator.SceneObject));
    }

    /// <summary>
    /// After 0.75 s of a one-second fade from 0 to 1, Alpha is near 0.75. The interrupting fade
    /// must start from that value; starting from Low's 0 or High's 1 would jump outside the narrow
    /// range checked one frame later.
    /// </summary>
    [Fact]
    public void ACrossFadeInterruptedFromAnyStateContinuesFromThePoseAsItStands()
    {
        var controller = new AnimatorController().AddParameter("Go", AnimatorParameterType.Trigger).AddParameter("Stop", AnimatorParameterType.Trigger);
        controller.AddState("Low", Hold("Low", 0)).Transitions.Add(To("High", 1f, When("Go")));
        controller.AddState("High", Hold("High", 1));
        controller.AddState("Middle", Hold("Middle", 0.5f));
        // Transitions listed here apply whichever state is current, even while another fade is
        // running.
        controller.AnyStateTransitions.Add(To("Middle", 1f, When("Stop")));
        var animator = Animate(Rig(Engine), controller);
        _host.Host.StepFrame();

        animator.SetTrigger("Go");
        _host.Host.StepSeconds(0.75f);
        var before = Alpha(animator.SceneObject);
        Assert.InRange(before, 0.7f, 0.8f);
        animator.SetTrigger("Stop");
        _host.Host.StepFrame();
        Assert.Equal("Middle", State(animator));
        Assert.InRange(Alpha(animator.SceneObject), before - 0.05f, before + 0.01f);
        // Outlasts the second fade of 1 s, so only Middle's own 0.5 remains.
        _host.Host.StepSeconds(1.1f);
        Assert.Equal(0.5f, Alpha(animator.SceneObject));
    }

    [Fact]
    public void ABlendedStateMixesItsNeighbouringClipsByItsParameter()
    {
        var controller = new AnimatorController().AddParameter("Speed", AnimatorParameterType.Float);
        // The state gets no clip of its own; its pose comes from the motions added below in rising
        // threshold order.
        var move = controller.AddState("Move");
        move.BlendParameter = "Speed";
        move.Motions.Add(new BlendMotion { Clip = Hold("Idle", 0), Threshold = 0 });
        move.Motions.Add(new BlendMotion { Clip = Hold("Walk", 2), Threshold = 1 });
        move.Motions.Add(new BlendMotion { Clip = Hold("Run", 10), Threshold = 3 });
        var animator = Animate(Rig(Engine), controller);

        // Between two thresholds the neighbours mix linearly: speed 2 is half way from 1 to 3,
        // giving 2 + 0.5 × (10 - 2) = 6. Speeds outside the thresholds, -1 and 9, use the nearest
        // end clip alone.
        foreach (var (speed, alpha) in new[] { (-1f, 0f), (0f, 0f), (0.5f, 1f), (1f, 2f), (2f, 6f), (3f, 10f), (9f, 10f) })
        {
            animator.SetFloat("Speed", speed);
            _host.Host.StepFrame();
            Assert.Equal(alpha, Alpha(animator.SceneObject), 4);
        }
    }

    /// <summary>
    /// Both animators share one controller but keep their own playback position.
    /// </summary>
    [Fact]
    public void UnscaledAnimatorsRunWhileTheTimeScaleIsZeroAndNormalOnesWait()
    {
        var controller = new AnimatorController();
        controller.AddState("Fade", AlphaClip("Fade", 0, 1, 1f));
        var normal = Animate(Rig(Engine, "Normal"), controller);
        var unscaled = Animate(Rig(Engine, "Unscaled"), controller);
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // One frame at normal time scale starts both animators, which is why the normal one may
        // already stand slightly above 0.
        _host.Host.StepFrame();

        Engine.Time.TimeScale = 0;
        _host.Host.StepSeconds(0.5f);

        Assert.InRange(Alpha(unscaled.SceneObject), 0.5f, 0.55f);
        Assert.InRange(Alpha(normal.SceneObject), 0f, 0.02f);
    }

    /// <summary>
    /// The two factors multiply: 0.5 × 2 = 1, so half a second plays half the clip. Leaving out the
    /// parameter would give 0.25, and leaving out Speed would reach the clip's end.
    /// </summary>
    [Fact]
    public void SpeedAndTheStatesSpeedParameterScalePlayback()
    {
        var controller = new AnimatorController().AddParameter("Pace", AnimatorParameterType.Float, defaultFloat: 2);
        var fade = controller.AddState("Fade", AlphaClip("Fade", 0, 1, 1f));
        fade.SpeedParameter = "Pace";
        var animator = Animate(Rig(Engine), controller);
        animator.Speed = 0.5f;

        _host.Host.StepSeconds(0.5f);

        Assert.InRange(Alpha(animator.SceneObject), 0.48f, 0.52f);
    }

    [Fact]
    public void ADisabledAnimatorWritesNothingAndResumesWhenEnabled()
    {
        var controller = new AnimatorController();
        controller.AddState("Fade", AlphaClip("Fade", 0, 1, 1f));
        var animator = Animate(Rig(Engine), controller);
        var panel = animator.GetComponent<Panel>()!;
        _host.Host.StepSeconds(0.25f);
        animator.Enabled = false;

        // A value the clip never produces, so any write by the disabled animator would show.
        panel.Alpha = 7;
        _host.Host.StepSeconds(0.5f);
        Assert.Equal(7f, panel.Alpha);
        // Disabling also takes the animator out of the engine's set of running animations.
        Assert.Equal(0, Engine.Animations.Count);

        animator.Enabled = true;
        _host.Host.StepFrame();
        // Playback resumes from 0.25 s plus one frame. Had time run on while disabled, Alpha would
        // be near 0.75.
        Assert.InRange(panel.Alpha, 0.25f, 0.3f);
    }

    /// <summary>
    /// Both parameters are moved off their defaults and the animator is taken out of its default
    /// state, so that each reset can be seen on its own.
    /// </summary>
    [Fact]
    public void RestartGoesBackToTheDefaultStateAndParametersAndWritesTheFirstPoseAtOnce()
    {
        var journal = new StateJournal();
        var controller = new AnimatorController().AddParameter("Show", AnimatorParameterType.Bool).AddParameter("Speed", AnimatorParameterType.Float, defaultFloat: 2f);
        controller.AddState("Hidden", Hold("Hidden", 0.25f)).Transitions.Add(To("Shown", 0, When("Show")));
        var shown = controller.AddState("Shown", AlphaClip("Shown", 0.5f, 1f, 1f));
        shown.Behaviours.Add(journal);
        var animator = Animate(Rig(Engine), controller);
        var panel = animator.GetComponent<Panel>()!;
        animator.SetBool("Show", true);
        animator.SetFloat("Speed", 5f);
        _host.Host.StepSeconds(0.5f);
        Assert.Equal("Shown", State(animator));

        // Neither clip yields 7, so the 0.25 read below must have been written by Restart itself.
        panel.Alpha = 7f;
        animator.Restart();

        // At once, before any frame: the default state's first pose, the defaults, no exit hook for what played.
        Assert.Equal(0.25f, panel.Alpha);
        Assert.Equal("Hidden", State(animator));
        Assert.False(animator.GetBool("Show"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
        Assert.Equal(["enter Shown"], journal.Entries);
        // If Show had survived the restart, these frames would lead straight back to Shown.
        _host.Host.StepFrames(3);
        Assert.Equal("Hidden", State(animator));

        // It plays on from there as from a fresh start.
        animator.SetBool("Show", true);
        _host.Host.StepFrame();
        Assert.Equal("Shown", State(animator));
        // Two enters without an exit between them: the restart dropped Shown silently, and the
        // second enter comes from the new transition.
        Assert.Equal(["enter Shown", "enter Shown"], journal.Entries);
    }

    /// <summary>
    /// Neither call needs a transition in the controller; the state is found by its name alone.
    /// </summary>
    [Fact]
    public void PlayAndCrossFadeStartStatesByName()
    {
        var controller = new AnimatorController();
        controller.AddState("A", Hold("A", 0));
        controller.AddState("B", AlphaClip("B", 0, 1, 1f));
        var animator = Animate(Rig(Engine), controller);
        _host.Host.StepFrame();

        // The second argument starts B half way through its one-second clip, so one frame later
        // Alpha is just above 0.5.
        animator.Play("B", 0.5f);
        _host.Host.StepFrame();
        Assert.Equal("B", State(animator));
        Assert.InRange(Alpha(animator.SceneObject), 0.5f, 0.52f);

        animator.CrossFade("A", 0.2f);
        _host.Host.StepFrame();
        Assert.True(animator.IsInTransition);

        // Asked for twice but logged once.
        animator.Play("Nowhere");
        animator.Play("Nowhere");
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("has no state [Nowhere]"));
    }

    /// <summary>
    /// Five rounds of three bad calls make fifteen errors but only three log entries, one for each
    /// distinct mistake, and no parameter changes.
    /// </summary>
    [Fact]
    public void UnknownOrMistypedParametersAreReportedOncePerAnimatorAndChangeNothing()
    {
        var controller = new AnimatorController().AddParameter("Speed", AnimatorParameterType.Float).AddParameter("IsDead", AnimatorParameterType.Bool);
        controller.AddState("A", Hold("A", 0));
        var animator = Animate(Rig(Engine), controller);

        for (var i = 0; i < 5; i++)
        {
            animator.SetFloat("Sped", 1);
            animator.SetBool("Speed", true);
            // Addressed by id instead of by name, yet the message must still show the parameter's
            // name.
            animator.SetFloat(Animator.StringToHash("IsDead"), 3);
        }

        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("IsDead"));
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("has no parameter [Sped]"));
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("parameter [Speed] of controller [Controller] is a float, not a bool"));
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("parameter [IsDead] of controller [Controller] is a bool, not a float"));
        Assert.True(animator.HasParameter("IsDead"));
        Assert.False(animator.HasParameter("Sped"));
    }

    /// <summary>
    /// The ids are pinned as literals, so any change to the hash fails here. string.GetHashCode
    /// could not serve, since .NET varies it from one process to the next.
    /// </summary>
    [Theory]
    [InlineData("Speed", -475332742)]
    [InlineData("SHOW", 811800574)]
    [InlineData("", -2128831035)]
    public void ParameterIdsAreFixedForTheirNames(string name, int id) => Assert.Equal(id, Animator.StringToHash(name));

    /// <summary>
    /// The transition has two defects, an unknown target and an unknown parameter, but only the
    /// target is reported. Two animators share the controller, and still a single entry is logged.
    /// </summary>
    [Fact]
    public void AnInvalidControllerIsReportedOnceAndItsAnimatorsStayStill()
    {
        var controller = new AnimatorController();
        controller.AddState("A", Hold("A", 3)).Transitions.Add(To("Missing", 0, When("Nope")));
        var animator = Animate(Rig(Engine), controller);
        Animate(Rig(Engine, "Other"), controller);
        _host.Host.StepFrames(3);

        Assert.False(animator.IsBound);
        // 1 is the panel's initial value; the state's clip would have written 3.
        Assert.Equal(1f, Alpha(animator.SceneObject));
        Assert.Single(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("controller [Controller] cannot play: States[0].Transitions[0].To: no state named [Missing]"));
    }
}
