/// <summary>
/// The colours of the four kinds a player must tell apart: the squad, loose runners, enemies and hazards (saw
/// blades and the warning stripes of saws and pits), in the standard palette and in the colour-blind one. The
/// colour-blind palette is chosen so that the four stay far apart under red-green (protan, deutan) and blue-yellow
/// (tritan) deficiencies, and adds marks that tell them apart by shape as well: a ring on the ground under each loose
/// runner and a crown of spikes on each enemy, besides the squad's crowd and count badge and the hazards' stripes.
/// <see cref="Apply"/> sets the shared materials of a level as it starts.
/// </summary>
public static class AccessPalette
{
    /// <summary>One palette: a colour per kind.</summary>
    public readonly record struct Colours(Color Squad, Color Runner, Color Enemy, Color Hazard);

    /// <summary>The game's own colours.</summary>
    public static readonly Colours STANDARD = new(
        new Color(0.16f, 0.5f, 1f, 1f), Character.WAITING_COLOUR, new Color(0.86f, 0.2f, 0.18f, 1f), new Color(1f, 0.78f, 0.06f, 1f));

    /// <summary>The colour-blind-safe colours: a deep blue squad, white runners, near-black red enemies and orange hazards.</summary>
    public static readonly Colours COLOUR_BLIND = new(
        new Color(0f, 0.45f, 0.7f, 1f), Character.WAITING_COLOUR, new Color(0.22f, 0.04f, 0.04f, 1f), new Color(0.9f, 0.6f, 0f, 1f));

    // The hazard stripes are a texture in its own colours; a tint turns its yellow into the palette's orange.
    private static readonly Color HazardTint = new(0.9f, 0.77f, 1f, 1f);

    private static readonly Color BladeStandard = new(0.95f, 0.97f, 1f, 1f);

    // The blade's own glow would wash the palette's orange out towards white, the runners' colour.
    private static readonly Color BladeGlow = new(0.34f, 0.36f, 0.4f, 1f);

    private static readonly string[] StripeMaterials = ["Materials/Hazard Saw", "Materials/Hazard Pit Edge", "Materials/Hazard Pit Side"];

    /// <summary>The palette the player chose.</summary>
    public static Colours _pCurrent => AccessSettings._pPalette ? COLOUR_BLIND : STANDARD;

    /// <summary>The colour a member of <paramref name="squad"/> takes: the palette's squad colour for the player's squad, the squad's own otherwise.</summary>
    public static Color MemberColour(SquadBase squad) =>
        squad._pPlayerType == GlobalDefines.EPlayerType.PLAYER && AccessSettings._pPalette ? COLOUR_BLIND.Squad : squad._pColour;

    /// <summary>Sets the level's shared materials to the chosen palette: enemies, saw blades and hazard stripes.</summary>
    public static void Apply(Engine engine)
    {
        var on = AccessSettings._pPalette;
        var palette = on ? COLOUR_BLIND : STANDARD;
        SetColour(engine, "Materials/Red", palette.Enemy);
        SetColour(engine, "Materials/Blade", on ? palette.Hazard : BladeStandard);
        if (engine.Resources.Load<Material>("Materials/Blade") is { } blade)
        {
            blade.Emission = on ? Color.Black : BladeGlow;
        }
        foreach (var name in StripeMaterials)
        {
            SetColour(engine, name, on ? HazardTint : Color.White);
        }
    }

    private static void SetColour(Engine engine, string name, Color colour)
    {
        if (engine.Resources.Load<Material>(name) is { } material && material.Color != colour)
        {
            material.Color = colour;
        }
    }
}
