using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The triangles of the built-in meshes in their local space, as the rendering model sizes them: a 1-unit box, a
/// sphere of diameter 1, a capsule and a cylinder of diameter 1 and height 2 along Y, a 10 × 10 plane facing up.
/// Triangles wind counter-clockwise seen from outside (their cross product points out).
/// </summary>
internal static class PrimitiveGeometry
{
    private const int Rings = 10;
    private const int Slices = 14;

    private static readonly Vector3[][] Cache = new Vector3[Enum.GetValues<PrimitiveMesh>().Length][];

    /// <summary>The triangle corners of a mesh, three per triangle; the array is shared, do not change it.</summary>
    internal static Vector3[] Triangles(PrimitiveMesh mesh)
    {
        var slot = (int)mesh;
        if ((uint)slot >= (uint)Cache.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Not a built-in mesh.");
        }
        return Cache[slot] ??= Build(mesh);
    }

    private static Vector3[] Build(PrimitiveMesh mesh)
    {
        var list = new List<Vector3>();
        switch (mesh)
        {
            case PrimitiveMesh.Box:
                Box(list);
                break;
            case PrimitiveMesh.Sphere:
                Round(list, 0.5f, 0f);
                break;
            case PrimitiveMesh.Capsule:
                Round(list, 0.5f, 0.5f);
                break;
            case PrimitiveMesh.Cylinder:
                Cylinder(list, 0.5f, 1f);
                break;
            default:
                Quad(list, new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5));
                break;
        }
        return list.ToArray();
    }

    private static void Box(List<Vector3> list)
    {
        const float h = 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = new Vector3((i & 1) != 0 ? h : -h, (i & 2) != 0 ? h : -h, (i & 4) != 0 ? h : -h);
        }
        Quad(list, c[0], c[2], c[3], c[1]); // -Z
        Quad(list, c[4], c[5], c[7], c[6]); // +Z
        Quad(list, c[0], c[4], c[6], c[2]); // -X
        Quad(list, c[1], c[3], c[7], c[5]); // +X
        Quad(list, c[0], c[1], c[5], c[4]); // -Y
        Quad(list, c[2], c[6], c[7], c[3]); // +Y
    }

    /// <summary>A sphere of <paramref name="radius"/> split at the equator and pulled apart by 2 × <paramref name="half"/>.</summary>
    private static void Round(List<Vector3> list, float radius, float half)
    {
        // Rows from the top pole down; the equator comes twice, once per half, and the band between is the tube.
        const int rows = Rings + 2;
        Vector3 At(int row, int slice)
        {
            var upper = row <= Rings / 2;
            var ring = upper ? row : row - 1;
            var polar = MathF.PI * ring / Rings;
            var azimuth = 2f * MathF.PI * slice / Slices;
            var r = MathF.Sin(polar) * radius;
            var y = MathF.Cos(polar) * radius + (upper ? half : -half);
            return new Vector3(r * MathF.Sin(azimuth), y, r * MathF.Cos(azimuth));
        }
        for (var row = 0; row < rows - 1; row++)
        {
            for (var slice = 0; slice < Slices; slice++)
            {
                Quad(list, At(row, slice), At(row, slice + 1), At(row + 1, slice + 1), At(row + 1, slice));
            }
        }
    }

    private static void Cylinder(List<Vector3> list, float radius, float halfHeight)
    {
        for (var slice = 0; slice < Slices; slice++)
        {
            var a0 = 2f * MathF.PI * slice / Slices;
            var a1 = 2f * MathF.PI * (slice + 1) / Slices;
            var p0 = new Vector3(radius * MathF.Sin(a0), 0, radius * MathF.Cos(a0));
            var p1 = new Vector3(radius * MathF.Sin(a1), 0, radius * MathF.Cos(a1));
            var up = new Vector3(0, halfHeight, 0);
            Quad(list, p0 + up, p1 + up, p1 - up, p0 - up);
            Triangle(list, up, p1 + up, p0 + up);
            Triangle(list, -up, p0 - up, p1 - up);
        }
    }

    /// <summary>Adds a quad a-b-c-d as two triangles, each wound so that its normal points away from the origin.</summary>
    private static void Quad(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(list, a, b, c);
        Triangle(list, a, c, d);
    }

    private static void Triangle(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f)
        {
            return; // degenerate: at a pole, or the sphere's empty tube
        }
        // Every mesh is convex around the origin; the plane's quad is already wound to face up.
        if (Vector3.Dot(normal, (a + b + c) / 3f) < 0f)
        {
            (b, c) = (c, b);
        }
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }
}
