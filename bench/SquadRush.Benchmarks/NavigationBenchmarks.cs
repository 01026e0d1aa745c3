using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace SquadRush.Benchmarks;

/// <summary>
/// One navigation step of a crowd on a track 10 wide and 120 long with a "Death" strip across most of it: half the
/// agents keep to "Walkable" ground (and find their way round the strip), half may cross it; all chase a goal that
/// moves every step. Reported as time per frame and as a share of a 60 Hz frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(FrameBudgetConfig))]
public class NavigationBenchmarks
{
    private HeadlessHost _host = null!;
    private NavAgent[] _agents = [];
    private float _time;

    [Params(50, 300, 1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        var ground = new SceneObject("Track", engine) { Layer = 9 };
        ground.Transform.Position = new Vector3(0f, 0f, 50f);
        ground.Transform.LocalScale = new Vector3(1f, 1f, 12f);
        ground.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Plane;
        var strip = new SceneObject("Death Strip", engine);
        strip.Transform.Position = new Vector3(-1.5f, 0f, 20f);
        var volume = strip.AddComponent<NavAreaVolume>();
        volume.Size = new Vector3(7f, 0.5f, 3f);
        volume.Area = "Death";

        var walkable = NavAreas.GetAreaMask("Walkable");
        var both = walkable | NavAreas.GetAreaMask("Death");
        var random = engine.Random;
        _agents = new NavAgent[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var obj = new SceneObject("Agent " + i, engine);
            obj.Transform.Position = new Vector3(random.Range(-4.5f, 4.5f), 0f, random.Range(-8f, 8f + Agents * 0.03f));
            var agent = obj.AddComponent<NavAgent>();
            agent.Radius = 0.3f;
            agent.Speed = 3.6f;
            agent.AreaMask = i % 2 == 0 ? walkable : both;
            _agents[i] = agent;
        }
        // Let the crowd settle into chasing before measuring.
        for (var i = 0; i < 240; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Step()
    {
        _time += 1f / 60f;
        // The goal sweeps up and down the track across the strip, and from side to side.
        var goal = new Vector3(3f * MathF.Sin(_time * 0.7f), 0f, 30f - 25f * MathF.Cos(_time * 0.15f));
        for (var i = 0; i < _agents.Length; i++)
        {
            _agents[i].SetDestination(goal);
        }
        _host.Engine.Navigation.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class FrameBudgetConfig : ManualConfig
    {
        public FrameBudgetConfig() => AddColumn(new FrameBudgetColumn());
    }

    /// <summary>The median time as a share of one frame at 60 frames per second (16.7 ms).</summary>
    private sealed class FrameBudgetColumn : IColumn
    {
        public string Id => nameof(FrameBudgetColumn);
        public string ColumnName => "OfFrameBudget";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Median time over the 16.7 ms of a 60 Hz frame";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var median = summary[benchmarkCase]?.ResultStatistics?.Median;
            return median is > 0 ? $"{median.Value / (1e9 / 60.0):0.0000}" : "-";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
