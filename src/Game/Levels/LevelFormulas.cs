using VelmoEngine;

/// <summary>
/// Numbers in the game's files may be formulas of x (<c>{"expr": "2.4 - 0.1 * x"}</c>, a saw's duration say), so a
/// level is tuned by formula: in a scene x is the level number its file gives (<c>"level": 3</c>); elsewhere a formula
/// names its x (<c>{"expr": "...", "x": 3}</c>, or a template parameter).
/// </summary>
public static class LevelFormulas
{
    /// <summary>Lets the engine's scene reader evaluate formulas, with a scene's level number as its x.</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Components.NumericExpressions = new SceneFormulaEvaluator();
    }
}
