using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// Moves its object by a displacement, colliding as an upright capsule: it slides along walls and rails, stands on
/// the ground, and falls where there is none. Touching a collider that is part of a rigid body (kinematic or
/// dynamic) raises the collision hook on both objects once per touch. It blocks dynamic bodies like a kinematic body,
/// is hit by rays, and never takes part in triggers.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 5;

    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.02f;

    [NonSerialized] private CapsuleShape? _capsule;
    [NonSerialized] private TransformedShape? _wrap;
    [NonSerialized] private List<Collider> _touched = new(8);
    [NonSerialized] private List<Collider> _touchedBefore = new(8);
    [NonSerialized] private readonly List<Collider> _contacts = new(8);
    [NonSerialized] private readonly List<Vector3> _contactNormals = new(8);

    /// <summary>Radius of the capsule in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            CheckFinite(value, nameof(Radius));
            _radius = value;
            GeometryChanged = true;
        }
    }

    /// <summary>Full height of the capsule, ends included, in local units.</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckFinite(value, nameof(Height));
            _height = value;
            GeometryChanged = true;
        }
    }

    /// <summary>Steepest slope in degrees that counts as ground to stand on.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!(value >= 0f && value <= 90f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A slope limit runs from 0 to 90 degrees.");
            }
            _slopeLimit = value;
        }
    }

    /// <summary>The gap kept between the capsule and what it touches, so that it slides instead of sticking.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set
        {
            if (!(value > 0f && value < 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A skin width is a small positive distance, below 1.");
            }
            _skinWidth = value;
        }
    }

    /// <summary>
    /// Whether the mover walks into dynamic bodies instead of stopping at them; the physics step then shoves them out
    /// of the capsule's way (kinematic bodies and static colliders still stop it).
    /// </summary>
    public bool PushesBodies { get; set; }

    /// <summary>Whether the last move ended standing on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Which sides touched something during the last move.</summary>
    public CollisionSides CollisionSides { get; private set; }

    /// <summary>The displacement actually made by the last move, divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), stopped and deflected by blocking colliders; returns the sides
    /// that touched something.
    /// </summary>
    public CollisionSides Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            throw new ArgumentException($"A move must be a finite displacement, not {motion}.", nameof(motion));
        }
        var world = World ?? throw new InvalidOperationException(
            $"The character mover on [{SceneObject.Name}] is disabled or its object inactive: enable it before moving it.");
        var t = Transform;
        var rotation = t.Rotation;
        var scale = PhysicsWorld.ScaleOf(t.LocalToWorld);
        var (radius, length) = CapsuleCollider.Dimensions(_radius, _height, CapsuleAxis.Y, scale);
        var half = length * 0.5f;
        var start = t.Position;
        var offset = Vector3.Transform(Center * scale, rotation);
        var position = start + offset;
        var up = Vector3.Transform(MathX.Up, rotation);
        var groundCos = MathF.Cos(_slopeLimit * MathX.Deg2Rad);
        var flags = CollisionSides.None;
        _touched.Clear();

        flags |= Unstick(world, radius, half, rotation, ref position, up, groundCos);
        var remaining = motion;
        for (var slide = 0; slide < MaxSlides && remaining.LengthSquared() > 1e-12f; slide++)
        {
            if (!world.SweepCapsule(this, radius, half, rotation, position, remaining, out var hit, out var normal, out var fraction))
            {
                position += remaining;
                break;
            }
            if (fraction <= 0f || normal.LengthSquared() < 1e-12f)
            {
                // Already touching: step out, and slide along every surface it touches.
                flags |= Unstick(world, radius, half, rotation, ref position, up, groundCos);
                var deflected = false;
                for (var i = 0; i < _contactNormals.Count; i++)
                {
                    var into = Vector3.Dot(remaining, _contactNormals[i]);
                    if (into < 0f)
                    {
                        remaining -= _contactNormals[i] * into;
                        deflected = true;
                    }
                }
                if (!deflected)
                {
                    break;
                }
                continue;
            }
            var surface = -Vector3.Normalize(normal);
            position += remaining * fraction + surface * _skinWidth;
            flags |= Classify(surface, up, groundCos);
            AddTouch(hit!);
            remaining *= 1f - fraction;
            remaining -= surface * Vector3.Dot(remaining, surface);
        }
        flags |= Unstick(world, radius, half, rotation, ref position, up, groundCos);

        t.Position = position - offset;
        PhysicsWorld.Moved(this);
        var dt = Engine?.Time.DeltaTime ?? 0f;
        Velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        CollisionSides = flags;
        IsGrounded = (flags & CollisionSides.Below) != 0;
        RaiseNewTouches(world, position, radius);
        return flags;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose, Vector3 scale, bool dynamic)
    {
        var (radius, length) = CapsuleCollider.Dimensions(_radius, _height, CapsuleAxis.Y, scale);
        _capsule = new CapsuleShape(radius, length);
        _wrap = Wrap(_capsule, pose, scale, Quaternion.Identity);
        into.Add(_wrap);
    }

    internal override bool UpdateShapes(in ShapePose pose, Vector3 scale, bool dynamic)
    {
        if (_capsule == null || _wrap == null)
        {
            return false;
        }
        var (radius, length) = CapsuleCollider.Dimensions(_radius, _height, CapsuleAxis.Y, scale);
        _capsule.Radius = radius;
        _capsule.Length = length;
        Place(_wrap, pose, scale, Quaternion.Identity);
        return true;
    }

    /// <summary>Forgets what it touched, so that touching it again after rejoining counts as new.</summary>
    internal void ForgetTouches()
    {
        _touched.Clear();
        _touchedBefore.Clear();
    }

    private static CollisionSides Classify(Vector3 surface, Vector3 up, float groundCos)
    {
        if (surface.LengthSquared() < 1e-12f)
        {
            return CollisionSides.None;
        }
        var along = Vector3.Dot(Vector3.Normalize(surface), up);
        if (along >= groundCos - 1e-4f)
        {
            return CollisionSides.Below;
        }
        return along <= -0.7f ? CollisionSides.Above : CollisionSides.Sides;
    }

    private void AddTouch(Collider c)
    {
        if (!_touched.Contains(c))
        {
            _touched.Add(c);
        }
    }

    /// <summary>Steps out of what the capsule overlaps, to the skin's distance; notes what it touches and on which side.</summary>
    private CollisionSides Unstick(PhysicsWorld world, float radius, float half, Quaternion rotation, ref Vector3 position, Vector3 up, float groundCos)
    {
        _contacts.Clear();
        _contactNormals.Clear();
        world.Depenetrate(this, radius, half, rotation, ref position, _skinWidth, _contacts, _contactNormals);
        var flags = CollisionSides.None;
        for (var i = 0; i < _contacts.Count; i++)
        {
            flags |= Classify(_contactNormals[i], up, groundCos);
            AddTouch(_contacts[i]);
        }
        return flags;
    }

    /// <summary>Raises the collision hook for each body newly touched, on the mover's object and on the other's.</summary>
    private void RaiseNewTouches(PhysicsWorld world, Vector3 centre, float radius)
    {
        for (var i = 0; i < _touched.Count; i++)
        {
            var other = _touched[i];
            if (other.AttachedRigidBody == null || _touchedBefore.Contains(other))
            {
                continue;
            }
            var towards = other.Transform.Position - centre;
            var normal = towards.LengthSquared() > 1e-12f ? -Vector3.Normalize(towards) : Vector3.Zero;
            var point = centre - normal * radius;
            var relative = Velocity - (other.AttachedRigidBody?.Velocity ?? Vector3.Zero);
            world.RaiseCollision(this, other, point, normal, relative);
            world.RaiseCollision(other, this, point, -normal, -relative);
        }
        (_touched, _touchedBefore) = (_touchedBefore, _touched);
        _touched.Clear();
    }
}
