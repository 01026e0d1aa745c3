using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// What one mesh instance sends to the GPU: the first three columns of its model matrix (in the row-vector form the
/// engine uses, so that a world position is the dot product of each with (x, y, z, 1)), its colour, its emission
/// with the shaded flag in the fourth component, and its texture tiling and offset.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshInstance
{
    public Vector4 X;
    public Vector4 Y;
    public Vector4 Z;
    public Vector4 Color;
    public Vector4 Emission;
    public Vector4 TextureTransform;

    /// <summary>Bytes per instance in the instance buffer.</summary>
    public const int Stride = 96;
}

/// <summary>One instanced draw: instances [Start, Start + Count) of the plan, all of one mesh, texture and winding.</summary>
internal struct MeshBatch
{
    public PrimitiveMesh Mesh;

    /// <summary>Tessellation the batch is drawn with, 0 (coarse) to <see cref="PrimitiveMeshes.Levels"/> - 1 (fine).</summary>
    public int Level;

    public Texture? Texture;

    /// <summary>Whether the instances mirror the mesh (a negative determinant), which turns its winding around.</summary>
    public bool Mirrored;

    public int Start;
    public int Count;
}

/// <summary>
/// Groups a render list's meshes into instanced draws: the shadow casters by mesh; the opaque meshes by mesh,
/// texture and winding, sorted so that draws of one texture follow each other; and the see-through items in their
/// far-to-near order, where neighbouring meshes of one kind share a draw and particles and labels keep their places,
/// the items drawn on top last.
/// Every instance of the frame goes into one array, so the host uploads them at once. Its arrays are reused, so
/// planning allocates nothing once they have grown to the scene.
/// </summary>
/// <remarks>
/// At high detail a curved mesh is drawn with the fewest sides whose outline stays within half a pixel of the round
/// shape at its size on screen (its bounding sphere's radius in pixels at its depth); in the shadow map within one
/// texel, which the soft edge blurs. At low detail every mesh is drawn coarse.
/// </remarks>
internal sealed class MeshBatchPlan
{
    /// <summary>Radius in pixels below which a tessellation level's outline strays less than half a pixel, per level but the finest.</summary>
    public static readonly float[] LevelRadius = [Radius(PrimitiveMeshes.Sides[0]), Radius(PrimitiveMeshes.Sides[1])];

    private static readonly int MeshKinds = Enum.GetValues<PrimitiveMesh>().Length;
    private static readonly int ShadowSlots = MeshKinds * PrimitiveMeshes.Levels;

    private MeshInstance[] _instances = new MeshInstance[1024];
    private MeshInstance[] _scratch = new MeshInstance[1024];
    private int[] _itemBatch = new int[1024];
    private int[] _shadowSlot = new int[1024];
    private int[] _byDepth = new int[1024];
    private float[] _depthKeys = new float[1024];
    private readonly MeshBatch[] _shadow = new MeshBatch[ShadowSlots];
    private MeshBatch[] _opaque = new MeshBatch[32];
    private int[] _order = new int[32];
    private int[] _rank = new int[32];
    private int[] _cursor = new int[32];
    private MeshBatch[] _seeThrough = new MeshBatch[32];
    private SeeThroughStep[] _steps = new SeeThroughStep[64];
    private readonly List<Texture?> _textures = new();

    /// <summary>The instances of every batch of the frame.</summary>
    public ReadOnlySpan<MeshInstance> Instances => _instances.AsSpan(0, InstanceCount);

    public int InstanceCount { get; private set; }

    /// <summary>Draws into the shadow map, one per mesh that casts.</summary>
    public ReadOnlySpan<MeshBatch> ShadowBatches => _shadow.AsSpan(0, ShadowBatchCount);

    public int ShadowBatchCount { get; private set; }

    /// <summary>Draws of the opaque meshes, sorted by texture, then mesh, then winding.</summary>
    public ReadOnlySpan<MeshBatch> OpaqueBatches => _opaque.AsSpan(0, OpaqueBatchCount);

    public int OpaqueBatchCount { get; private set; }

    /// <summary>The see-through part in drawing order: a mesh batch, or a particle system or label of the list.</summary>
    public ReadOnlySpan<SeeThroughStep> SeeThrough => _steps.AsSpan(0, SeeThroughCount);

    public int SeeThroughCount { get; private set; }

