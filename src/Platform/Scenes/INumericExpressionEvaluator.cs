namespace Platform.Scenes;

/// <summary>
/// Lets scene, template and data files give a number as a formula of x: <c>{"expr": "1.5 - 0.05 * x", "x": 4}</c>,
/// evaluated once as the file is read. Without "x" the formula takes the x of the scene being loaded (see
/// <see cref="SceneX"/>); a template or data file read on its own has none, so it names "x" (a number or a parameter).
/// The program installs one through <see cref="ComponentRegistry.NumericExpressions"/>.
/// </summary>
public interface INumericExpressionEvaluator
{
    /// <summary>The value of <paramref name="expression"/> for <paramref name="x"/>; throws, saying what is wrong, for a formula it cannot evaluate.</summary>
    double Evaluate(string expression, double x);

    /// <summary>The x that formulas in the scene <paramref name="sceneName"/> take when they name none, or null when that scene has none.</summary>
    double? SceneX(string sceneName);
}
