using System.Numerics;

namespace Platform.Effects;

/// <summary>
/// Explodes scene objects into fragments: it hides the object and throws boxes that split the object's mesh bounds,
/// in its colour, outward and up, spinning; they fall, collide with the ground and fade out after a couple of
/// seconds, outliving the exploded object. Fragments come from a pool made when the service is created, so an
/// explosion allocates nothing. One per engine, reached as <see cref="Engine.Fracture"/>, surviving scene loads.
/// </summary>
public sealed partial class MeshFracture : Component
{
    /// <summary>The name of the object that holds the service and its fragments.</summary>
    public const string ObjectName = "MeshFracture";

    private int _poolSize = 192;

    [NonSerialized] private Fragment[] _fragments = [];
    [NonSerialized] private int[] _free = [];
    [NonSerialized] private int _freeCount;
    [NonSerialized] private int[] _live = [];
    [NonSerialized] private int _liveCount;

    /// <summary>Number of fragments made ahead of time; an explosion needing more takes the oldest flying ones.</summary>
    public int PoolSize
    {
        get => _poolSize;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The pool needs at least one fragment.");
            }
            if (_fragments.Length > 0 && value != _fragments.Length)
            {
                throw new InvalidOperationException("The fragment pool is made already; set its size before the service wakes.");
            }
            _poolSize = value;
        }
    }

    /// <summary>Edge of a fragment in world units; the bounds are split into about this size, at most 4 per axis.</summary>
    public float FragmentSize { get; set; } = 0.3f;

    /// <summary>Outward speed of the fragments, in units per second.</summary>
    public float Force { get; set; } = 4f;

    /// <summary>Upward speed added to every fragment, in units per second.</summary>
    public float UpForce { get; set; } = 4f;

    /// <summary>Largest spin of a fragment about each axis, in radians per second.</summary>
    public float Spin { get; set; } = 10f;

    /// <summary>Seconds a fragment stays fully visible.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Seconds it then takes to fade out and return to the pool.</summary>
    public float FadeTime { get; set; } = 0.75f;

    /// <summary>Layer of the fragments, for the layer collision matrix.</summary>
    public int Layer { get; set; } = PhysicsLayers.Default;

    /// <summary>Fragments flying or fading now.</summary>
    public int ActiveFragments => _liveCount;

    /// <summary>Fragments waiting in the pool.</summary>
    public int FreeFragments => _freeCount;

    /// <summary>Hides <paramref name="target"/> and throws its fragments; an object already gone is skipped.</summary>
    public void Explode(SceneObject target)
    {
        if (!Exists(target) || !target.ActiveInHierarchy)
        {
            return;
        }
        var engine = Engine ?? throw new InvalidOperationException("The fracture service is not part of a running engine.");
        var renderer = target.GetComponent<MeshRenderer>() ?? target.GetComponentInChildren<MeshRenderer>();
        var frame = renderer != null ? renderer.Transform : target.Transform;
        var extents = renderer != null ? Extents(renderer.Mesh) : Vector3.One;
        var color = renderer?.SharedMaterial?.Color ?? Color.White;
        var world = frame.LocalToWorld;
        var rotation = frame.Rotation;
        var scale = Abs(frame.LossyScale);
        var size = extents * scale;
        var centre = Vector3.Transform(Vector3.Zero, world);
        var pieces = new Vector3(Count(size.X), Count(size.Y), Count(size.Z));
        target.SetActive(false);

        var random = engine.Random;
        var cell = size / pieces;
        for (var x = 0; x < (int)pieces.X; x++)
        {
            for (var y = 0; y < (int)pieces.Y; y++)
            {
                for (var z = 0; z < (int)pieces.Z; z++)
                {
                    var local = (new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) / pieces - new Vector3(0.5f)) * extents;
                    var position = Vector3.Transform(local, world);
                    var outward = position - centre;
                    outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.Normalize(new Vector3(random.Range(-1f, 1f), 0.5f, random.Range(-1f, 1f)));
                    var velocity = outward * Force * random.Range(0.7f, 1.3f) + MathX.Up * UpForce * random.Range(0.6f, 1.3f);
                    var spin = new Vector3(random.Range(-Spin, Spin), random.Range(-Spin, Spin), random.Range(-Spin, Spin));
                    Launch(position, rotation, cell * 0.94f, color, velocity, spin);
                }
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        BuildPool();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var dt = Engine?.Time.DeltaTime ?? 0f;
        for (var i = _liveCount - 1; i >= 0; i--)
        {
            var index = _live[i];
            ref var f = ref _fragments[index];
            f.Age += dt;
            if (f.Age < Lifetime)
            {
                continue;
            }
            var fade = FadeTime > 0f ? (f.Age - Lifetime) / FadeTime : 1f;
            if (fade >= 1f)
            {
                Retire(i);
                continue;
            }
            FragmentTint.Set(f.Renderer, f.Color.WithAlpha(f.Color.A * (1f - fade)));
        }
    }

    /// <summary>How many pieces a side of this length splits into.</summary>
    private float Count(float length) => Math.Clamp(MathF.Round(length / MathF.Max(FragmentSize, 0.01f)), 1f, 4f);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The local size of a built-in mesh's bounds.</summary>
    private static Vector3 Extents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => new Vector3(1f, 2f, 1f),
        PrimitiveMesh.Plane => new Vector3(10f, 0.05f, 10f),
        _ => Vector3.One,
    };
}
