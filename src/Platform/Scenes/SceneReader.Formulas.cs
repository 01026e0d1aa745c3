/*
 * Turns a formula object in a scene file into a boxed number of the type the target needs.
 * ReadFormula collects the text and x, falls back to the scene's own x when none is written, and
 * hands both to the evaluator installed in the component registry. FormulaValue then checks the
 * result against the target type. Bad input and failed evaluation are reported as errors at the
 * formula's node, so the message points into the file.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Scenes;

// Numbers given as formulas of x: {"expr": text} or {"expr": text, "x": number}, evaluated as the file is read.
internal sealed partial class SceneReader
{
    private string? _sceneName;
    private int? _sceneLevel;
    private Dictionary<SceneObject, string>? _placedAt;

    /// <summary>
    /// The key "expr" alone decides; its value and any other keys are checked later, in
    /// ReadFormula.
    /// </summary>
    private static bool IsFormula(JsonNode node) =>
        node.Kind == JsonValueKind.Object && node.Element.TryGetProperty("expr", out _);

    /// <summary>
    /// Expects a node that passed IsFormula, since the text is taken as present once the keys are
    /// read.
    /// </summary>
    private object ReadFormula(Type type, JsonNode node, ReadScope scope)
    {
        string? text = null;
        double? x = null;
        foreach (var (key, value) in node.Properties())
        {
            switch (key)
            {
                case "expr":
                    text = value.Kind == JsonValueKind.String ? value.Element.GetString() : throw value.Expected("the formula as a string, such as \"2 + 0.5 * x\"");
                    break;
                case "x":
                    x = (double)ReadNumber(typeof(double), value, scope);
                    break;
                default:
                    throw value.Error($"unknown key \"{key}\"; a formula holds \"expr\" and optionally \"x\"");
            }
        }
        var evaluator = _components.NumericExpressions
            ?? throw node.Error("formulas cannot be read here: the program has installed no evaluator of numeric expressions");
        if (x == null)
        {
            // An x in the formula wins, then the scene's level, then what the evaluator derives
            // from the scene's name; without a scene name the evaluator is not asked.
            x = _sceneLevel ?? (_sceneName == null ? null : evaluator.SceneX(_sceneName));
            if (x == null)
            {
                throw node.Error(_sceneName == null
                    ? "the formula gives no \"x\", and a file read on its own has no x of its own"
                    : $"the formula gives no \"x\", and the scene [{_sceneName}] has no x of its own (a scene file gives its x as \"level\")");
            }
        }
        double result;
        try
        {
            result = evaluator.Evaluate(text!, x.Value);
        }
        catch (Exception e) when (e is not SceneLoadException and not OutOfMemoryException)
        {
            throw node.Error($"the formula \"{text}\" cannot be evaluated for x = {x.Value.ToString(CultureInfo.InvariantCulture)}: {e.Message}", e);
        }
        return FormulaValue(type, node, text!, x.Value, result);
    }

    /// <summary>
    /// Converts without rounding to an integer: 2.5 for an int field is an error, not 2 or 3.
    /// </summary>
    private static object FormulaValue(Type type, JsonNode node, string text, double x, double result)
    {
        string Gives() => $"the formula \"{text}\" gives {result.ToString(CultureInfo.InvariantCulture)} for x = {x.ToString(CultureInfo.InvariantCulture)}";
        if (!double.IsFinite(result))
        {
            throw node.Error(Gives() + ", not a finite number");
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single:
                // A finite double can still overflow a float: 1e39 becomes infinity in the cast
                // and is refused.
                return float.IsFinite((float)result) ? (float)result : throw node.Error(Gives() + $", out of range for [{type.Name}]");
            case TypeCode.Double:
                return result;
            case TypeCode.Decimal:
                return (decimal)result;
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                var min = System.Convert.ToDouble(type.GetField("MinValue")!.GetValue(null), CultureInfo.InvariantCulture);
                var max = System.Convert.ToDouble(type.GetField("MaxValue")!.GetValue(null), CultureInfo.InvariantCulture);
                if (Math.Floor(result) != result || result < min || result > max)
                {
                    throw node.Error(Gives() + $", not an integer from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} for [{type.Name}]");
                }
                try
                {
                    // The range check above works in doubles, where long's maximum rounds up to
                    // 2^63. A result of exactly 2^63 therefore passes it, and only this conversion
                    // detects the overflow.
                    return System.Convert.ChangeType(result, type, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    throw node.Error(Gives() + $", out of range for [{type.Name}]");
                }
            default:
                throw node.Error($"fields of type [{type.Name}] cannot be set from a file");
        }
    }
}
