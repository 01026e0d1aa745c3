using System.Numerics;

namespace Platform.Effects;

/// <summary>
/// Ragdoll of a hierarchy. While active, every object below the puppet's with a mesh renderer is a dynamic body
/// shaped by its primitive and scale, tied to the nearest part above it by a ball joint at the pivot where its branch
/// leaves that part (parts with no part above are tied to the first part). On activation the parts take the velocity
/// of the rigid body on the puppet's object or above, which turns kinematic so that it stays put. An animator must
/// leave the parts alone while <see cref="IsActive"/> (see <see cref="ControlsPose"/> and <see cref="ModeChanged"/>).
/// </summary>
public sealed class PhysicsPuppet : Component
{
    private PuppetMode _mode;
    private float _partMass = 1f;
    private float _swingLimit = 75f;

    [NonSerialized] private readonly List<Part> _parts = new();
    [NonSerialized] private RigidBody? _source;
    [NonSerialized] private bool _sourceWasKinematic;
    [NonSerialized] private bool _started;

    /// <summary>Raised after the puppet has switched its parts to the simulation or back.</summary>
    public event Action<PhysicsPuppet>? ModeChanged;

    /// <summary>Disabled while the character lives, active after its death.</summary>
    public PuppetMode Mode
    {
        get => _mode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A puppet mode is Disabled or Active.");
            }
            if (_mode == value)
            {
                return;
            }
            _mode = value;
            if (IsActiveAndEnabled)
            {
                Apply();
            }
        }
    }

    /// <summary>Mass of each part in kilograms.</summary>
    public float PartMass
    {
        get => _partMass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A part's mass must be positive and finite.");
            }
            _partMass = value;
        }
    }

    /// <summary>How far in degrees a part may swing away from its parent's pose at the joint.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!(value > 0f && value <= 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A swing limit runs from just above 0 to 180 degrees.");
            }
            _swingLimit = value;
        }
    }

    /// <summary>Whether the parts are bodies in the simulation now.</summary>
    public bool IsActive => _parts.Count > 0;

    /// <summary>The bodies of the parts while active, the first part first.</summary>
    public IEnumerable<RigidBody> Bodies
    {
        get
        {
            foreach (var part in _parts)
            {
                yield return part.Body;
            }
        }
    }

    /// <summary>Whether an active puppet above (or on) <paramref name="transform"/> owns its pose, so nothing else should set it.</summary>
    public static bool ControlsPose(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PhysicsPuppet { IsActive: true })
                {
                    return true;
                }
            }
        }
        return false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // At wake the parts below may not have woken yet: a puppet active from the start builds on its first frame.
        if (_started)
        {
            Apply();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        _started = true;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (IsActive)
        {
            TearDown(raise: false);
        }
        base.OnDestroy();
    }

    private void Apply()
    {
        if (_mode == PuppetMode.Active && !IsActive)
        {
            Build();
        }
        else if (_mode == PuppetMode.Disabled && IsActive)
        {
            TearDown(raise: true);
        }
    }

    private void Build()
    {
        var renderers = new List<MeshRenderer>();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.GetComponentsInChildren(renderers);
        }
        if (renderers.Count == 0)
        {
            Engine?.Log.Warning($"[PhysicsPuppet] [{SceneObject.Name}] has no parts: no mesh renderer below it.");
            return;
        }

        _source = SceneObject.GetComponentInParent<RigidBody>();
        var velocity = Vector3.Zero;
        var spin = Vector3.Zero;
        var centre = Vector3.Zero;
        if (_source != null)
        {
            velocity = _source.Velocity;
            spin = _source.AngularVelocity;
            centre = _source.Transform.Position;
            _sourceWasKinematic = _source.IsKinematic;
            _source.Velocity = Vector3.Zero;
            _source.IsKinematic = true;
        }

        foreach (var renderer in renderers)
        {
            var obj = renderer.SceneObject;
            var body = obj.AddComponent<RigidBody>();
            body.Mass = _partMass;
            body.AngularDamping = 0.05f;
            body.LinearDamping = 0.01f;
            body.Velocity = velocity + Vector3.Cross(spin, obj.Transform.Position - centre);
            var collider = AddCollider(obj, renderer.Mesh);
            _parts.Add(new Part(obj, body, collider));
        }

        var physics = Engine!.Physics;
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (i > 0)
            {
                part.Joint = Tie(part);
            }
            for (var j = 0; j < i; j++)
            {
                physics.IgnoreCollision(part.Collider, _parts[j].Collider);
            }
        }
        ModeChanged?.Invoke(this);
    }

    /// <summary>Ties a part to the nearest part above it, or to the first part, at the pivot where its branch leaves it.</summary>
    private BallJoint Tie(Part part)
    {
        var branch = part.Object.Transform;
        Part? parent = null;
        for (var t = branch.Parent; t != null && t != Transform; t = t.Parent)
        {
            parent = Find(t.SceneObject);
            if (parent != null)
            {
                break;
            }
            branch = t;
        }
        parent ??= _parts[0];
        var pivot = branch.Position;
        var joint = part.Object.AddComponent<BallJoint>();
        joint.ConnectedBody = parent.Body;
        joint.Anchor = part.Object.Transform.InverseTransformPoint(pivot);
        var along = part.Object.Transform.Position - pivot;
        joint.Axis = along.LengthSquared() > 1e-6f ? part.Object.Transform.InverseTransformDirection(Vector3.Normalize(along)) : MathX.Up;
        joint.SwingLimit = _swingLimit;
        return joint;
    }

    private Part? Find(SceneObject obj)
    {
        foreach (var part in _parts)
        {
            if (part.Object == obj)
            {
                return part;
            }
        }
        return null;
    }

    private static Collider AddCollider(SceneObject obj, PrimitiveMesh mesh)
    {
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                return obj.AddComponent<SphereCollider>();
            case PrimitiveMesh.Capsule:
            case PrimitiveMesh.Cylinder:
                return obj.AddComponent<CapsuleCollider>();
            case PrimitiveMesh.Plane:
                var plane = obj.AddComponent<BoxCollider>();
                plane.Size = new Vector3(10f, 0.02f, 10f);
                return plane;
            default:
                return obj.AddComponent<BoxCollider>();
        }
    }

    private void TearDown(bool raise)
    {
        var physics = Engine?.Physics;
        for (var i = _parts.Count - 1; i >= 0; i--)
        {
            var part = _parts[i];
            for (var j = 0; j < i; j++)
            {
                physics?.IgnoreCollision(part.Collider, _parts[j].Collider, ignore: false);
            }
            DestroyImmediate(part.Joint);
            DestroyImmediate(part.Collider);
            DestroyImmediate(part.Body);
        }
        _parts.Clear();
        if (Exists(_source))
        {
            _source!.IsKinematic = _sourceWasKinematic;
        }
        _source = null;
        if (raise)
        {
            ModeChanged?.Invoke(this);
        }
    }

    /// <summary>One part: its object and the components the puppet added to it.</summary>
    private sealed class Part
    {
        public Part(SceneObject obj, RigidBody body, Collider collider)
        {
            Object = obj;
            Body = body;
            Collider = collider;
        }

        public SceneObject Object { get; }

        public RigidBody Body { get; }

        public Collider Collider { get; }

        public BallJoint? Joint { get; set; }
    }
}
