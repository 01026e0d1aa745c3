/*
 * Times scrambling and unscrambling separately on one fixed text, with Setup preparing both the
 * plain and the scrambled form so that neither benchmark depends on the other having run.
 */
using BenchmarkDotNet.Attributes;
using VelmoEngine;

namespace SquadRush.Benchmarks;

/// <summary>The scrambler on a 64 KB text (65,536 characters of mixed scripts): scrambling and reading back.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ScramblerBenchmarks
{
    private const string Key = "vkqmtrzhbdxwjpfn";
    public const int Characters = 64 * 1024;

    private readonly RandomSource _random = new(7);
    private string _text = "";
    private string _scrambled = "";

    [GlobalSetup]
    public void Setup()
    {
        const string sample = "score=1200&player=Ada Lovelace ünïcödé ｆｕｌｌ 😀 ";
        // The division rounds down, so one extra repeat guarantees enough characters before the
        // cut to the exact length.
        _text = string.Concat(Enumerable.Repeat(sample, Characters / sample.Length + 1))[..Characters];
        _scrambled = BasicEncryption.EncryptImmediateFast(_text, Key, _random)!;
        // Stops the run before anything is timed if the round trip changes the text or returns
        // null.
        if (BasicEncryption.DecryptImmediateFast(_scrambled, Key) != _text)
        {
            throw new InvalidOperationException("the scrambler does not read back its own text");
        }
    }

    [Benchmark]
    public string? Scramble() => BasicEncryption.EncryptImmediateFast(_text, Key, _random);

    [Benchmark]
    public string? Unscramble() => BasicEncryption.DecryptImmediateFast(_scrambled, Key);
}
