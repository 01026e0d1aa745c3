using System.Globalization;

/// <summary>The HUD's words for the lead over the ghost, to a tenth of a metre, each text made once.</summary>
public static class GhostLeadText
{
    /// <summary>The text when the squad and the ghost are level.</summary>
    public const string EVEN = "EVEN";

    private static readonly Dictionary<int, string> Made = new();

    /// <summary>"3.2 m AHEAD", "1.4 m BEHIND" or "EVEN" for a lead of <paramref name="metres"/> (behind when negative).</summary>
    public static string Of(float metres)
    {
        var tenths = (int)MathF.Round(Math.Clamp(metres, -99_999f, 99_999f) * 10f, MidpointRounding.AwayFromZero);
        if (tenths == 0)
        {
            return EVEN;
        }
        if (!Made.TryGetValue(tenths, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} m {1}", Math.Abs(tenths) / 10f, tenths > 0 ? "AHEAD" : "BEHIND");
            Made[tenths] = text;
        }
        return text;
    }
}
