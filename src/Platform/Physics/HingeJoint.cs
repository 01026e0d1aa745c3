using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using NativeHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Platform.Physics;

/// <summary>A hinge: the bodies share a pivot and turn about one axis only, optionally between two angles.</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private float _minAngle = -90f;
    private float _maxAngle = 90f;

    [NonSerialized] private NativeHinge? _hinge;
    [NonSerialized] private JWorld? _world;

    /// <summary>The turning axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.LengthSquared()))
            {
                throw new ArgumentException("The hinge axis must be a finite, non-zero vector.", nameof(value));
            }
            _axis = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>Whether the turn is held between <see cref="MinAngle"/> and <see cref="MaxAngle"/>.</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>Lowest angle in degrees from the starting pose, -180 to 0.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            if (!(value >= -180f && value <= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The lowest hinge angle runs from -180 to 0 degrees.");
            }
            _minAngle = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>Highest angle in degrees from the starting pose, 0 to 180.</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            if (!(value >= 0f && value <= 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The highest hinge angle runs from 0 to 180 degrees.");
            }
            _maxAngle = value;
            World?.Rebuild(this);
        }
    }

    /// <summary>The current angle in degrees about the axis from the starting pose.</summary>
    public float Angle => _hinge != null && _hinge.HingeAngle.IsValid ? (float)_hinge.HingeAngle.Angle.Degree : 0f;

    internal override void Build(JWorld world, JBody body, JBody connected, Vector3 pivot)
    {
        var axis = Vector3.Normalize(Transform.TransformDirection(_axis));
        var limit = _useLimits
            ? new AngularLimit(JAngle.FromDegree(_minAngle), JAngle.FromDegree(_maxAngle))
            : AngularLimit.Full;
        _world = world;
        // The connected body goes first so that the angle turns with this object's body.
        _hinge = new NativeHinge(world, connected, body, pivot, axis, limit, JointDrive.None);
    }

    internal override void Unbuild()
    {
        if (_hinge != null && _world is { IsDisposed: false } && _hinge.HingeAngle.IsValid)
        {
            _hinge.Remove();
        }
        _hinge = null;
        _world = null;
    }
}
