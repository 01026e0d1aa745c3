/*
 * Advances the state machine by a time step and turns the result into a pose. Step enters the
 * first state if needed, moves the clocks, fires events, ends a finished fade, tries transitions,
 * then calls Evaluate and writes the pose. CrossFade and taken transitions meet in
 * StartTransition, while Play cuts straight over; all of them switch state through SetCurrent.
 * Behaviour hooks and events run in the middle of this work and may call back into the animator,
 * so fields are updated before hooks run and the plan is checked again afterwards.
 */
using System.Numerics;

namespace Platform.Animation;

// The state machine: time, transitions, cross-fades, behaviours, events and the pose written each frame.
public sealed partial class Animator
{
    // Just below a state's start time, so that events at its very start fire when it is entered.
    private const float StartEpsilon = 1e-6f;

    [NonSerialized] private bool _bound;
    [NonSerialized] private ControllerPlan? _plan;
    [NonSerialized] private PoseLayout? _layout;
    [NonSerialized] private BoundClip[][] _clips = [];
    [NonSerialized] private StateBehaviour[][] _behaviours = [];
    [NonSerialized] private float[] _weights = [];
    [NonSerialized] private float[] _fromWeights = [];
    [NonSerialized] private float[] _pose = [];
    [NonSerialized] private float[] _fromPose = [];
    [NonSerialized] private float[] _frozen = [];
    [NonSerialized] private int _current;
    /// <summary>
    /// Counted in cycles of the state, not seconds, and not wrapped: 2.5 is halfway through the
    /// third cycle.
    /// </summary>
    [NonSerialized] private float _time;
    /// <summary>
    /// False after a reset, so the default state's enter hooks wait for the next Step.
    /// </summary>
    [NonSerialized] private bool _entered;
    /// <summary>
    /// True until the state's first Step has fired its events.
    /// </summary>
    [NonSerialized] private bool _fresh;
    /// <summary>
    /// The state faded away from; -1 when there is none or when the fade starts from the frozen
    /// pose.
    /// </summary>
    [NonSerialized] private int _from = -1;
    [NonSerialized] private float _fromTime;
    [NonSerialized] private bool _fromFrozen;
    [NonSerialized] private bool _fading;
    [NonSerialized] private float _fadeElapsed;
    [NonSerialized] private float _fadeDuration;
    /// <summary>
    /// Whether _pose holds a sampled pose since the last reset; without one there is nothing to
    /// fade from.
    /// </summary>
    [NonSerialized] private bool _evaluated;

    /// <summary>Whether a cross-fade is in progress.</summary>
    public bool IsInTransition => _fading;

    /// <summary>The state playing (the destination of a cross-fade in progress); default when nothing plays.</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => _plan == null ? default : Info(_current, _time);

