using BenchmarkDotNet.Running;

namespace SquadRush.Benchmarks;

public static class Program
{
    /// <summary>BenchmarkDotNet suites, or the frame-cost benchmark with --frame-cost SCENE.</summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--frame-cost"))
        {
            return FrameCost.Run(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
