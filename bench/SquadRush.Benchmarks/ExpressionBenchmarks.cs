using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using VelmoEngine;
using NCalcExpression = NCalc.Expression;

namespace SquadRush.Benchmarks;

/// <summary>The same formulas of x for the framework's evaluator and the reference evaluator (whose power is Pow and whose functions are capitalised).</summary>
internal static class ExpressionCases
{
    public static readonly string[] Names = ["linear", "polynomial", "functions"];

    public static (string Ours, string Reference) Of(string name) => name switch
    {
        "linear" => ("3*x + 2", "3*x + 2"),
        "polynomial" => ("0.5*x^3 - 2*x^2 + x - 7", "0.5*Pow(x,3) - 2*Pow(x,2) + x - 7"),
        "functions" => ("max(0.9, 1.9 - 0.1*x) * sin(x) + sqrt(abs(x))", "Max(0.9, 1.9 - 0.1*x) * Sin(x) + Sqrt(Abs(x))"),
        _ => throw new ArgumentException("unknown case " + name, nameof(name)),
    };

    public static NCalcExpression Reference(string text) => new(text, CultureInfo.InvariantCulture);
}

/// <summary>
/// Evaluating a formula parsed once, 1,000,000 times with x changing each time: the framework's evaluator (float, its
/// compiled reverse Polish program) against the reference evaluator (double, its parsed tree, x as a parameter).
/// The figures are per evaluation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ExpressionEvaluationBenchmarks
{
    public const int Evaluations = 1_000_000;

    private SimpleMathExpression _ours = null!;
    private NCalcExpression _reference = null!;

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "";

    public static IEnumerable<string> Cases => ExpressionCases.Names;

    [GlobalSetup]
    public void Setup()
    {
        var (ours, reference) = ExpressionCases.Of(Case);
        _ours = new SimpleMathExpression(ours);
        _reference = ExpressionCases.Reference(reference);
        // Both must compute the same thing, or the comparison means nothing.
        foreach (var x in new[] { -3f, 0f, 0.5f, 7f })
        {
            _reference.Parameters["x"] = (double)x;
            var expected = System.Convert.ToDouble(_reference.Evaluate(), CultureInfo.InvariantCulture);
            var actual = _ours.EvaluateForX(x);
            if (Math.Abs(expected - actual) > 1e-4 * Math.Max(1, Math.Abs(expected)))
            {
                throw new InvalidOperationException($"{Case}: x = {x} gives {actual}, the reference {expected}");
            }
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Evaluations)]
    public double Reference()
    {
        var sum = 0.0;
        for (var i = 0; i < Evaluations; i++)
        {
            _reference.Parameters["x"] = i * 0.001;
            sum += System.Convert.ToDouble(_reference.Evaluate(), CultureInfo.InvariantCulture);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Evaluations)]
    public double SimpleMath()
    {
        var sum = 0.0;
        for (var i = 0; i < Evaluations; i++)
        {
            sum += _ours.EvaluateForX(i * 0.001f);
        }
        return sum;
    }
}

/// <summary>The cost of parsing each formula once, with the reference evaluator's cache of parsed formulas off.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ExpressionParseBenchmarks
{
    private string _ours = "";
    private string _reference = "";

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "";

    public static IEnumerable<string> Cases => ExpressionCases.Names;

    [GlobalSetup]
    public void Setup() => (_ours, _reference) = ExpressionCases.Of(Case);

    [Benchmark(Baseline = true)]
    public object Reference() =>
        new NCalcExpression(_reference, CultureInfo.InvariantCulture) { Options = NCalc.ExpressionOptions.NoCache }.GetLogicalExpression()!;

    [Benchmark]
    public object SimpleMath() => new SimpleMathExpression(_ours);
}
