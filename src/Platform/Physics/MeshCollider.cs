using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A collider shaped like one of the built-in meshes, scaled with the object. It collides triangle by triangle; a
/// convex one uses the hull of the mesh's corners instead, which is what a dynamic body needs.
/// </summary>
public sealed class MeshCollider : Collider
{
    private PrimitiveMesh _mesh = PrimitiveMesh.Box;
    private bool _convex;

    [NonSerialized] private bool _builtConvex;
    [NonSerialized] private PrimitiveMesh _builtMesh;
    [NonSerialized] private ShapePose _builtPose;
    [NonSerialized] private Vector3 _builtScale;
    [NonSerialized] private Vector3 _builtCenter;

    /// <summary>The built-in mesh whose shape this collider takes, usually the one its renderer draws.</summary>
    public PrimitiveMesh Mesh
    {
        get => _mesh;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a built-in mesh.");
            }
            _mesh = value;
            GeometryChanged = true;
        }
    }

    /// <summary>Collide as the convex hull of the mesh; required on a dynamic rigid body.</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            GeometryChanged = true;
        }
    }

    /// <summary>Takes the mesh of a renderer, as a road does from its visible mesh.</summary>
    public void UseMeshOf(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Mesh = renderer.Mesh;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose, Vector3 scale, bool dynamic)
    {
        if (dynamic && !_convex)
        {
            throw new InvalidOperationException(
                $"The mesh collider on [{SceneObject.Name}] is on a dynamic rigid body: set Convex = true, or make the body kinematic.");
        }
        var corners = PrimitiveGeometry.Triangles(_mesh);
        var offset = Center * scale;
        if (_convex)
        {
            var points = new JVector[corners.Length + (_mesh == PrimitiveMesh.Plane ? corners.Length : 0)];
            for (var i = 0; i < corners.Length; i++)
            {
                points[i] = corners[i] * scale;
            }
            if (_mesh == PrimitiveMesh.Plane)
            {
                // A hull needs volume: give the plane a thin underside.
                for (var i = 0; i < corners.Length; i++)
                {
                    points[corners.Length + i] = corners[i] * scale - new Vector3(0f, 0.01f, 0f);
                }
            }
            var hull = new PointCloudShape(points);
            into.Add(Wrap(hull, pose, scale, Quaternion.Identity));
        }
        else
        {
            var vertices = new JVector[corners.Length];
            var indices = new int[corners.Length];
            for (var i = 0; i < corners.Length; i++)
            {
                vertices[i] = pose.Position + Vector3.Transform(corners[i] * scale + offset, pose.Rotation);
                indices[i] = i;
            }
            var mesh = new TriangleMesh(vertices, indices, true);
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                into.Add(new MeshTriangle(mesh, i));
            }
        }
        _builtConvex = _convex;
        _builtMesh = _mesh;
        _builtPose = pose;
        _builtScale = scale;
        _builtCenter = Center;
    }

    internal override bool UpdateShapes(in ShapePose pose, Vector3 scale, bool dynamic)
    {
        if (dynamic && !_convex)
        {
            return false; // building refuses it with the reason
        }
        if (_builtConvex != _convex || _builtMesh != _mesh || _builtCenter != Center ||
            Vector3.DistanceSquared(_builtScale, scale) > 1e-10f)
        {
            return false;
        }
        if (!_convex)
        {
            return !_builtPose.Differs(pose);
        }
        // The hull is wrapped: it only needs to be placed again.
        var count = 0;
        for (var i = 0; i < Shapes.Count; i++)
        {
            if (Shapes[i] is TransformedShape wrap)
            {
                Place(wrap, pose, scale, Quaternion.Identity);
                count++;
            }
        }
        _builtPose = pose;
        return count > 0;
    }
}
