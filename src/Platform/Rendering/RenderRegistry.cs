namespace Platform.Rendering;

/// <summary>The live renderers, cameras and lights of an engine, kept by their enable and disable hooks.</summary>
internal sealed class RenderRegistry
{
    private Renderer[] _renderers = new Renderer[64];
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<CurvedWorldController> _bends = new();

    public int RendererCount { get; private set; }

    public ReadOnlySpan<Renderer> Renderers => _renderers.AsSpan(0, RendererCount);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Enabled curved-world controllers in the order they were enabled.</summary>
    public IReadOnlyList<CurvedWorldController> Bends => _bends;

    public void Add(Renderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }
        if (RendererCount == _renderers.Length)
        {
            Array.Resize(ref _renderers, _renderers.Length * 2);
        }
        renderer.RegistrySlot = RendererCount;
        _renderers[RendererCount++] = renderer;
    }

    public void Remove(Renderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap the last one into the hole: order among renderers does not matter to drawing.
        var last = _renderers[--RendererCount];
        _renderers[slot] = last;
        last.RegistrySlot = slot;
        _renderers[RendererCount] = null!;
        renderer.RegistrySlot = -1;
    }

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);

    public void Add(DirectionalLight light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    public void Remove(DirectionalLight light) => _lights.Remove(light);

    public void Add(CurvedWorldController bend)
    {
        if (!_bends.Contains(bend))
        {
            _bends.Add(bend);
        }
    }

    public void Remove(CurvedWorldController bend) => _bends.Remove(bend);
}
