using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Everything one frame draws, built by the engine once per frame from the live renderers: the camera's matrices,
/// the light, the ambient, sky, fog, bend and shadow map, and the visible items, opaque ones first, then see-through
/// ones (particles and labels among them) from far to near. Its arrays are reused from frame to frame, so building
/// it allocates nothing once they are big enough.
/// </summary>
public sealed partial class RenderList
{
    private RenderItem[] _items = new RenderItem[256];
    private RenderItem[] _scratch = new RenderItem[256];
    private RenderItem[] _onTop = new RenderItem[256];
    private float[] _keys = new float[256];
    private RenderItem[] _casters = new RenderItem[64];
    private CameraView _camera;
    private RenderLight _light;
    private float _tanX;
    private float _tanY;
    private float _slantX;
    private float _slantY;

    /// <summary>Frame number the list was built in.</summary>
    public int Frame { get; private set; }

    /// <summary>Picture width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Picture height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Whether a camera is enabled; without one the list holds no items.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>The camera the list is drawn through (valid when <see cref="HasCamera"/>).</summary>
    public ref readonly CameraView Camera => ref _camera;

    /// <summary>Whether a directional light shades the scene.</summary>
    public bool HasLight { get; private set; }

    /// <summary>The directional light (valid when <see cref="HasLight"/>).</summary>
    public ref readonly RenderLight Light => ref _light;

    /// <summary>Ambient light: the ambient colour times its intensity.</summary>
    public Color Ambient { get; private set; }

    /// <summary>Whether highlights and rim light are drawn.</summary>
    public bool FullShading { get; private set; }

    /// <summary>Tessellation of curved meshes.</summary>
    public MeshDetail MeshDetail { get; private set; }

    /// <summary>Number of items to draw.</summary>
    public int Count { get; private set; }

    /// <summary>Items [0, OpaqueCount) are opaque; then the see-through ones, farthest first, up to <see cref="OnTopStart"/>.</summary>
    public int OpaqueCount { get; private set; }

    /// <summary>Items [OnTopStart, Count) are drawn over the rest of the scene, farthest first.</summary>
    public int OnTopStart { get; private set; }

    /// <summary>Items left out this frame: outside the camera's view or on a layer it does not draw.</summary>
    public int CulledCount { get; private set; }

    /// <summary>The items to draw, in drawing order.</summary>
    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, Count);

    /// <summary>Opaque meshes out of the camera's view whose shadows may fall into it (visible casters are in <see cref="Items"/>).</summary>
    public ReadOnlySpan<RenderItem> Casters => _casters.AsSpan(0, CasterCount);

    /// <summary>Number of <see cref="Casters"/>.</summary>
    public int CasterCount { get; private set; }

    /// <summary>Radius of the sphere around a primitive mesh of unit scale.</summary>
    public static float BoundingRadius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => 0.8660254f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Cylinder => 1.118034f,
        PrimitiveMesh.Plane => 7.0710678f,
        _ => 1f,
    };

    /// <summary>
    /// The world-space bounding sphere of an item: its own centre and radius when it has them (particles, labels, and
    /// meshes whose renderer worked them out), else its mesh's under its matrix.
    /// </summary>
    public static (Vector3 Center, float Radius) Bounds(in RenderItem item)
    {
        if (item.Kind != RenderItemKind.Mesh || item.Radius > 0f)
        {
            return (item.Center, item.Radius);
        }
        ref readonly var w = ref item.World;
        var scale = MathF.Sqrt(MathF.Max(
            w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13,
            MathF.Max(w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23, w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33)));
        return (w.Translation, BoundingRadius(item.Mesh) * scale);
    }

    /// <summary>Adds an item if the camera can see it (or, for a shadow caster, its shadow); a renderer calls this from its add hook.</summary>
    public void Add(in RenderItem item)
    {
        if (!HasCamera)
        {
            return;
        }
        var (center, radius) = Bounds(item);
        if ((_camera.CullingMask & (1 << item.Layer)) == 0)
        {
            CulledCount++;
            return;
        }
        if (!IsVisible(center, radius, out var depth))
        {
            CulledCount++;
            if (item.Kind == RenderItemKind.Mesh && item.CastsShadows && !item.IsTransparent && _shadow.Enabled && _shadow.Covers(center, radius))
            {
                if (CasterCount == _casters.Length)
                {
                    Array.Resize(ref _casters, _casters.Length * 2);
                }
                _casters[CasterCount++] = item;
            }
            return;
        }
        if (Count == _items.Length)
        {
            Grow();
        }
        ref var slot = ref _items[Count++];
        slot = item;
        slot.Depth = depth;
    }

    internal void Begin(int frame, int width, int height, Color ambient, bool fullShading, MeshDetail meshDetail)
    {
        Frame = frame;
        Width = width;
        Height = height;
        Ambient = ambient;
        FullShading = fullShading;
        MeshDetail = meshDetail;
        Count = 0;
        OpaqueCount = 0;
        OnTopStart = 0;
        CulledCount = 0;
        CasterCount = 0;
        HasCamera = false;
        HasLight = false;
        _sky = default;
        _fog = default;
        _bend = default;
        _shadow = default;
    }

    internal void SetCamera(in CameraView view)
    {
        _camera = view;
        HasCamera = true;
        _tanY = MathF.Tan(view.FieldOfView * MathX.Deg2Rad / 2f);
        _tanX = _tanY * view.Aspect;
        _slantX = MathF.Sqrt(1f + _tanX * _tanX);
        _slantY = MathF.Sqrt(1f + _tanY * _tanY);
    }

    internal void SetLight(in RenderLight light)
    {
        _light = light;
        HasLight = true;
    }

    /// <summary>Puts the see-through items after the opaque ones and the items on top last, each group farthest first.</summary>
    internal void Finish()
    {
        var opaque = 0;
        var clear = 0;
        var onTop = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var item = ref _items[i];
            if (item.OnTop)
            {
                _onTop[onTop++] = item;
            }
            else if (item.IsTransparent)
            {
                _scratch[clear++] = item;
            }
            else
            {
                _items[opaque++] = item;
            }
        }
        // The items on top follow the see-through ones.
        Array.Copy(_onTop, 0, _scratch, clear, onTop);
        var later = clear + onTop;
        OpaqueCount = opaque;
        OnTopStart = opaque + clear;
        for (var i = 0; i < later; i++)
        {
            _items[opaque + i] = _scratch[i];
            _keys[opaque + i] = -_scratch[i].Depth;
        }
        if (clear > 1)
        {
            Array.Sort(_keys, _items, opaque, clear);
        }
        if (later - clear > 1)
        {
            Array.Sort(_keys, _items, OnTopStart, later - clear);
        }
    }

    /// <summary>Whether a sphere, drawn where the bend puts it, is in the camera's view; its depth in front of the camera.</summary>
    private bool IsVisible(Vector3 center, float radius, out float depth)
    {
        var c = Vector3.Transform(CurvedWorld.Apply(center, _bend), _camera.View);
        depth = c.Z;
        if (c.Z + radius < _camera.Near || c.Z - radius > _camera.Far)
        {
            return false;
        }
        if ((MathF.Abs(c.X) - c.Z * _tanX) / _slantX > radius)
        {
            return false;
        }
        return (MathF.Abs(c.Y) - c.Z * _tanY) / _slantY <= radius;
    }

    private void Grow()
    {
        var size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _scratch, size);
        Array.Resize(ref _onTop, size);
        Array.Resize(ref _keys, size);
    }
}