    /// <summary>The first step of <see cref="SeeThrough"/> drawn on top of everything (see <see cref="RenderList.OnTopStart"/>); <see cref="SeeThroughCount"/> when none is.</summary>
    public int OnTopStep { get; private set; }

    /// <summary>The see-through mesh batches that <see cref="SeeThrough"/> steps name.</summary>
    public ReadOnlySpan<MeshBatch> SeeThroughBatches => _seeThrough.AsSpan(0, _seeThroughBatches);

    private int _seeThroughBatches;

    /// <summary>Placement of a generated mesh inside the primitive's local space (row vectors).</summary>
    public static Matrix4x4 Offset(PrimitiveMesh mesh) =>
        // The generated cylinder stands on its base; ours is centred on the origin.
        mesh == PrimitiveMesh.Cylinder ? Matrix4x4.CreateTranslation(0f, -1f, 0f) : Matrix4x4.Identity;

    private float _pixelsPerUnit;
    private float _halfTexelsPerUnit;
    private bool _fine;

    /// <summary>Plans the list's draws; <paramref name="shadows"/> also plans the shadow map's.</summary>
    public void Build(RenderList list, bool shadows)
    {
        _fine = list.MeshDetail == MeshDetail.High;
        ref readonly var camera = ref list.Camera;
        _pixelsPerUnit = list.Height * 0.5f / MathF.Max(MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f), 1e-4f);
        // An outline one texel off is half a pixel's error in the main view's terms.
        _halfTexelsPerUnit = shadows ? 0.5f * list.Shadow.Resolution / MathF.Max(2f * list.Shadow.Radius, 1e-4f) : 0f;
        InstanceCount = 0;
        ShadowBatchCount = 0;
        OpaqueBatchCount = 0;
        SeeThroughCount = 0;
        _seeThroughBatches = 0;
        _textures.Clear();
        var items = list.Items;
        var opaque = list.OpaqueCount;
        var casters = shadows ? list.Casters : default;
        Ensure(items.Length + casters.Length + opaque);

        // Each opaque mesh once: its instance, its batch, and whether it casts.
        var shadowCount = 0;
        Span<int> shadowPerSlot = stackalloc int[ShadowSlots];
        shadowPerSlot.Clear();
        for (var i = 0; i < opaque; i++)
        {
            ref readonly var item = ref items[i];
            _itemBatch[i] = -1;
            if (item.Kind != RenderItemKind.Mesh || !Fill(item, out _scratch[i], out var mirrored))
            {
                continue;
            }
            _itemBatch[i] = OpaqueBatch(item.Mesh, ScreenLevel(item), item.Texture, mirrored);
            _opaque[_itemBatch[i]].Count++;
            if (shadows && item.CastsShadows)
            {
                _shadowSlot[i] = ShadowSlot(item);
                shadowPerSlot[_shadowSlot[i]]++;
                shadowCount++;
            }
        }
        for (var i = 0; i < casters.Length; i++)
        {
            ref readonly var caster = ref casters[i];
            if (caster.Kind == RenderItemKind.Mesh && caster.CastsShadows && Visible(Determinant(caster)))
            {
                shadowPerSlot[ShadowSlot(caster)]++;
                shadowCount++;
            }
        }

        // The shadow map's instances first, then the opaque ones by sorted batch, then the see-through ones.
        var next = 0;
        if (shadowCount > 0)
        {
            Span<int> shadowBatch = stackalloc int[ShadowSlots];
            for (var slot = 0; slot < ShadowSlots; slot++)
            {
                shadowBatch[slot] = -1;
                if (shadowPerSlot[slot] > 0)
                {
                    shadowBatch[slot] = ShadowBatchCount;
                    _shadow[ShadowBatchCount++] = new MeshBatch
                    {
                        Mesh = (PrimitiveMesh)(slot / PrimitiveMeshes.Levels),
                        Level = slot % PrimitiveMeshes.Levels,
                        Start = next,
                    };
                    next += shadowPerSlot[slot];
                }
            }
            for (var i = 0; i < opaque; i++)
            {
                ref readonly var item = ref items[i];
                if (_itemBatch[i] >= 0 && item.CastsShadows)
                {
                    ref var batch = ref _shadow[shadowBatch[_shadowSlot[i]]];
                    _instances[batch.Start + batch.Count++] = _scratch[i];
                }
            }
            for (var i = 0; i < casters.Length; i++)
            {
                ref readonly var caster = ref casters[i];
                if (caster.Kind == RenderItemKind.Mesh && caster.CastsShadows && Fill(caster, out var instance, out _))
                {
                    ref var batch = ref _shadow[shadowBatch[ShadowSlot(caster)]];
                    _instances[batch.Start + batch.Count++] = instance;
                }
            }
        }

