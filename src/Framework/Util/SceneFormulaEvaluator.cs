namespace VelmoEngine;

/// <summary>
/// Evaluates the formulas that scene files give for numbers (<c>{"expr": "1.5 - 0.05 * x"}</c>) with
/// <see cref="SimpleMathExpression"/> read as algebra (2x, x(1+x), sin(x), min(a,b) ...), for the engine's scene reader.
/// </summary>
public sealed class SceneFormulaEvaluator : INumericExpressionEvaluator
{
    private readonly Func<string, double?>? _sceneX;

    /// <summary>An evaluator whose scenes take their x from <paramref name="sceneX"/> (none: no scene has an x of its own).</summary>
    public SceneFormulaEvaluator(Func<string, double?>? sceneX = null) => _sceneX = sceneX;

    /// <exception cref="MathExpressionException">The formula cannot be read, names a variable other than x, or leaves no single value.</exception>
    public double Evaluate(string expression, double x)
    {
        ArgumentNullException.ThrowIfNull(expression);
        return new SimpleMathExpression(expression, SimpleMathParser.EParseOptions.ALGEBRA).EvaluateForX((float)x);
    }

    public double? SceneX(string sceneName) => _sceneX?.Invoke(sceneName);
}
