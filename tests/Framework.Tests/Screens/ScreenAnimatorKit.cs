using VelmoEngine;

namespace Framework.Tests.Screens;

/// <summary>How a test controller ends its screen's tweens.</summary>
public enum EndBy
{
    /// <summary>Animation events at the ends of the in and out clips.</summary>
    Event,

    /// <summary>Screen state behaviours on the in and out states, told when those states are left.</summary>
    StateExit,
}

/// <summary>Controllers of the shape screens use (Hidden, In, Shown, Out on the bool "SHOW"), fading the screen's canvas group linearly.</summary>
internal static class ScreenAnimatorKit
{
    public const float InLength = 0.375f;
    public const float OutLength = 0.25f;

    /// <summary>A controller whose in and out clips end the tweens by <paramref name="endBy"/>.</summary>
    public static AnimatorController Controller(EndBy endBy)
    {
        var controller = new AnimatorController { Name = "Test Screen" }.AddParameter(ScreenAnimator.SHOW, AnimatorParameterType.Bool);
        var hidden = controller.AddState("Hidden", Fade("Hidden", 0, 0, 0.1f));
        var inClip = Fade("In", 0, 1, InLength);
        var outClip = Fade("Out", 1, 0, OutLength);
        var tweenIn = controller.AddState("In", inClip);
        var shown = controller.AddState("Shown", Fade("Shown", 1, 1, 0.1f));
        var tweenOut = controller.AddState("Out", outClip);
        controller.DefaultState = "Hidden";
        hidden.Transitions.Add(When(true, "In"));
        tweenIn.Transitions.Add(When(false, "Out"));
        tweenIn.Transitions.Add(AtEnd("Shown"));
        shown.Transitions.Add(When(false, "Out"));
        tweenOut.Transitions.Add(AtEnd("Hidden"));
        if (endBy == EndBy.Event)
        {
            inClip.AddEvent(InLength, nameof(ScreenAnimator.ANIM_EVENT_EndTweenIn));
            outClip.AddEvent(OutLength, nameof(ScreenAnimator.ANIM_EVENT_EndTweenOut));
        }
        else
        {
            tweenIn.Behaviours.Add(Behaviour(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_IN));
            tweenOut.Behaviours.Add(Behaviour(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT));
        }
        return controller;
    }

    /// <summary>Gives the screen an animator playing <paramref name="controller"/> and a screen animator beside it.</summary>
    public static ScreenAnimator Animate(ScreenBase screen, AnimatorController controller)
    {
        screen.SceneObject.AddComponent<Animator>().Controller = controller;
        return screen.SceneObject.AddComponent<ScreenAnimator>();
    }

    public static ScreenAnimatorStateBehaviour Behaviour(ScreenAnimatorStateBehaviour.EAnimationType type) => new() { _animationType = type };

    public static float Alpha(ScreenBase screen) => screen.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>A clip moving the canvas group's alpha linearly from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static AnimationClip Fade(string name, float from, float to, float length)
    {
        var clip = new AnimationClip { Name = name, Length = length };
        var curve = new ClipCurve { Component = "CanvasGroup", Member = "Alpha", Interpolation = CurveInterpolation.Linear };
        curve.Keys.Add(new Keyframe(0, from));
        curve.Keys.Add(new Keyframe(length, to));
        clip.Curves.Add(curve);
        return clip;
    }

    public static AnimatorTransition When(bool show, string to) => new()
    {
        To = to,
        Duration = 0,
        Conditions = [new AnimatorCondition { Parameter = ScreenAnimator.SHOW, Mode = show ? AnimatorConditionMode.True : AnimatorConditionMode.False }],
    };

    public static AnimatorTransition AtEnd(string to) => new() { To = to, HasExitTime = true, ExitTime = 1, Duration = 0 };
}