        SortOpaque();
        for (var b = 0; b < OpaqueBatchCount; b++)
        {
            ref var batch = ref _opaque[_order[b]];
            batch.Start = next;
            next += batch.Count;
            _cursor[_order[b]] = batch.Start;
        }
        // Each draw's instances near to far, so that the depth test spares the pixels hidden behind the first ones.
        for (var i = 0; i < opaque; i++)
        {
            _byDepth[i] = i;
            _depthKeys[i] = items[i].Depth;
        }
        Array.Sort(_depthKeys, _byDepth, 0, opaque);
        for (var k = 0; k < opaque; k++)
        {
            var i = _byDepth[k];
            var b = _itemBatch[i];
            if (b >= 0)
            {
                _instances[_cursor[b]++] = _scratch[i];
            }
        }
        // Batches in drawing order.
        for (var b = 0; b < OpaqueBatchCount; b++)
        {
            _seeThrough[b] = _opaque[_order[b]];
        }
        _seeThrough.AsSpan(0, OpaqueBatchCount).CopyTo(_opaque);

        OnTopStep = -1;
        for (var i = opaque; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (i == list.OnTopStart && OnTopStep < 0)
            {
                // The items on top start a part of their own: nothing before them shares their draws.
                OnTopStep = SeeThroughCount;
            }
            if (item.Kind != RenderItemKind.Mesh)
            {
                AddStep(new SeeThroughStep { Item = i, Batch = -1 });
                continue;
            }
            if (!Fill(item, out var instance, out var mirrored))
            {
                continue;
            }
            var level = ScreenLevel(item);
            var last = SeeThroughCount > 0 && SeeThroughCount != OnTopStep ? _steps[SeeThroughCount - 1].Batch : -1;
            if (last < 0 || !Same(_seeThrough[last], item.Mesh, level, item.Texture, mirrored))
            {
                if (_seeThroughBatches == _seeThrough.Length)
                {
                    Array.Resize(ref _seeThrough, _seeThrough.Length * 2);
                }
                last = _seeThroughBatches++;
                _seeThrough[last] = new MeshBatch { Mesh = item.Mesh, Level = level, Texture = item.Texture, Mirrored = mirrored, Start = next };
                AddStep(new SeeThroughStep { Item = -1, Batch = last });
            }
            _seeThrough[last].Count++;
            _instances[next++] = instance;
        }
        if (OnTopStep < 0)
        {
            OnTopStep = SeeThroughCount;
        }
        InstanceCount = next;
    }

    /// <summary>The instance of a mesh item; false when its matrix flattens it to nothing.</summary>
    private static bool Fill(in RenderItem item, out MeshInstance instance, out bool mirrored)
    {
        var m = item.Mesh == PrimitiveMesh.Cylinder ? Offset(item.Mesh) * item.World : item.World;
        var det = Determinant3(m);
        mirrored = det < 0f;
        if (!Visible(det))
        {
            instance = default;
            return false;
        }
        var c = item.Color;
        var e = item.Emission;
        instance = new MeshInstance
        {
            X = new Vector4(m.M11, m.M21, m.M31, m.M41),
            Y = new Vector4(m.M12, m.M22, m.M32, m.M42),
            Z = new Vector4(m.M13, m.M23, m.M33, m.M43),
            Color = new Vector4(c.R, c.G, c.B, c.A),
            Emission = new Vector4(e.R, e.G, e.B, item.Shaded ? 1f : 0f),
            TextureTransform = item.Texture != null ? item.TextureTransform : new Vector4(1f, 1f, 0f, 0f),
        };
        return true;
    }

    /// <summary>Whether a matrix of this determinant leaves anything to see (a zero scale flattens it away).</summary>
    private static bool Visible(float determinant) => MathF.Abs(determinant) >= float.Epsilon;

    private static float Determinant(in RenderItem item) => Determinant3(item.World);

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) -
        m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) +
        m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>The radius in pixels up to which a polygon of <paramref name="sides"/> sides stays within half a pixel of its circle.</summary>
    private static float Radius(int sides) => 0.5f / (1f - MathF.Cos(MathF.PI / sides));

    /// <summary>The tessellation level for a mesh whose bounding sphere has <paramref name="radius"/> pixels.</summary>
    private int Level(PrimitiveMesh mesh, float radius)
    {
        if (!_fine || mesh == PrimitiveMesh.Box)
        {
            return 0;
        }
        if (mesh == PrimitiveMesh.Plane)
        {
            // Its fine division carries the curved-world bend.
            return PrimitiveMeshes.Levels - 1;
        }
        var level = 0;
        while (level < LevelRadius.Length && radius >= LevelRadius[level])
        {
            level++;
        }
        return level;
    }

    /// <summary>The tessellation for the main view, from the item's radius on screen at its depth.</summary>
    private int ScreenLevel(in RenderItem item)
    {
        if (!_fine)
        {
            return 0;
        }
        var radius = RenderList.Bounds(item).Radius;
        // In front of the near plane or straddling the eye, the item can be as big as the view.
        return Level(item.Mesh, item.Depth <= radius ? float.MaxValue : radius * _pixelsPerUnit / item.Depth);
    }

    /// <summary>The shadow batch slot of a caster: its mesh at the tessellation its size in shadow texels needs.</summary>
    private int ShadowSlot(in RenderItem item) =>
        (int)item.Mesh * PrimitiveMeshes.Levels + Level(item.Mesh, RenderList.Bounds(item).Radius * _halfTexelsPerUnit);

    private static bool Same(in MeshBatch batch, PrimitiveMesh mesh, int level, Texture? texture, bool mirrored) =>
        batch.Mesh == mesh && batch.Level == level && ReferenceEquals(batch.Texture, texture) && batch.Mirrored == mirrored;

    private int OpaqueBatch(PrimitiveMesh mesh, int level, Texture? texture, bool mirrored)
    {
        for (var b = 0; b < OpaqueBatchCount; b++)
        {
            if (Same(_opaque[b], mesh, level, texture, mirrored))
            {
                return b;
            }
        }
        if (OpaqueBatchCount == _opaque.Length)
        {
            var size = _opaque.Length * 2;
            Array.Resize(ref _opaque, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _rank, size);
            Array.Resize(ref _cursor, size);
            if (_seeThrough.Length < size)
            {
                Array.Resize(ref _seeThrough, size);
            }
        }
        var rank = _textures.IndexOf(texture);
        if (rank < 0)
        {
            rank = _textures.Count;
            _textures.Add(texture);
        }
        _rank[OpaqueBatchCount] = rank;
        _opaque[OpaqueBatchCount] = new MeshBatch { Mesh = mesh, Level = level, Texture = texture, Mirrored = mirrored };
        return OpaqueBatchCount++;
    }

    /// <summary>Orders the opaque batches by texture (as first met), then mesh, then winding, planes last: few batches, an insertion sort.</summary>
    private void SortOpaque()
    {
        for (var b = 0; b < OpaqueBatchCount; b++)
        {
            var key = SortKey(b);
            var j = b - 1;
            while (j >= 0 && SortKey(_order[j]) > key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = b;
        }
    }

    private int SortKey(int batch)
    {
        // Planes last: the wide ground lies behind everything standing on it.
        ref readonly var b = ref _opaque[batch];
        var key = ((_rank[batch] * MeshKinds + (int)b.Mesh) * PrimitiveMeshes.Levels + b.Level) * 2 + (b.Mirrored ? 1 : 0);
        return b.Mesh == PrimitiveMesh.Plane ? key + (1 << 24) : key;
    }

    private void AddStep(SeeThroughStep step)
    {
        if (SeeThroughCount == _steps.Length)
        {
            Array.Resize(ref _steps, _steps.Length * 2);
        }
        _steps[SeeThroughCount++] = step;
    }

    private void Ensure(int instances)
    {
        if (_instances.Length < instances)
        {
            var size = Math.Max(instances, _instances.Length * 2);
            _instances = new MeshInstance[size];
            _scratch = new MeshInstance[size];
            _itemBatch = new int[size];
            _shadowSlot = new int[size];
            _byDepth = new int[size];
            _depthKeys = new float[size];
        }
    }
}

/// <summary>One step of the see-through part: <see cref="Batch"/> names a mesh batch, else <see cref="Item"/> a list item.</summary>
internal struct SeeThroughStep
{
    public int Batch;
    public int Item;
}
