using System.Globalization;
using FsCheck;

namespace TestKit;

/// <summary>
/// How many cases a property test runs: a few hundred by default, so the suite stays quick, or the number in the
/// environment variable SQUADRUSH_PROPERTY_RUNS (SQUADRUSH_PROPERTY_RUNS=10000 for a long run).
/// </summary>
public static class PropertyRuns
{
    /// <summary>The environment variable that sets the number of cases.</summary>
    public const string Variable = "SQUADRUSH_PROPERTY_RUNS";

    /// <summary>Cases each property runs without the variable.</summary>
    public const int Default = 300;

    /// <summary>Cases each property runs.</summary>
    public static int Count
    {
        get
        {
            var text = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrEmpty(text))
            {
                return Default;
            }
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new InvalidOperationException($"{Variable} must be a whole number of cases above 0, not [{text}].");
        }
    }

    /// <summary>Checks the property over <see cref="Count"/> cases; a failing case throws with its shrunk input.</summary>
    public static void Check(Property property) =>
        FsCheck.Check.One(Config.QuickThrowOnFailure.WithMaxTest(Count).WithQuietOnSuccess(true), property);
}
