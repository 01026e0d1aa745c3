namespace Platform.Animation;

/// <summary>
/// A state machine for animators: parameters, states, transitions between them and from any state, and the state
/// it starts in. A data asset ({ "type": "AnimatorController", ... } in the resource folder) or built in code; it is
/// checked when read from a file and when an animator first uses it.
/// </summary>
public sealed class AnimatorController : IValidatedAsset
{
    [NonSerialized] private ControllerPlan? _plan;

    public string Name { get; set; } = "Controller";

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Transitions tried from whatever state plays, before the state's own, in order.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; set; } = new();

    /// <summary>The state an animator starts in; empty for the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Adds a parameter; returns the controller for chaining.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultFloat = 0, bool defaultBool = false)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = type, DefaultFloat = defaultFloat, DefaultBool = defaultBool });
        _plan = null;
        return this;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (none for an empty state) and returns it.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState { Name = name, Clip = clip };
        States.Add(state);
        _plan = null;
        return state;
    }

    /// <summary>Checks every name the controller uses and the kinds of its conditions; builds its plan afresh.</summary>
    public void Validate()
    {
        _plan = null;
        _plan = ControllerPlan.Build(this);
    }

    /// <summary>The checked plan, built once; a fault throws <see cref="AssetValidationException"/>.</summary>
    internal ControllerPlan Plan => _plan ??= ControllerPlan.Build(this);

    public override string ToString() => Name;
}
