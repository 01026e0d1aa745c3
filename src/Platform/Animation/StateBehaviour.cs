namespace Platform.Animation;

/// <summary>
/// Code attached to a controller's state, told when an animator enters and leaves it. In a controller file a state's
/// "Behaviours" list holds { "type": registered data type, field: value... } or { "resource": name }; each animator
/// plays with its own copy (fields copied one level deep).
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The animator began playing the state (at the start of the transition into it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
    }

    /// <summary>The animator stopped playing the state (at the end of the cross-fade away from it, at once for a cut).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
    }

    /// <summary>This behaviour's copy for one animator.</summary>
    internal StateBehaviour CopyForAnimator() => (StateBehaviour)MemberwiseClone();
}
