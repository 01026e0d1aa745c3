namespace Platform.Rendering;

/// <summary>A light from far away, shining along its object's forward, like the sun.</summary>
public sealed class DirectionalLight : Component
{
    private float _intensity = 1f;
    private float _shadowStrength = 0.75f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplier of the colour, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A light's intensity must be 0 or more.");
    }

    /// <summary>Whether the light casts shadows, and with what edges.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How much of the light a shadow takes away, 0 (none) to 1 (all of it).</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = value is >= 0f and <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow strength runs from 0 to 1.");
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
