namespace VelmoEngine;

/// <summary>
/// A screen widget that animates its screen through the animator on its object: the animator's bool "SHOW" goes on
/// when the screen shows and off when it exits. Its durations are unknown, so the controller ends the tweens itself,
/// through the animation events <see cref="ANIM_EVENT_EndTweenIn"/> and <see cref="ANIM_EVENT_EndTweenOut"/> or a
/// <see cref="ScreenAnimatorStateBehaviour"/> on a state. The animator runs on unscaled time and starts from its
/// default state, with its first pose, at every show.
/// </summary>
public class ScreenAnimator : Component, IScreenTweener
{
    /// <summary>Prefix of this type's log messages.</summary>
    public const string LOG_TAG = "[ScreenAnimator] ";

    /// <summary>The animator's bool parameter: on while the screen shows, off while it exits.</summary>
    public const string SHOW = "SHOW";

    private static readonly int SHOW_ID = Animator.StringToHash(SHOW);

    /// <summary>Scene setting: set "SHOW" on when the screen shows, and wait for the animation.</summary>
    protected internal bool _isAutoTweenIn = true;

    /// <summary>Scene setting: set "SHOW" off when the screen exits, and wait for the animation.</summary>
    protected internal bool _isAutoTweenOut = true;

    /// <summary>Scene setting: the next screen waits for this tween-out.</summary>
    protected internal bool _isAutoTweenOutBlocking = true;

    [NonSerialized]
    private ScreenBase? _screen;

    [NonSerialized]
    private Animator? _animator;

    [NonSerialized]
    private bool _reported;

    /// <inheritdoc/>
    public bool _pIsAutoTweenIn => _isAutoTweenIn;

    /// <inheritdoc/>
    public bool _pIsAutoTweenOut => _isAutoTweenOut;

    /// <summary>Unknown (-1): the animation ends the tween. 0 when there is nothing to animate, so the screen does not wait for ever.</summary>
    public float _pAutoTweenInDuration => CanAnimate() ? -1f : 0f;

    /// <summary>
    /// Unknown (-1): the animation ends the tween. 0 when there is nothing to animate, or when the animator has not
    /// yet left its default state (the screen exits before its show began to play), so the screen does not wait for ever.
    /// </summary>
    public float _pAutoTweenOutDuration => CanAnimate() && !IsInDefaultState() ? -1f : 0f;

    /// <inheritdoc/>
    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;

    /// <summary>Always false: the animation, not the screen, decides when the tween ends.</summary>
    public bool _pIsTweeningIn => false;

    /// <summary>Always false: the animation, not the screen, decides when the tween ends.</summary>
    public bool _pIsTweeningOut => false;

    /// <summary>Starts the animator afresh and sets "SHOW" on.</summary>
    public void BeginAutoTweenIn()
    {
        if (!CanAnimate())
        {
            ReportCannotAnimate();
            return;
        }
        // Each show plays from the default state, whatever a hide at once left behind.
        _animator!.Restart();
        _animator.SetBool(SHOW_ID, true);
    }

    /// <summary>Sets "SHOW" off.</summary>
    public void BeginAutoTweenOut()
    {
        if (!CanAnimate())
        {
            ReportCannotAnimate();
            return;
        }
        _animator!.SetBool(SHOW_ID, false);
    }

    /// <summary>Does nothing: the animation ends the tween.</summary>
    public void ForceEndTween()
    {
    }

    /// <summary>Called by an animation event: the screen's tween-in has ended.</summary>
    public void ANIM_EVENT_EndTweenIn()
    {
        if (_screen == null)
        {
            Log.Error(LOG_TAG + NoScreenMessage());
            return;
        }
        _screen.EndTweenIn();
    }

    /// <summary>Called by an animation event: the screen's tween-out has ended.</summary>
    public void ANIM_EVENT_EndTweenOut()
    {
        if (_screen == null)
        {
            Log.Error(LOG_TAG + NoScreenMessage());
            return;
        }
        _screen.EndTweenOut();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _screen = GetComponent<ScreenBase>();
        _animator = GetComponent<Animator>();
        if (_animator != null)
        {
            // Screens tween on unscaled time, so they animate while the game is paused.
            _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        }
    }

    /// <summary>Whether the screen, the animator and its bool "SHOW" are there to animate with.</summary>
    private bool CanAnimate() => _screen != null && _animator != null && _animator.IsActiveAndEnabled && _animator.IsBound && HasShowBool(_animator.Controller!);

    private static bool HasShowBool(AnimatorController controller)
    {
        foreach (var parameter in controller.Parameters)
        {
            if (parameter.Name == SHOW)
            {
                return parameter.Type == AnimatorParameterType.Bool;
            }
        }
        return false;
    }

    private bool IsInDefaultState()
    {
        var controller = _animator!.Controller!;
        var name = controller.DefaultState.Length > 0 ? controller.DefaultState : controller.States[0].Name;
        return !_animator.IsInTransition && _animator.GetCurrentStateInfo().Name == name;
    }

    private void ReportCannotAnimate()
    {
        if (_reported)
        {
            return;
        }
        _reported = true;
        string problem;
        if (_screen == null)
        {
            problem = NoScreenMessage();
        }
        else if (_animator == null)
        {
            problem = "no Animator on the object; add one with a controller that has the bool parameter \"" + SHOW + "\"";
        }
        else if (!_animator.IsActiveAndEnabled || !_animator.IsBound)
        {
            problem = "its Animator is disabled or has no controller that plays; give it one with the bool parameter \"" + SHOW + "\"";
        }
        else
        {
            problem = "controller [" + _animator.Controller!.Name + "] has no bool parameter \"" + SHOW + "\"; add it";
        }
        Log.Error(LOG_TAG + "[" + SceneObject.Path + "]: " + problem + ". The screen shows and hides without animating.");
    }

    private string NoScreenMessage() => "[" + SceneObject.Path + "] has no screen on its object; put the ScreenAnimator beside the screen it animates";
}
