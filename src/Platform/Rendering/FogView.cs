namespace Platform.Rendering;

/// <summary>The distance fog of a render list.</summary>
public struct FogView
{
    public bool Enabled;

    /// <summary>Distance from the camera where the fog begins.</summary>
    public float Start;

    /// <summary>Distance where the fog hides everything.</summary>
    public float End;

    /// <summary>The fog's colour: the camera's horizon colour.</summary>
    public Color Color;

    /// <summary>How much fog covers a point <paramref name="distance"/> away: 0 clear to 1 hidden.</summary>
    public readonly float Amount(float distance) =>
        !Enabled ? 0f : End <= Start ? (distance >= End ? 1f : 0f) : Math.Clamp((distance - Start) / (End - Start), 0f, 1f);
}
