using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>
/// How long a generated level takes from its seed to a proof that passed: generation, the scene, the level check as it
/// loads, the bot's win at 10 frames a second and the two losses with the steering held. Seeds that pass at once, so
/// one invocation is one level; early, middle and late endless levels.
/// </summary>
[MedianColumn]
[SimpleJob(invocationCount: 1, warmupCount: 2, iterationCount: 15)]
public class LevelProofBenchmarks
{
    private LevelProof _proof = null!;
    private int _seed;

    /// <summary>The endless level number proved.</summary>
    [Params(1, 10, 20)]
    public int Number { get; set; } = 1;

    [GlobalSetup]
    public void Setup() => _proof = new LevelProof(Path.Combine(AppContext.BaseDirectory, "Assets"), _ => { });

    /// <summary>A new seed each iteration, so the levels measured differ.</summary>
    [IterationSetup]
    public void NextSeed() => _seed += 7919;

    [Benchmark]
    public ProvenLevel GenerateAndProve() => _proof.Prove(_seed, Number, LevelProof.SceneName(Number, false));
}
