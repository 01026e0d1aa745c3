using System.Text;

namespace VelmoEngine;

public partial class ScreenBase
{
    /// <summary>
    /// A colour along a closed loop through <paramref name="colours"/> (n equal segments, the last blending back to
    /// the first) at <paramref name="decimalProgress"/> from 0 to 1; white from 1 on, for NaN, or with fewer than two colours.
    /// </summary>
    public static Color getColourFromArray(Color[]? colours, float decimalProgress)
    {
        if (colours == null || colours.Length < 2)
        {
            Log.Message("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!");
            return Color.White;
        }
        var p = decimalProgress;
        if (float.IsNaN(p) || p >= 1f)
        {
            return Color.White;
        }
        var n = colours.Length;
        for (var i = 1; i <= n; i++)
        {
            if ((float)i / n > p)
            {
                // The blend factor comes from the segment found, so it cannot jump at a segment's edge.
                var t = Math.Clamp(p * n - (i - 1), 0f, 1f);
                return Color.Lerp(colours[i - 1], colours[i % n], t);
            }
        }
        return Color.White;
    }

    /// <summary>The text with its first letter upper-cased and a space before every further capital, digit or mark; empty for none.</summary>
    public static string formatCamelCaseForDebug(string? camelCase)
    {
        if (string.IsNullOrEmpty(camelCase))
        {
            return string.Empty;
        }
        var builder = new StringBuilder(camelCase.Length * 2);
        builder.Append(char.ToUpperInvariant(camelCase[0]));
        for (var i = 1; i < camelCase.Length; i++)
        {
            var c = camelCase[i];
            if (c == char.ToUpperInvariant(c))
            {
                builder.Append(' ');
            }
            builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>Localisation is not supported: logs an error and gives the key back.</summary>
    protected string Localise(string key)
    {
        Log.Error("[ScreenBase] Localisation not supported!");
        return key;
    }

    /// <summary>Raises <see cref="_pOnLayoutChanged"/>.</summary>
    protected void NotifyLayoutChanged(bool hasContentChanged) => _pOnLayoutChanged?.Invoke(hasContentChanged);
}
