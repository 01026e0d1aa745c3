/*
 * Measures how fast the engine's software mixer renders a busy scene. Setup builds a headless host
 * with a listener and starts the sources, and MixOneSecond then advances the mixer in 60 Hz steps,
 * restarting finished one-shots as it goes. Source state carries over from one operation to the
 * next, because nothing is rebuilt between them. The nested config adds a column that turns the
 * mean time into a real-time factor, which holds only while one operation renders exactly one
 * second.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace SquadRush.Benchmarks;

/// <summary>
/// The software mixer under a full game load: 32 one-shots (restarted as they end) and 16 loops, some spatial,
/// some pitched, through the game's mixer groups. Each operation mixes one second of 48 kHz stereo in frame-sized
/// steps; the real-time factor column is seconds of sound mixed per second of one core.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RealTimeFactorConfig))]
public class MixerBenchmarks
{
    private const int OneShots = 32;
    private const int Loops = 16;
    private const int FramesPerSecond = 60;

    private HeadlessHost _host = null!;
    /// <summary>
    /// Only the one-shots are kept, since looping sources need no restart.
    /// </summary>
    private AudioSource[] _oneShots = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameAudio.Install(_host.Engine);
        var audio = _host.Engine.Audio;
        var clips = GameSounds.Shared;
        var game = audio.Mixer.FindGroup("Game");
        var music = audio.Mixer.FindGroup("Music1");
        new SceneObject("Listener").AddComponent<AudioListener>();
        string[] oneShotGroups = ["WALL_BREAK", "VOICE", "POP", "WIN", "BUTTON_PRESS"];
        string[] loopGroups = ["RUN", "CHEER", "MUSIC"];
        _oneShots = new AudioSource[OneShots];
        for (var i = 0; i < OneShots; i++)
        {
            var group = clips.ForGroup(oneShotGroups[i % oneShotGroups.Length]);
            // Groups rotate with i and so do the clips inside them: i = 7 takes group 7 % 5 = 2,
            // "POP", and its clip 7 % Count. An empty group would throw on the modulo.
            _oneShots[i] = Make($"OneShot{i}", group[i % group.Count], game, loop: false, i);
        }
        for (var i = 0; i < Loops; i++)
        {
            var group = loopGroups[i % loopGroups.Length];
            Make($"Loop{i}", clips.ForGroup(group)[0], group == "MUSIC" ? music : game, loop: true, i);
        }
    }

    private static AudioSource Make(string name, AudioClip clip, AudioMixerGroup? output, bool loop, int i)
    {
        // Every property derives from i, so each run gets the same mix. For i = 8: position (-2,
        // 0, 3), pitch 1.05, spatial blend 0 and pan 0.4.
        var obj = new SceneObject(name);
        obj.Transform.Position = new System.Numerics.Vector3(i % 7 - 3, 0, i % 5);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = output;
        source.Loop = loop;
        source.Pitch = 0.9f + (i % 5) * 0.05f;
        source.SpatialBlend = i % 2 == 0 ? 0f : 1f;
        source.PanStereo = (i % 3 - 1) * 0.4f;
        source.Play();
        return source;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Mixes one second of sound as sixty frames.</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        var audio = _host.Engine.Audio;
        for (var f = 0; f < FramesPerSecond; f++)
        {
            for (var i = 0; i < _oneShots.Length; i++)
            {
                // Checked once per frame, so a one-shot that ends during a Render starts again
                // just before the next one, which keeps the load steady.
                if (!_oneShots[i].IsPlaying)
                {
                    _oneShots[i].Play();
                }
            }
            audio.Render(1.0 / FramesPerSecond);
        }
    }

    private sealed class RealTimeFactorConfig : ManualConfig
    {
        public RealTimeFactorConfig() => AddColumn(new RealTimeFactorColumn());
    }

    /// <summary>Seconds of sound per second of one core: one second mixed divided by the mean time.</summary>
    private sealed class RealTimeFactorColumn : IColumn
    {
        public string Id => nameof(RealTimeFactorColumn);
        public string ColumnName => "RealTimeFactor";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Seconds of 48 kHz stereo mixed per second of one core";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            var mean = report?.ResultStatistics?.Mean;
            // The mean is in nanoseconds, so 1e9 over it is seconds mixed per second: 20,000,000
            // ns gives 50.0x. A missing report, missing statistics or a zero mean fails the
            // pattern and shows "-".
            return mean is > 0 ? $"{1e9 / mean.Value:0.0}x" : "-";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
