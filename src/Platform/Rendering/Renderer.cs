namespace Platform.Rendering;

/// <summary>
/// A component that puts something on screen. While it is enabled on an active object the engine keeps it in its
/// set of live renderers and asks it, once per frame, to add its items to the render list.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private Material? _own;

    [NonSerialized] internal int RegistrySlot = -1;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            if (!ReferenceEquals(value, _own))
            {
                _own = null;
            }
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared material (or makes a white one), so that
    /// changing it touches no other renderer.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_own == null)
            {
                _own = _shared != null ? new Material(_shared) : new Material();
                _shared = _own;
                Engine?.TrackAsset(_own);
            }
            return _own;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _own = value;
        }
    }

    /// <summary>
    /// Whether it is drawn after the rest of the scene and over it, never hidden by what stands in front: a marker
    /// such as a count badge, which must read like the interface around it.
    /// </summary>
    public bool DrawOnTop { get; set; }

    /// <summary>Adds this renderer's items to the frame's render list.</summary>
    protected internal abstract void AddTo(RenderList list);

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.RenderRegistry.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.RenderRegistry.Remove(this);
        base.OnDisable();
    }
}
