using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A body the physics step moves. Colliders on its object and on descendants without a body of their own are its
/// shapes. A dynamic body falls, tumbles, stacks and comes to rest, and moves its transform; a kinematic body moves
/// only when code moves its transform, and pushes dynamic bodies out of its way. Both follow their transform when code
/// moves it.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _friction = 0.5f;
    private float _bounciness;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;

    // Bookkeeping of the physics world.
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal JBody? Native;
    [NonSerialized] internal int Depth;
    [NonSerialized] internal Matrix4x4 SyncedWorld;
    [NonSerialized] internal readonly List<Collider> Colliders = new(2);
    [NonSerialized] internal bool MassChanged;

    /// <summary>A kinematic body is moved by code only; turning it off hands the body to the simulation.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            if (!value)
            {
                if (World != null)
                {
                    PhysicsWorld.CheckCanBeDynamic(this);
                }
            }
            _isKinematic = value;
            World?.ApplyMotion(this);
        }
    }

    /// <summary>Mass in kilograms; the inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            }
            _mass = value;
            MassChanged = true;
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native != null)
            {
                Native.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Velocity in world units per second; zero and ignored while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Live != null && !_isKinematic ? Live.Velocity : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = value;
            if (Live != null && !_isKinematic)
            {
                Live.Velocity = value;
                Live.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes; zero and ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Live != null && !_isKinematic ? Live.AngularVelocity : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Live != null && !_isKinematic)
            {
                Live.AngularVelocity = value;
                Live.SetActivationState(true);
            }
        }
    }

    /// <summary>Friction of its contacts, 0 (ice) and up.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be zero or more.");
            }
            _friction = value;
            if (Native != null)
            {
                Native.Friction = value;
            }
        }
    }

    /// <summary>Bounciness of its contacts, from 0 (none) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness runs from 0 to 1.");
            }
            _bounciness = value;
            if (Native != null)
            {
                Native.Restitution = value;
            }
        }
    }

    /// <summary>Share of its velocity lost per step, from 0 to 1.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Damping(value);
            ApplyDamping();
        }
    }

    /// <summary>Share of its angular velocity lost per step, from 0 to 1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Damping(value);
            ApplyDamping();
        }
    }

    /// <summary>Whether the body has come to rest and the simulation skips it until something wakes it.</summary>
    public bool IsSleeping => Live != null && !Live.IsActive;

    /// <summary>Whether the body takes part in physics now (enabled on an active object).</summary>
    public bool IsRegistered => World != null;

    /// <summary>Position of the body in the simulation.</summary>
    public Vector3 Position => Live != null ? Live.Position : Transform.Position;

    /// <summary>Rotation of the body in the simulation.</summary>
    public Quaternion Rotation => Live != null ? Live.Orientation : Transform.Rotation;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Live?.SetActivationState(true);

    /// <summary>Pushes with a force (newtons) over the next step.</summary>
    public void AddForce(Vector3 force)
    {
        CheckFinite(force, nameof(force));
        if (Live != null && !_isKinematic)
        {
            Live.AddForce(force, true);
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        CheckFinite(impulse, nameof(impulse));
        if (Live != null && !_isKinematic)
        {
            Live.ApplyImpulse(impulse, true);
        }
        else if (!_isKinematic)
        {
            _velocity += impulse / _mass;
        }
    }

    /// <summary>Turns with a torque (newton metres about the world axes) over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        CheckFinite(torque, nameof(torque));
        if (Live != null && !_isKinematic)
        {
            Live.Torque += torque;
            Live.SetActivationState(true);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Physics.Register(this);
    }

    protected override void OnDisable()
    {
        Engine?.Physics.Unregister(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Engine?.Physics.Release(this);
        base.OnDestroy();
    }

    /// <summary>The native body while the body takes part in the simulation.</summary>
    private JBody? Live => World != null ? Native : null;

    /// <summary>Copies the settings kept here onto the native body.</summary>
    internal void ApplySettings(JBody native)
    {
        native.AffectedByGravity = _useGravity;
        native.Friction = _friction;
        native.Restitution = _bounciness;
        native.Damping = (_linearDamping, _angularDamping);
    }

    /// <summary>Velocities set before the body joined the simulation.</summary>
    internal (Vector3 Linear, Vector3 Angular) PendingVelocity => (_velocity, _angularVelocity);

    private void ApplyDamping()
    {
        if (Native != null)
        {
            Native.Damping = (_linearDamping, _angularDamping);
        }
    }

    private static float Damping(float value)
    {
        if (!(value >= 0f && value <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Damping runs from 0 to 1.");
        }
        return value;
    }

    private static void CheckFinite(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"{what} must be a finite vector, not {value}.", what);
        }
    }
}
