using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// One triangle of a mesh collider whose ray test counts a ray that lands on an edge or a corner as a hit. A plain
/// triangle test misses a ray through an edge shared by two triangles (or two pieces laid side by side) when rounding
/// puts it a hair outside both: a ray straight down on a seam of the road would find no ground.
/// </summary>
internal sealed class MeshTriangle(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    // How far outside its edges, as a share of the triangle's own coordinates, a ray still hits.
    private const float EdgeTolerance = 1e-5f;

    /// <summary>The ray's hit on the triangle's front face, edges and corners included; back faces are passed.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var triangle = Mesh.Indices[Index];
        var a = Mesh.Vertices[triangle.IndexA];
        var ab = Mesh.Vertices[triangle.IndexB] - a;
        var ac = Mesh.Vertices[triangle.IndexC] - a;
        var face = JVector.Cross(ab, ac);
        var facing = JVector.Dot(direction, face);
        if (facing >= 0f)
        {
            // Parallel, or from behind.
            return false;
        }
        var toOrigin = origin - a;
        var t = -JVector.Dot(toOrigin, face) / facing;
        if (t < 0f)
        {
            return false;
        }
        // Barycentric coordinates of the point where the ray meets the triangle's plane.
        var q = JVector.Cross(direction, toOrigin);
        var v = JVector.Dot(ac, q) / facing;
        var w = -JVector.Dot(ab, q) / facing;
        if (v < -EdgeTolerance || w < -EdgeTolerance || v + w > 1f + EdgeTolerance)
        {
            return false;
        }
        lambda = t;
        normal = JVector.Normalize(face);
        return true;
    }
}
