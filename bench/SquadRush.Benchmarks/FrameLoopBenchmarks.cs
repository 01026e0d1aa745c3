/*
 * Times one frame of two engines, an empty one and one with a thousand spinning objects, so that
 * the gap between them is the cost of the components. Both hosts stay alive for the whole run, so
 * each benchmark makes its own engine current before stepping it.
 */
using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>One frame of the engine loop with many live components, each doing a little per-frame and late work.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameLoopBenchmarks
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnUpdate()
        {
            // Turns 90 degrees per second, so a frame of 1/60 s adds 1.5 degrees.
            Angle += 90f * Engine!.Time.DeltaTime;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(MathX.Up, Angle * MathX.Deg2Rad);
        }

        protected override void OnLateUpdate() => _ = Transform.Position;
    }

    private HeadlessHost _host = null!;
    private HeadlessHost _empty = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost();
        _empty.StepFrames(2);
        _host = new HeadlessHost();
        for (var i = 0; i < Components; i++)
        {
            var obj = new SceneObject("Spinner " + i, _host.Engine);
            // Integer division makes rows of ten: object 57 stands at x 7, z 5.
            obj.Transform.LocalPosition = new System.Numerics.Vector3(i % 10, 0, i / 10);
            obj.AddComponent<Spinner>();
        }
        // Two frames run here so that the objects' first-frame work stays out of the measurement.
        _host.StepFrames(2);
    }

    /// <summary>A frame of an engine with no objects: the loop's own cost.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.Engine.MakeCurrent();
        _empty.StepFrame();
    }

    [Benchmark]
    public void Frame()
    {
        _host.Engine.MakeCurrent();
        _host.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _empty.Dispose();
    }
}
