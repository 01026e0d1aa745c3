namespace VelmoEngine;

/// <summary>
/// Scores the device from its processor count, system memory and graphics memory against a table of reference devices:
/// each measure is placed on the table's scale by straight lines between its rows, and the overall score is their mean.
/// </summary>
public class DeviceAnalyser
{
    /// <summary>Reference devices of the other phone platform, in ascending order.</summary>
    public static readonly Benchmark[] IOS_BENCHMARKS =
    [
        new(250, 1, 500, 128),
        new(1000, 2, 1000, 250),
    ];

    /// <summary>Reference devices used for scoring, in ascending order.</summary>
    public static readonly Benchmark[] ANDROID_BENCHMARKS =
    [
        new(250, 2, 500, 128),
        new(500, 4, 2000, 512),
        new(1000, 8, 3000, 1024),
    ];

    private readonly Func<DeviceFacts> _facts;
    private float _overallScore;
    private float _processorScore;
    private float _ramScore;
    private float _graphicsRamScore;

    /// <summary>An analyser of the running engine's machine.</summary>
    public DeviceAnalyser()
        : this(static () => (Engine.Current ?? throw new InvalidOperationException("No engine is running: give the analyser the device facts to score.")).Device)
    {
    }

    /// <summary>An analyser of the given facts (read when the scores are calculated).</summary>
    public DeviceAnalyser(DeviceFacts facts)
        : this(() => facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
    }

    private DeviceAnalyser(Func<DeviceFacts> facts) => _facts = facts;

    /// <summary>Mean of the three part scores; 0 until calculated.</summary>
    public float _pOverallScore => _overallScore;

    /// <summary>Score of the processor count.</summary>
    public float _pProcessorScore => _processorScore;

    /// <summary>Score of the system memory.</summary>
    public float _pRAMScore => _ramScore;

    /// <summary>Score of the graphics memory.</summary>
    public float _pGraphicsRAMScore => _graphicsRamScore;

    /// <summary>Scores the device's three measures against the reference table and averages them.</summary>
    public void CalculateScores()
    {
        var facts = _facts();
        _processorScore = Score(facts.ProcessorCount, ANDROID_BENCHMARKS, static b => b._numProcessors);
        _ramScore = Score(facts.SystemMemoryMegabytes, ANDROID_BENCHMARKS, static b => b._systemMemory);
        _graphicsRamScore = Score(facts.GraphicsMemoryMegabytes, ANDROID_BENCHMARKS, static b => b._graphicsMemory);
        _overallScore = (_processorScore + _ramScore + _graphicsRamScore) / 3f;
    }

    /// <summary>The part score of a value <paramref name="x"/> of the measure <paramref name="value"/> against the rows.</summary>
    public static float Score(float x, IReadOnlyList<Benchmark> rows, Func<Benchmark, int> value)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(value);
        if (rows.Count == 0)
        {
            throw new ArgumentException("A reference table needs at least one row.", nameof(rows));
        }
        var first = rows[0];
        if (x <= value(first))
        {
            return x / value(first) * first._benchmarkScore;
        }
        for (var i = 1; i < rows.Count; i++)
        {
            var low = rows[i - 1];
            var high = rows[i];
            if (x <= value(high))
            {
                var position = (x - value(low)) / (float)(value(high) - value(low));
                return low._benchmarkScore + (position * (high._benchmarkScore - low._benchmarkScore));
            }
        }
        var last = rows[^1];
        return x / value(last) * last._benchmarkScore;
    }

    /// <summary>One reference device: its score and its processor count, system memory and graphics memory in MB.</summary>
    public sealed class Benchmark
    {
        public readonly int _benchmarkScore;
        public readonly int _numProcessors;
        public readonly int _systemMemory;
        public readonly int _graphicsMemory;

        /// <summary>A reference device: score, processors, system memory MB, graphics memory MB.</summary>
        public Benchmark(int benchmarkScore, int numProcessors, int systemMemory, int graphicsMemory)
        {
            _benchmarkScore = benchmarkScore;
            _numProcessors = numProcessors;
            _systemMemory = systemMemory;
            _graphicsMemory = graphicsMemory;
        }
    }
}
