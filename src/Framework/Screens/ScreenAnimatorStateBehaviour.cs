namespace VelmoEngine;

/// <summary>
/// Put on a state of a screen's animator controller: when the animator leaves the state, the screen's tween-in or
/// tween-out ends, through the <see cref="ScreenAnimator"/> on the animator's object.
/// </summary>
public class ScreenAnimatorStateBehaviour : StateBehaviour
{
    /// <summary>Which tween leaving the state ends.</summary>
    public enum EAnimationType
    {
        NULL = 0,
        TWEEN_IN = 1,
        TWEEN_OUT = 2,
    }

    /// <summary>Prefix of this type's log messages.</summary>
    public const string LOG_TAG = "[ScreenAnimatorStateBehaviour] ";

    /// <summary>Set on the state: which tween leaving it ends.</summary>
    protected internal EAnimationType _animationType;

    /// <summary>Ends the screen's tween of <see cref="_animationType"/>; logs an error when the object has no <see cref="ScreenAnimator"/>.</summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        base.OnStateExit(animator, state);
        var screenAnimator = animator.GetComponent<ScreenAnimator>();
        if (screenAnimator == null)
        {
            Log.Error(LOG_TAG + "Expected ScreenAnimator component");
            return;
        }
        switch (_animationType)
        {
            case EAnimationType.TWEEN_OUT:
                screenAnimator.ANIM_EVENT_EndTweenOut();
                break;
            case EAnimationType.TWEEN_IN:
                screenAnimator.ANIM_EVENT_EndTweenIn();
                break;
        }
    }
}
