using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace SquadRush.Benchmarks;

/// <summary>
/// One frame of a particle system in steady emission (rate, gravity, drag, colour and size over life) with
/// <see cref="Particles"/> particles alive, and the render list built around it: the cost a chest's coins and
/// confetti add to a frame, and the bytes it allocates (none).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ParticleBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>Particles alive in the steady state.</summary>
    [Params(100, 1000, 5000)]
    public int Particles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1 });
        new SceneObject("Camera", _host.Engine).AddComponent<Camera>().Transform.Position = new Vector3(0f, 5f, -20f);
        var system = new SceneObject("Confetti", _host.Engine).AddComponent<ParticleSystem>();
        system.MaxParticles = Particles;
        system.Lifetime = new Vector2(2f, 2f);
        system.RateOverTime = Particles / 2f;
        system.StartSpeed = new Vector2(2f, 6f);
        system.GravityModifier = 0.5f;
        system.Drag = 0.8f;
        system.ColorOverLife = [new ColorKey(0f, Color.White), new ColorKey(0.8f, Color.White), new ColorKey(1f, Color.Clear)];
        system.SizeOverLife = [new CurveKey(0f, 0.5f), new CurveKey(1f, 1f)];
        // Run into the steady state: as many born per frame as die.
        _host.StepSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.StepFrame();
}
