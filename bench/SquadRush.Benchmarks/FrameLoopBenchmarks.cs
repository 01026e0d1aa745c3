using BenchmarkDotNet.Attributes;
using Platform;

namespace SquadRush.Benchmarks;

/// <summary>One frame of the engine loop with many live components, each doing a little per-frame and late work.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnUpdate()
        {
            Angle += 90f * Engine!.Time.DeltaTime;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(MathX.Up, Angle * MathX.Deg2Rad);
        }

        protected override void OnLateUpdate() => _ = Transform.Position;
    }

    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Components; i++)
        {
            var obj = new SceneObject("Spinner " + i, _host.Engine);
            obj.Transform.LocalPosition = new System.Numerics.Vector3(i % 10, 0, i / 10);
            obj.AddComponent<Spinner>();
        }
        _host.StepFrames(2);
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