    /// <summary>This animator's copy of the first behaviour of type T on the named state (any state when none is named), or null.</summary>
    public T? GetBehaviour<T>(string? stateName = null) where T : StateBehaviour
    {
        // An unbound animator has no behaviour rows, so the loop ends before _plan is touched.
        for (var s = 0; s < _behaviours.Length; s++)
        {
            if (stateName != null && _plan!.States[s].Name != stateName)
            {
                continue;
            }
            foreach (var behaviour in _behaviours[s])
            {
                if (behaviour is T found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Starts the state of that name at once, at <paramref name="normalizedTime"/> (0 = its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var to = StateIndexOrWarn(stateName);
        if (to < 0)
        {
            return;
        }
        StopAll();
        SetCurrent(to);
        // Set last because SetCurrent puts the time back to 0.
        _time = MathF.Max(0, normalizedTime);
    }

    /// <summary>Cross-fades from what plays to the state of that name over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var to = StateIndexOrWarn(stateName);
        if (to >= 0)
        {
            StartTransition(to, MathF.Max(0, duration));
        }
    }

    private int StateIndexOrWarn(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (_plan == null)
        {
            Warn(StringToHash(stateName), $"Animator on [{SceneObject?.Path}] has no controller that plays, so state [{stateName}] cannot start");
            return -1;
        }
        var index = _plan.StateIndex(stateName);
        if (index < 0)
        {
            Warn(StringToHash(stateName), $"Animator on [{SceneObject.Path}]: controller [{_plan.Source.Name}] has no state [{stateName}]");
        }
        return index;
    }

    private void ResetPlayback()
    {
        _current = _plan!.DefaultState;
        _time = 0;
        _entered = false;
        _fresh = true;
        _from = -1;
        _fromFrozen = false;
        _fading = false;
        _evaluated = false;
        // Reads the blend parameter, so ResetParameters must have run first. Filling the weights
        // here lets GetCurrentStateInfo give a length before the first Step.
        ComputeWeights(_current, _weights);
    }

    private void Step(float dt)
    {
        // Kept to notice when a hook or an event has replaced or dropped the plan, which makes the
        // local indices stale.
        var plan = _plan;
        if (plan == null)
        {
            return;
        }
        if (!_entered)
        {
            _entered = true;
            Enter(_current);
        }

        // Time moves on in the state playing, and in the state faded away from.
        var state = _current;
        var cycle = ComputeWeights(state, _weights);
        var before = _time;
        // Dividing by the cycle length turns seconds into cycles: 0.5 s at speed 1 in a 2 s cycle
        // adds 0.25. Negative speed runs backwards and stops at 0.
        _time = MathF.Max(0, _time + dt * StateSpeed(state) / cycle);
        var rootDelta = RootDelta(state, before, _time, _weights);
        FireEvents(state, _fresh ? before - StartEpsilon : before, _time, _weights);
        _fresh = false;
        var fromDelta = Vector3.Zero;
        // A frozen pose has no clock, so it adds no root movement either.
        if (_fading && !_fromFrozen && _from >= 0)
        {
            var fromBefore = _fromTime;
            _fromTime = MathF.Max(0, _fromTime + dt * StateSpeed(_from) / ComputeWeights(_from, _fromWeights));
            fromDelta = RootDelta(_from, fromBefore, _fromTime, _fromWeights);
        }
        if (_fading)
        {
            // The absolute value lets a fade finish even when the animator plays backwards.
            _fadeElapsed += MathF.Abs(dt);
            var w = FadeWeight;
            rootDelta = fromDelta * (1 - w) + rootDelta * w;
            // Ended before transitions are tried, so the state's own transitions can be taken in
            // this same step.
            if (w >= 1)
            {
                EndFade();
            }
        }
        if (_plan != plan)
        {
            return;
        }

        // Tried after the clock moves, so exit times see the new time, and before Evaluate, so a
        // newly entered state shapes this frame's pose.
        TryTransitions(plan);
        if (_plan != plan || !IsActiveAndEnabled)
        {
            // A behaviour or event rebound, disabled or destroyed the animator.
            return;
        }
        Evaluate();
        var layout = _layout!;
        if (ApplyRootMotion && layout.Root != null && rootDelta != Vector3.Zero)
        {
            // The movement is in the object's own facing, so its rotation turns it into the
            // parent's space. The write below then leaves the root out, or it would overwrite this
            // position.
            var t = Transform;
            t.LocalPosition += Vector3.Transform(rootDelta, t.LocalRotation);
        }
        layout.Write(_pose, includeRoot: !ApplyRootMotion);
    }

    /// <summary>
    /// From 0 (all source) to 1 (all destination): 0.1 s into a 0.4 s fade gives 0.25. No duration
    /// counts as finished, which also avoids dividing by zero.
    /// </summary>
    private float FadeWeight => _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    private void TryTransitions(ControllerPlan plan)
    {
        // These may interrupt a fade. While fading, _current is already the destination, so the
        // self test stops a condition that stays true from restarting the fade each step.
        foreach (var t in plan.AnyState)
        {
            if ((t.To != _current || t.CanTransitionToSelf) && Holds(t))
            {
                Take(t);
                return;
            }
        }
        if (_fading)
        {
            return;
        }
        foreach (var t in plan.States[_current].Transitions)
        {
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Holds(TransitionPlan t)
    {
        // As time does not wrap, an exit time of 0.9 stays satisfied in later cycles.
        if (t.HasExitTime && _time < t.ExitTime)
        {
            return false;
        }
        // Conditions must hold together; with none, the exit time alone decides.
        foreach (var c in t.Conditions)
        {
            var holds = c.Mode switch
            {
                AnimatorConditionMode.True => _bools[c.Parameter],
                AnimatorConditionMode.False => !_bools[c.Parameter],
                AnimatorConditionMode.Greater => _floats[c.Parameter] > c.Threshold,
                _ => _floats[c.Parameter] < c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Take(TransitionPlan t)
    {
        // The triggers it tested are used up.
        foreach (var c in t.Conditions)
        {
            if (c.IsTrigger)
            {
                _bools[c.Parameter] = false;
            }
        }
        // Comes after the triggers are cleared, so a trigger set by a hook run from here survives.
        StartTransition(t.To, t.Duration);
    }

    private void StartTransition(int to, float duration)
    {
        if (_plan == null)
        {
            return;
        }
        // A cut: the old state's exit hooks run before the new state's enter hooks.
        if (duration <= 0 || !_evaluated)
        {
            StopAll();
            SetCurrent(to);
            return;
        }
        if (_fading)
        {
            // Interrupted: fade on from the pose as it stands; both states it mixed stop playing.
            Array.Copy(_pose, _frozen, _pose.Length);
            StopAll();
            // Set after StopAll, which clears it.
            _fromFrozen = true;
            _from = -1;
        }
        else
        {
            // The old state keeps playing through the fade, and its exit hooks wait until the fade
            // ends. Swapping the weight buffers hands it its own weights, since SetCurrent refills
            // _weights.
            _from = _current;
            _fromTime = _time;
            _fromFrozen = false;
            (_weights, _fromWeights) = (_fromWeights, _weights);
        }
        _fading = true;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        // Last, so enter hooks already see the fade in progress.
        SetCurrent(to);
    }

    /// <summary>Everything playing stops: the state faded from (if live) and the current state, with their exit hooks.</summary>
    private void StopAll()
    {
        // What was playing is noted and the fields cleared before any hook runs, so a hook that
        // starts another state cannot make these states exit twice.
        var from = _fading && !_fromFrozen ? _from : -1;
        var current = _entered ? _current : -1;
        _fading = false;
        _from = -1;
        _fromFrozen = false;
        _entered = false;
        if (from >= 0)
        {
            Exit(from, _fromTime);
        }
        if (current >= 0)
        {
            Exit(current, _time);
        }
    }

    private void EndFade()
    {
        var from = !_fromFrozen ? _from : -1;
        _fading = false;
        _from = -1;
        _fromFrozen = false;
        if (from >= 0)
        {
            Exit(from, _fromTime);
        }
    }

    private void SetCurrent(int to)
    {
        _current = to;
        _time = 0;
        _fresh = true;
        _entered = true;
        ComputeWeights(to, _weights);
        Enter(to);
    }

    /// <summary>
    /// A behaviour that throws is logged and the remaining ones are still told.
    /// </summary>
    private void Enter(int state)
    {
        var info = Info(state, _time);
        foreach (var behaviour in _behaviours[state])
        {
            try
            {
                behaviour.OnStateEnter(this, info);
            }
            catch (Exception e)
            {
                (Engine?.Log ?? Log.Current).Exception(e);
            }
        }
    }

    private void Exit(int state, float time)
    {
        // An earlier exit hook may have unbound the animator or bound a smaller controller,
        // leaving this index out of range.
        if (state >= _behaviours.Length)
        {
            return;
        }
        var info = Info(state, time);
        foreach (var behaviour in _behaviours[state])
        {
            try
            {
                behaviour.OnStateExit(this, info);
            }
            catch (Exception e)
            {
                (Engine?.Log ?? Log.Current).Exception(e);
            }
        }
    }

    private AnimatorStateInfo Info(int state, float time)
    {
        var plan = _plan!.States[state];
        var clips = _clips[state];
        // A state without clips reports a length of 1 second and no looping.
        var length = clips.Length == 0 ? 1f : CycleOf(state, _weights);
        return new AnimatorStateInfo(plan.Name, plan.Hash, time, length, clips.Length > 0 && clips[0].Loop);
    }
}
