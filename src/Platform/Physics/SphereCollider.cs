using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere; its radius grows with the largest of the object's scale axes.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [NonSerialized] private SphereShape? _sphere;
    [NonSerialized] private TransformedShape? _wrap;

    /// <summary>Radius in the object's local units; takes effect at the next physics step.</summary>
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

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => Positive(_radius * MaxAxis(Transform.LossyScale));

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose, Vector3 scale, bool dynamic)
    {
        _sphere = new SphereShape(Positive(_radius * MaxAxis(scale)));
        _wrap = Wrap(_sphere, pose, scale, Quaternion.Identity);
        into.Add(_wrap);
    }

    internal override bool UpdateShapes(in ShapePose pose, Vector3 scale, bool dynamic)
    {
        if (_sphere == null || _wrap == null)
        {
            return false;
        }
        _sphere.Radius = Positive(_radius * MaxAxis(scale));
        Place(_wrap, pose, scale, Quaternion.Identity);
        return true;
    }

    internal static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
