using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A capsule: a cylinder with half-sphere ends, its height counting the ends, along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    [NonSerialized] private CapsuleShape? _capsule;
    [NonSerialized] private TransformedShape? _wrap;

    /// <summary>Radius in local units, scaled by the larger of the two axes across the capsule.</summary>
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

    /// <summary>Full height including both ends, in local units along <see cref="Direction"/>.</summary>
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

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged = true;
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose, Vector3 scale, bool dynamic)
    {
        var (radius, length) = Dimensions(_radius, _height, _direction, scale);
        _capsule = new CapsuleShape(radius, length);
        _wrap = Wrap(_capsule, pose, scale, AxisRotation(_direction));
        into.Add(_wrap);
    }

    internal override bool UpdateShapes(in ShapePose pose, Vector3 scale, bool dynamic)
    {
        if (_capsule == null || _wrap == null)
        {
            return false;
        }
        var (radius, length) = Dimensions(_radius, _height, _direction, scale);
        _capsule.Radius = radius;
        _capsule.Length = length;
        Place(_wrap, pose, scale, AxisRotation(_direction));
        return true;
    }

    /// <summary>World radius and length of the straight part for a capsule of the given local size and scale.</summary>
    internal static (float Radius, float Length) Dimensions(float radius, float height, CapsuleAxis axis, Vector3 scale)
    {
        var (along, across1, across2) = axis switch
        {
            CapsuleAxis.X => (scale.X, scale.Y, scale.Z),
            CapsuleAxis.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var r = Positive(radius * MathF.Max(MathF.Abs(across1), MathF.Abs(across2)));
        var h = MathF.Abs(height * along);
        return (r, MathF.Max(0f, h - 2f * r));
    }

    /// <summary>The turn that lays the native capsule (along Y) onto the chosen axis.</summary>
    internal static Quaternion AxisRotation(CapsuleAxis axis) => axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
