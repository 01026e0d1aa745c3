using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Tests.Scenes;

// The fields below are set by scene files, which the compiler cannot see.
#pragma warning disable CS0649

/// <summary>Hook calls of the components of one engine, in order ("create:boot", "destroy:boot").</summary>
internal static class EventTrail
{
    /// <summary>
    /// The table holds its keys weakly, so a list can be freed together with its engine and trails
    /// do not pile up over a long test run.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, List<string>> Trails = new();

    /// <summary>
    /// Makes an empty list on the first call for an engine and returns that same list afterwards.
    /// Callers get the live list, not a copy, so later hooks still add to it.
    /// </summary>
    public static List<string> Of(Engine engine) => Trails.GetOrCreateValue(engine);
}

/// <summary>Records its hooks under its id.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// The hooks read this when they run, so it has to be set before OnCreate, or the trail gets a
    /// bare "create:" entry.
    /// </summary>
    private string _id = "";

    public string Id
    {
        get => _id;
        set => _id = value;
    }

    protected override void OnCreate() => EventTrail.Of(Engine!).Add("create:" + _id);

    protected override void OnEnable() => EventTrail.Of(Engine!).Add("enable:" + _id);

    protected override void OnDestroy() => EventTrail.Of(Engine!).Add("destroy:" + _id);
}

/// <summary>Records in its creation hook whether its references were already set.</summary>
internal sealed class RefChecker : Component
{
    /// <summary>
    /// Readonly keeps C# code from assigning these after construction, so the loader has to set
    /// them by other means than a plain assignment.
    /// </summary>
    private readonly Transform? _target;
    private readonly Probe? _partner;

    public Transform? Target => _target;

    public Probe? Partner => _partner;

    public bool SawReferencesInCreate { get; private set; }

    protected override void OnCreate()
    {
        // Decided inside the hook on purpose: if references were set only after it, the flag would
        // stay false even though both fields end up filled. One missing reference is enough for
        // "refs missing".
        SawReferencesInCreate = _target != null && _partner != null;
        EventTrail.Of(Engine!).Add(SawReferencesInCreate ? "refs set" : "refs missing");
    }
}

/// <summary>Holds a reference that may be an object or one of its components.</summary>
internal sealed class AnyRef : Component
{
    private readonly EngineObject? _target;

    public EngineObject? Target => _target;
}

/// <summary>
/// Members are numbered from zero, so Saw is 2. Inserting or reordering members would change what a
/// file means that gives the value as a number.
/// </summary>
internal enum Hazard
{
    Wall,
    Hole,
    Saw,
}

/// <summary>A colour-like struct built from an array of numbers through its constructor.</summary>
internal readonly struct Tint(float r, float g, float b, float a)
{
    public readonly float R = r, G = g, B = b, A = a;
}

[Serializable]
internal sealed class MoverSettings
{
    public float gain = 1;
    public List<float> curve = new();
}

/// <summary>A data asset type of the resource folder.</summary>
[Serializable]
internal sealed class Tuning
{
    public float speed;
    public List<string> names = new();
    public string intro = "";
    /// <summary>
    /// Refers to its own type, so code that walks the fields has to end the chain at null instead
    /// of following the type for ever.
    /// </summary>
    public Tuning? next;
}

/// <summary>A component with a field of every kind files can set.</summary>
internal sealed class Mover : Component
{
    private readonly float _moveSpeed;
    private readonly int _lives;
    private readonly bool _armed;
    private readonly long _score;
    private readonly double _ratio;
    private readonly string _label = "";
    private readonly Hazard _kind;
    private readonly Hazard _kindByNumber;
    private Vector3 _offset;
    private Vector2 _size;
    private Vector4 _colour;
    private readonly Tint _tint;
    private Quaternion _turn;
    private readonly int[] _steps = [];
    private readonly List<string> _names = new();
    private readonly MoverSettings _settings = new();
    private readonly List<MoverSettings> _waypoints = new();
    /// <summary>
    /// Starts at 5, so that a null set by a file can be told from a field that was left alone.
    /// </summary>
    private readonly int? _maybe = 5;
    private readonly string _note = "";
    private readonly Tuning? _tuning;
    private readonly Transform? _target;
    private readonly SceneObject? _buddy;
    private readonly Probe? _probe;
    private readonly List<Transform> _path = new();
    private readonly ObjectTemplate? _spawn;
    private readonly Transform? _goal;

    public float Speed { get; set; }

    public float MoveSpeed => _moveSpeed;
    public int Lives => _lives;
    public bool Armed => _armed;
    public long Score => _score;
    public double Ratio => _ratio;
    public string Label => _label;
    public Hazard Kind => _kind;
    public Hazard KindByNumber => _kindByNumber;
    public Vector3 Offset => _offset;
    public Vector2 Size => _size;
    public Vector4 Colour => _colour;
    public Tint Tint => _tint;
    public Quaternion Turn => _turn;
    public int[] Steps => _steps;
    public List<string> Names => _names;
    public MoverSettings Settings => _settings;
    public List<MoverSettings> Waypoints => _waypoints;
    public int? Maybe => _maybe;
    public string Note => _note;
    public Tuning? Tuning => _tuning;
    public Transform? Target => _target;
    public SceneObject? Buddy => _buddy;
    public Probe? Probe => _probe;
    public List<Transform> PathPoints => _path;
    public ObjectTemplate? Spawn => _spawn;
    public Transform? Goal => _goal;
}

/// <summary>Two types of one short name, for the registry's ambiguity.</summary>
internal static class Left
{
    internal sealed class Twin : Component;
}

internal static class Right
{
    internal sealed class Twin : Component;
}

/// <summary>
/// Derives from Component but cannot be instantiated, so code that collects component types by base
/// class alone would pick up one it can never create.
/// </summary>
internal abstract class AbstractPart : Component;

/// <summary>
/// The only constructor wants an int, so code that creates a component from nothing but its type
/// has no value to pass.
/// </summary>
internal sealed class NeedsArgument(int value) : Component
{
    public int Value => value;
}
