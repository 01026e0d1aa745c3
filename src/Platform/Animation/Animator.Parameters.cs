namespace Platform.Animation;

// Parameters by name or id. A name the controller lacks, or a parameter of another kind, is reported once per
// animator and name, and the call does nothing (a read gives the default).
public sealed partial class Animator
{
    [NonSerialized] private float[] _floats = [];
    [NonSerialized] private bool[] _bools = [];
    [NonSerialized] private HashSet<int>? _warned;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetSwitch(StringToHash(name), true, name, AnimatorParameterType.Trigger);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(int id) => SetSwitch(id, true, null, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => SetSwitch(StringToHash(name), false, name, AnimatorParameterType.Trigger);

    public void ResetTrigger(int id) => SetSwitch(id, false, null, AnimatorParameterType.Trigger);

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    /// <summary>Whether the controller has a parameter of that id.</summary>
    public bool HasParameter(int id) => _plan != null && _plan.IndexOfHash.ContainsKey(id);

    private void SetFloat(int id, float value, string? name)
    {
        var i = Find(id, name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    private float GetFloat(int id, string? name)
    {
        var i = Find(id, name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    private void SetBool(int id, bool value, string? name) => SetSwitch(id, value, name, AnimatorParameterType.Bool);

    private bool GetBool(int id, string? name)
    {
        var i = Find(id, name, null);
        return i >= 0 && _bools[i];
    }

    private void SetSwitch(int id, bool value, string? name, AnimatorParameterType type)
    {
        var i = Find(id, name, type);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    /// <summary>The parameter's index, or -1 (reported once) when there is none of that kind.</summary>
    private int Find(int id, string? name, AnimatorParameterType? type)
    {
        var plan = _plan;
        if (plan == null)
        {
            Warn(id, $"Animator on [{SceneObject?.Path}] has no controller that plays, so parameter [{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}] does nothing");
            return -1;
        }
        if (!plan.IndexOfHash.TryGetValue(id, out var i))
        {
            Warn(id, $"Animator on [{SceneObject.Path}]: controller [{plan.Source.Name}] has no parameter [{name ?? "id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture)}]");
            return -1;
        }
        var actual = plan.Parameters[i].Type;
        var fits = type == null ? actual != AnimatorParameterType.Float : type == actual;
        if (!fits)
        {
            Warn(id, $"Animator on [{SceneObject.Path}]: parameter [{plan.Parameters[i].Name}] of controller [{plan.Source.Name}] is a {Describe(actual)}, not a {(type == null ? "bool or trigger" : Describe(type.Value))}");
            return -1;
        }
        return i;
    }

    private void Warn(int id, string message)
    {
        _warned ??= new HashSet<int>();
        if (_warned.Add(id))
        {
            (Engine?.Log ?? Log.Current).Warning(message + ".");
        }
    }

    private static string Describe(AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Float => "float",
        AnimatorParameterType.Bool => "bool",
        _ => "trigger",
    };

    private void ResetParameters()
    {
        var parameters = _plan!.Parameters;
        if (_floats.Length != parameters.Length)
        {
            _floats = new float[parameters.Length];
            _bools = new bool[parameters.Length];
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _bools[i] = parameters[i].Type == AnimatorParameterType.Bool && parameters[i].DefaultBool;
        }
    }
}
