namespace Platform.Rendering;

/// <summary>
/// A scene's look: ambient light, distance fog and shadow distance, given to the engine's render settings when the
/// component is enabled.
/// </summary>
public sealed class RenderEnvironment : Component
{
    /// <summary>Colour of the light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);

    /// <summary>Multiplier of the ambient colour.</summary>
    public float AmbientIntensity { get; set; } = 0.6f;

    /// <summary>Whether distance fog in the camera's horizon colour covers far things.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Distance where the fog begins.</summary>
    public float FogStartDistance { get; set; } = 40f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEndDistance { get; set; } = 160f;

    /// <summary>How far ahead of the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 60f;

    /// <summary>Gives the settings to the engine's render settings.</summary>
    public void Apply()
    {
        var settings = Engine?.RenderSettings ?? throw new InvalidOperationException("A render environment applies to the engine of its object; add it to an object of an engine first.");
        settings.AmbientColor = AmbientColor;
        settings.AmbientIntensity = AmbientIntensity;
        settings.Fog = Fog;
        settings.FogStartDistance = FogStartDistance;
        settings.FogEndDistance = FogEndDistance;
        settings.ShadowDistance = ShadowDistance;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }
}
