using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A box, sized in the object's local axes and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [NonSerialized] private BoxShape? _box;
    [NonSerialized] private TransformedShape? _wrap;

    /// <summary>Full extents along the local axes; takes effect at the next physics step.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckFinite(value, nameof(Size));
            _size = value;
            GeometryChanged = true;
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose, Vector3 scale, bool dynamic)
    {
        _box = new BoxShape(Extents(scale));
        _wrap = Wrap(_box, pose, scale, Quaternion.Identity);
        into.Add(_wrap);
    }

    internal override bool UpdateShapes(in ShapePose pose, Vector3 scale, bool dynamic)
    {
        if (_box == null || _wrap == null)
        {
            return false;
        }
        _box.Size = Extents(scale);
        Place(_wrap, pose, scale, Quaternion.Identity);
        return true;
    }

    private Vector3 Extents(Vector3 scale) =>
        new(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
}
