using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The primitives' meshes at three tessellations, made once after the window opens: coarse (the low detail level),
/// middle and fine (the high detail level). Curved meshes have 14, 22 and 32 sides around; a box has one form, a
/// plane two (16 and 32 divisions a side, the middle one as the fine).
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Tessellations of each mesh, coarse first.</summary>
    public const int Levels = 3;

    /// <summary>Sides around a curved mesh at each tessellation.</summary>
    public static readonly int[] Sides = [14, 22, 32];

    private static readonly int MeshKinds = Enum.GetValues<PrimitiveMesh>().Length;

    private readonly Mesh[] _meshes = new Mesh[MeshKinds * Levels];

    private static readonly int[] SphereRings = [10, 16, 24];
    private static readonly int[] CapsuleRings = [4, 6, 8];
    // What the asset registry holds for each mesh (a mesh itself is a value).
    private readonly object[] _keys = Enumerable.Range(0, MeshKinds * Levels).Select(_ => new object()).ToArray();

    public PrimitiveMeshes()
    {
        for (var level = 0; level < Levels; level++)
        {
            var sides = Sides[level];
            Set(PrimitiveMesh.Box, level, Raylib.GenMeshCube(1f, 1f, 1f));
            Set(PrimitiveMesh.Sphere, level, Raylib.GenMeshSphere(0.5f, SphereRings[level], sides));
            Set(PrimitiveMesh.Capsule, level, Capsule(0.5f, 2f, CapsuleRings[level], sides));
            Set(PrimitiveMesh.Cylinder, level, Raylib.GenMeshCylinder(0.5f, 2f, sides));
            // Finely divided, so that the curved-world bend, applied per vertex, curves a long plane smoothly.
            Set(PrimitiveMesh.Plane, level, level == 0 ? Raylib.GenMeshPlane(10f, 10f, 16, 16) : Raylib.GenMeshPlane(10f, 10f, 32, 32));
        }
    }

    /// <summary>The mesh of a primitive at a tessellation level (0 coarse to <see cref="Levels"/> - 1 fine).</summary>
    public Mesh Get(PrimitiveMesh mesh, int level) => _meshes[Slot(mesh, level)];

    /// <summary>Registers every mesh with the asset registry: name, vertex count, one sub-mesh, and the bytes of its vertices and indices.</summary>
    public void Register(AssetRegistry assets)
    {
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        {
            for (var level = 0; level < Levels; level++)
            {
                var slot = Slot(kind, level);
                var mesh = _meshes[slot];
                var name = level == Levels - 1 ? kind.ToString() : level == 0 ? kind + " (Low)" : kind + " (Middle)";
                // Position, normal and texture coordinate per vertex; 16-bit indices.
                var bytes = (long)mesh.VertexCount * (12 + 12 + 8) + (long)mesh.TriangleCount * 3 * 2;
                assets.Add(_keys[slot], _ => new AssetFacts(AssetKind.Mesh, name, bytes) { VertexCount = mesh.VertexCount, SubMeshCount = 1 });
            }
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0)
            {
                Raylib.UnloadMesh(_meshes[i]);
                _meshes[i] = default;
            }
        }
    }

    private void Set(PrimitiveMesh mesh, int level, Mesh value) => _meshes[Slot(mesh, level)] = value;

    private static int Slot(PrimitiveMesh mesh, int level) => (int)mesh * Levels + level;

    /// <summary>
    /// A capsule along Y: two half spheres of <paramref name="radius"/> joined by a tube, <paramref name="height"/>
    /// tall in all, with <paramref name="capRings"/> rings per half sphere and <paramref name="slices"/> around.
    /// </summary>
    private static unsafe Mesh Capsule(float radius, float height, int capRings, int slices)
    {
        var half = MathF.Max(height / 2f - radius, 0f);
        // Rows from the top pole to the bottom one; the two equator rows make the tube.
        var rows = capRings * 2 + 2;
        var columns = slices + 1;
        var vertexCount = rows * columns;
        var triangleCount = (rows - 1) * slices * 2;
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();

        var v = 0;
        for (var row = 0; row < rows; row++)
        {
            var top = row <= capRings;
            var ring = top ? row : row - 1;
            var theta = MathF.PI * ring / (capRings * 2);
            var shift = top ? half : -half;
            for (var col = 0; col < columns; col++)
            {
                var phi = 2f * MathF.PI * col / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                normals[v] = n;
                positions[v] = n * radius + new Vector3(0f, shift, 0f);
                uvs[v] = new Vector2(col / (float)slices, row / (float)(rows - 1));
                v++;
            }
        }

        var t = 0;
        for (var row = 0; row < rows - 1; row++)
        {
            for (var col = 0; col < slices; col++)
            {
                var a = (ushort)(row * columns + col);
                var b = (ushort)(a + columns);
                var c = (ushort)(a + 1);
                var d = (ushort)(b + 1);
                // Counter-clockwise seen from outside, as the generated meshes are.
                indices[t++] = a;
                indices[t++] = c;
                indices[t++] = b;
                indices[t++] = c;
                indices[t++] = d;
                indices[t++] = b;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
