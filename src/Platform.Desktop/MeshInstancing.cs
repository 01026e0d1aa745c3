using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Instanced drawing of the primitive meshes: a vertex array per mesh and detail level over its own copies of the
/// mesh's positions, texture coordinates, normals and indices, and one instance buffer that holds every instance of
/// a frame (<see cref="MeshInstance"/>, read at attribute locations 9 to 14, one record per instance). Counts the
/// draws, instances and triangles it sends.
/// </summary>
internal sealed unsafe class MeshInstancing : IDisposable
{
    /// <summary>Attribute location of <see cref="MeshInstance.X"/>; the other five follow it.</summary>
    public const int FirstInstanceAttribute = 9;

    private const int InstanceAttributes = 6;
    private const int Float = 0x1406;

    private static readonly int MeshKinds = Enum.GetValues<PrimitiveMesh>().Length;

    private readonly GpuMesh[] _meshes;
    private uint _instanceBuffer;
    private int _capacity;
    private bool _disposed;

    public MeshInstancing(PrimitiveMeshes meshes)
    {
        _meshes = new GpuMesh[MeshKinds * PrimitiveMeshes.Levels];
        for (var m = 0; m < MeshKinds; m++)
        {
            for (var level = 0; level < PrimitiveMeshes.Levels; level++)
            {
                _meshes[Slot((PrimitiveMesh)m, level)] = Upload(meshes.Get((PrimitiveMesh)m, level));
            }
        }
    }

    /// <summary>Instanced draws sent since <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn since <see cref="ResetCounts"/>.</summary>
    public int Instances { get; private set; }

    /// <summary>Triangles drawn since <see cref="ResetCounts"/> (each instance's).</summary>
    public long Triangles { get; private set; }

    public void ResetCounts()
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
    }

    /// <summary>Puts the frame's instances into the instance buffer, growing it when they do not fit.</summary>
    public void Upload(ReadOnlySpan<MeshInstance> instances)
    {
        if (instances.Length == 0)
        {
            return;
        }
        var bytes = instances.Length * MeshInstance.Stride;
        if (bytes > _capacity)
        {
            if (_instanceBuffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceBuffer);
            }
            _capacity = Math.Max(bytes, Math.Max(_capacity * 2, 1024 * MeshInstance.Stride));
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _capacity, true);
        }
        fixed (MeshInstance* data = instances)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, bytes, 0);
        }
    }

    /// <summary>Draws a batch's instances (already uploaded) with the shader that is in use.</summary>
    public void Draw(in MeshBatch batch)
    {
        if (batch.Count == 0)
        {
            return;
        }
        ref readonly var mesh = ref _meshes[Slot(batch.Mesh, batch.Level)];
        Rlgl.EnableVertexArray(mesh.VertexArray);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        var start = batch.Start * MeshInstance.Stride;
        for (var a = 0; a < InstanceAttributes; a++)
        {
            Rlgl.SetVertexAttribute((uint)(FirstInstanceAttribute + a), 4, Float, false, MeshInstance.Stride, start + a * 16);
        }
        if (mesh.IndexCount > 0)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, batch.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        DrawCalls++;
        Instances += batch.Count;
        Triangles += (long)mesh.TriangleCount * batch.Count;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var mesh in _meshes)
        {
            foreach (var buffer in (ReadOnlySpan<uint>)[mesh.Positions, mesh.TexCoords, mesh.Normals, mesh.Indices])
            {
                if (buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer);
                }
            }
            if (mesh.VertexArray != 0)
            {
                Rlgl.UnloadVertexArray(mesh.VertexArray);
            }
        }
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
        }
    }

    private static int Slot(PrimitiveMesh mesh, int level) => (int)mesh * PrimitiveMeshes.Levels + level;

    /// <summary>
    /// A vertex array over copies of a generated mesh's vertex data, with the instance attributes switched on. A mesh
    /// generated as separate triangles is indexed first, its equal corners made one vertex, so each is shaded once.
    /// </summary>
    private static GpuMesh Upload(Mesh source)
    {
        var gpu = new GpuMesh { TriangleCount = source.TriangleCount, VertexArray = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(gpu.VertexArray);
        if (source.Indices == null && source.Vertices != null && source.Normals != null && source.TexCoords != null &&
            Weld(source) is var (positions, normals, texCoords, indices))
        {
            gpu.VertexCount = positions.Length / 3;
            fixed (float* p = positions)
            fixed (float* n = normals)
            fixed (float* t = texCoords)
            fixed (ushort* i = indices)
            {
                gpu.Positions = Attribute(0, p, 3, gpu.VertexCount);
                gpu.TexCoords = Attribute(1, t, 2, gpu.VertexCount);
                gpu.Normals = Attribute(2, n, 3, gpu.VertexCount);
                gpu.IndexCount = indices.Length;
                gpu.Indices = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            }
        }
        else
        {
            gpu.VertexCount = source.VertexCount;
            gpu.Positions = Attribute(0, source.Vertices, 3, source.VertexCount);
            gpu.TexCoords = Attribute(1, source.TexCoords, 2, source.VertexCount);
            gpu.Normals = Attribute(2, source.Normals, 3, source.VertexCount);
            if (source.Indices != null)
            {
                gpu.IndexCount = source.TriangleCount * 3;
                gpu.Indices = Rlgl.LoadVertexBufferElement(source.Indices, gpu.IndexCount * sizeof(ushort), false);
            }
        }
        for (var a = 0; a < InstanceAttributes; a++)
        {
            var location = (uint)(FirstInstanceAttribute + a);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return gpu;
    }

    /// <summary>The triangles of an unindexed mesh over its distinct corners (position, normal and texture coordinate all equal); null past 65,536 corners.</summary>
    private static (float[] Positions, float[] Normals, float[] TexCoords, ushort[] Indices)? Weld(Mesh source)
    {
        var corners = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var positions = new List<float>();
        var normals = new List<float>();
        var texCoords = new List<float>();
        var indices = new ushort[source.VertexCount];
        for (var v = 0; v < source.VertexCount; v++)
        {
            var p = new Vector3(source.Vertices[3 * v], source.Vertices[3 * v + 1], source.Vertices[3 * v + 2]);
            var n = new Vector3(source.Normals[3 * v], source.Normals[3 * v + 1], source.Normals[3 * v + 2]);
            var t = new Vector2(source.TexCoords[2 * v], source.TexCoords[2 * v + 1]);
            if (!corners.TryGetValue((p, n, t), out var index))
            {
                if (corners.Count > ushort.MaxValue)
                {
                    return null;
                }
                index = (ushort)corners.Count;
                corners.Add((p, n, t), index);
                positions.AddRange([p.X, p.Y, p.Z]);
                normals.AddRange([n.X, n.Y, n.Z]);
                texCoords.AddRange([t.X, t.Y]);
            }
            indices[v] = index;
        }
        return (positions.ToArray(), normals.ToArray(), texCoords.ToArray(), indices);
    }

    private static uint Attribute(uint location, float* data, int components, int vertices)
    {
        if (data == null)
        {
            return 0;
        }
        var buffer = Rlgl.LoadVertexBuffer(data, vertices * components * sizeof(float), false);
        Rlgl.SetVertexAttribute(location, components, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return buffer;
    }

    private struct GpuMesh
    {
        public uint VertexArray;
        public uint Positions;
        public uint TexCoords;
        public uint Normals;
        public uint Indices;
        public int VertexCount;
        public int TriangleCount;
        public int IndexCount;
    }
}
