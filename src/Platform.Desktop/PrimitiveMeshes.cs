using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>The GPU meshes of the primitives at both detail levels, made once after the window opens.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private static readonly int MeshKinds = Enum.GetValues<PrimitiveMesh>().Length;

    private readonly Mesh[] _meshes = new Mesh[MeshKinds * 2];
    // What the asset registry holds for each mesh (a mesh itself is a value).
    private readonly object[] _keys = Enumerable.Range(0, MeshKinds * 2).Select(_ => new object()).ToArray();
    private readonly Matrix4x4[] _offsets = new Matrix4x4[MeshKinds];

    public PrimitiveMeshes()
    {
        foreach (var detail in new[] { MeshDetail.Low, MeshDetail.High })
        {
            var high = detail == MeshDetail.High;
            Set(PrimitiveMesh.Box, detail, Raylib.GenMeshCube(1f, 1f, 1f));
            Set(PrimitiveMesh.Sphere, detail, high ? Raylib.GenMeshSphere(0.5f, 24, 32) : Raylib.GenMeshSphere(0.5f, 10, 14));
            Set(PrimitiveMesh.Capsule, detail, Capsule(0.5f, 2f, high ? 8 : 4, high ? 32 : 14));
            Set(PrimitiveMesh.Cylinder, detail, Raylib.GenMeshCylinder(0.5f, 2f, high ? 32 : 14));
            // Finely divided, so that the curved-world bend, applied per vertex, curves a long plane smoothly.
            Set(PrimitiveMesh.Plane, detail, high ? Raylib.GenMeshPlane(10f, 10f, 32, 32) : Raylib.GenMeshPlane(10f, 10f, 16, 16));
        }
        for (var i = 0; i < MeshKinds; i++)
        {
            _offsets[i] = Matrix4x4.Identity;
        }
        // The generated cylinder stands on its base; ours is centred on the origin.
        _offsets[(int)PrimitiveMesh.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    }

    /// <summary>The mesh of a primitive at a detail level.</summary>
    public Mesh Get(PrimitiveMesh mesh, MeshDetail detail) => _meshes[Slot(mesh, detail)];

    /// <summary>Registers every mesh with the asset registry: name, vertex count, one sub-mesh, and the bytes of its vertices and indices.</summary>
    public void Register(AssetRegistry assets)
    {
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        {
            foreach (var detail in new[] { MeshDetail.High, MeshDetail.Low })
            {
                var slot = Slot(kind, detail);
                var mesh = _meshes[slot];
                var name = detail == MeshDetail.High ? kind.ToString() : kind + " (Low)";
                // Position, normal and texture coordinate per vertex; 16-bit indices.
                var bytes = (long)mesh.VertexCount * (12 + 12 + 8) + (long)mesh.TriangleCount * 3 * 2;
                assets.Add(_keys[slot], _ => new AssetFacts(AssetKind.Mesh, name, bytes) { VertexCount = mesh.VertexCount, SubMeshCount = 1 });
            }
        }
    }

    /// <summary>Placement of the generated mesh inside the primitive's local space (row vectors).</summary>
    public ref readonly Matrix4x4 Offset(PrimitiveMesh mesh) => ref _offsets[(int)mesh];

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

    private void Set(PrimitiveMesh mesh, MeshDetail detail, Mesh value) => _meshes[Slot(mesh, detail)] = value;

    private static int Slot(PrimitiveMesh mesh, MeshDetail detail) => (int)mesh + (detail == MeshDetail.High ? MeshKinds : 0);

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
