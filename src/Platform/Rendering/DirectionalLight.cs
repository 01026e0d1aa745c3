namespace Platform.Rendering;

/// <summary>A light from far away, shining along its object's forward, like the sun.</summary>
public sealed class DirectionalLight : Component
{
    private float _intensity = 1f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplier of the colour, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A light's intensity must be 0 or more.");
    }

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
