using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Platform.Physics;

/// <summary>A ball-and-socket joint: the bodies share a pivot and turn freely about it, within an optional swing cone.</summary>
public sealed class BallJoint : Joint
{
    private float _swingLimit = 180f;
    private Vector3 _axis = MathX.Up;

    [NonSerialized] private BallSocket? _socket;
    [NonSerialized] private ConeLimit? _cone;
    [NonSerialized] private JWorld? _world;

    /// <summary>Largest angle in degrees between the two bodies' axes (see <see cref="Axis"/>); 180 leaves them free.</summary>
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
            World?.Rebuild(this);
        }
    }

    /// <summary>The axis, in this object's local space, whose swing away from its start the limit bounds.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.LengthSquared()))
            {
                throw new ArgumentException("The swing axis must be a finite, non-zero vector.", nameof(value));
            }
            _axis = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>The angle in degrees the bodies have swung from their start, or 0 without a limit.</summary>
    public float SwingAngle => _cone != null ? (float)_cone.Angle.Degree : 0f;

    internal override void Build(JWorld world, JBody body, JBody connected, Vector3 pivot)
    {
        _world = world;
        _socket = world.CreateConstraint<BallSocket>(body, connected);
        _socket.Initialize(pivot);
        if (_swingLimit < 180f)
        {
            var axis = Vector3.Normalize(Transform.TransformDirection(_axis));
            _cone = world.CreateConstraint<ConeLimit>(body, connected);
            _cone.Initialize(axis, new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(_swingLimit)));
        }
    }

    internal override void Unbuild()
    {
        if (_world != null && !_world.IsDisposed)
        {
            if (_socket is { IsValid: true })
            {
                _world.Remove(_socket);
            }
            if (_cone is { IsValid: true })
            {
                _world.Remove(_cone);
            }
        }
        _socket = null;
        _cone = null;
        _world = null;
    }
}
