using System.Globalization;
using VelmoEngine;

/// <summary>
/// Numbers in the game's files may be formulas of x (<c>{"expr": "2.4 - 0.1 * x"}</c>, a saw's duration say), so a
/// level is tuned by formula: in a level scene ("Lvl " + number) x is the level's number, 1 for "Lvl 1"; elsewhere a
/// formula names its x (<c>{"expr": "...", "x": 3}</c>, or a template parameter).
/// </summary>
public static class LevelFormulas
{
    /// <summary>Lets the engine's scene reader evaluate formulas, with the level number as a level scene's x.</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Components.NumericExpressions = new SceneFormulaEvaluator(SceneX);
    }

    /// <summary>The level number of a level scene's name ("Lvl 7" gives 7), or none for any other scene.</summary>
    public static double? SceneX(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!sceneName.StartsWith(LevelController.LEVEL_PREFIX, StringComparison.Ordinal))
        {
            return null;
        }
        var digits = sceneName.AsSpan(LevelController.LEVEL_PREFIX.Length);
        if (digits.Length == 0 || digits[0] is < '1' or > '9')
        {
            return null;
        }
        foreach (var ch in digits)
        {
            if (ch is < '0' or > '9')
            {
                return null;
            }
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : null;
    }
}
