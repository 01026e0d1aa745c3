/*
 * Runs particle systems in a headless engine and checks emission, motion, looks over life,
 * playback control, bounds and refused settings. Add builds a quiet system, a test's setup turns
 * on just what it needs, and stepping the host by frames or seconds moves the simulation on.
 * Results are read from the system's own particles, or from the render list where a camera is
 * present. Expected counts are rate × time or burst sizes, with a margin of one where the exact
 * frame of a birth or death may differ.
 */
using System.Numerics;

namespace Platform.Tests.Rendering.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// The engine has a fixed seed, as do the systems Add makes, so runs can be repeated.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { InMemoryPreferences = true, Seed = 3 });

    public void Dispose() => _host.Dispose();

    /// <summary>A system that emits nothing on its own, moving nowhere, unless the test says so.</summary>
    private ParticleSystem Add(Action<ParticleSystem>? setup = null, bool active = true)
    {
        var obj = new SceneObject("Particles", _host.Engine);
        // The object is switched off before the component is added, so that setup finishes before
        // the system is first enabled. A system that plays on enable would otherwise start with
        // its default settings.
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.Seed = 11;
        system.RateOverTime = 0f;
        system.StartSpeed = Vector2.Zero;
        // Ten seconds outlasts the short tests, so counts there show births alone unless a test
        // sets a shorter life.
        system.Lifetime = new Vector2(10f, 10f);
        setup?.Invoke(system);
        obj.SetActive(active);
        return system;
    }

    [Theory]
    [InlineData(30, 1, 0.1f, 0.05f, 30)]
    [InlineData(10, 3, 0.1f, 0.35f, 30)]
    [InlineData(10, 3, 0.1f, 0.15f, 20)]
    [InlineData(0, 1, 0.1f, 0.5f, 0)]
    public void BurstsEmitTheirCountOnEveryCycle(int count, int cycles, float interval, float seconds, int expected)
    {
        // The burst repeats from time 0 at the given interval. With 10 particles, 3 cycles and 0.1
        // s, bursts fall at 0, 0.1 and 0.2 s: 0.15 s has seen two of them (20) and 0.35 s all
        // three (30).
        var system = Add(s => s.Bursts = [new ParticleBurst(0f, count, cycles, interval)]);
        _host.StepSeconds(seconds);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void ABurstAtTheCycleStartFiresAgainOnEachLoop()
    {
        var system = Add(s =>
        {
            s.Duration = 1f;
            s.Lifetime = new Vector2(0.5f, 0.5f);
            s.Bursts = [new ParticleBurst(0f, 12)];
        });
        _host.StepFrame();
        Assert.Equal(12, system.ParticleCount);
        // The particles live 0.5 s, so by now the first burst is dead and the 1 s cycle has not
        // yet restarted. The next 0.5 s crosses that restart and brings 12 new ones.
        _host.StepSeconds(0.6f);
        Assert.Equal(0, system.ParticleCount);
        _host.StepSeconds(0.5f);
        Assert.Equal(12, system.ParticleCount);
    }

    [Fact]
    public void RateEmitsSteadilyAndParticlesDieAtTheEndOfTheirLifetime()
    {
        var system = Add(s =>
        {
            s.RateOverTime = 30f;
            s.Lifetime = new Vector2(1f, 1f);
        });
        _host.StepSeconds(0.5f);
        // 30 per second for 0.5 s is 15, give or take one on a frame edge.
        Assert.InRange(system.ParticleCount, 14, 16);
        _host.StepSeconds(1.5f);
        // A steady state: as many born per second as die.
        Assert.InRange(system.ParticleCount, 29, 31);
        foreach (var p in system.Particles)
        {
            Assert.InRange(p.Age, 0f, 1f);
        }
    }

    [Fact]
    public void GravityPullsParticlesDownAtTheModifiersRate()
    {
        var system = Add(s =>
        {
            s.GravityModifier = 1f;
            s.Bursts = [new ParticleBurst(0f, 5)];
            s.Shape = ParticleShape.Cone;
            // A zero radius puts the births at one point, so sideways movement cannot come from
            // the shape.
            s.ShapeRadius = 0f;
        });
        // One frame is needed before the burst exists and has a start height to measure from.
        _host.StepFrame();
        var start = system.Particles[0].Position.Y;
        _host.StepSeconds(1f);
        var p = system.Particles[0];
        // After 1 s the speed is g × t = 9.81 and the fall g × t² / 2 = 4.905. The tolerances
        // cover the extra first frame and the stepwise integration, as one frame at 60 per second
        // adds about 0.16 to the speed.
        Assert.Equal(-9.81f, p.Velocity.Y, 0.3f);
        Assert.Equal(-0.5f * 9.81f, p.Position.Y - start, 0.25f);
        Assert.Equal(0f, p.Position.X, 1e-4f);
    }

    [Fact]
    public void SpeedFollowsTheConeAndDragSlowsIt()
    {
        var system = Add(s =>
        {
            s.StartSpeed = new Vector2(4f, 4f);
            s.ShapeAngle = 20f;
            s.Bursts = [new ParticleBurst(0f, 50)];
        });
        var dragged = Add(s =>
        {
            s.StartSpeed = new Vector2(4f, 4f);
            s.Drag = 2f;
            s.Bursts = [new ParticleBurst(0f, 50)];
        });
        _host.StepSeconds(0.5f);
        // The cone opens around +Y, so a velocity within 20 degrees of it has a Y share of at
        // least cos 20°, about 0.94.
        var cos = MathF.Cos(20f * MathX.Deg2Rad);
        foreach (var p in system.Particles)
        {
            Assert.Equal(4f, p.Velocity.Length(), 1e-3f);
            Assert.True(p.Velocity.Y / 4f >= cos - 1e-4f, $"velocity {p.Velocity} leaves the 20 degree cone");
        }
        foreach (var p in dragged.Particles)
        {
            // Drag decays the speed as 4 × e^(-2t), about 1.47 at 0.5 s. The bounds are the same
            // formula at 0.55 s and 0.45 s, about 1.33 and 1.63, which leaves room for the frame
            // of birth.
            Assert.InRange(p.Velocity.Length(), 4f * MathF.Exp(-2f * 0.55f), 4f * MathF.Exp(-2f * 0.45f));
        }
    }

    [Fact]
    public void ColourAndSizeFollowTheirKeysOverLife()
    {
        var system = Add(s =>
        {
            s.Lifetime = new Vector2(1f, 1f);
            s.StartColors = [new Color(1f, 0.5f, 0f)];
            // The key colour multiplies the start colour. At half life it is (0.5, 0.5, 1, 0.5),
            // which turns the start (1, 0.5, 0) into (0.5, 0.25, 0) at alpha 0.5.
            s.ColorOverLife = [new ColorKey(0f, Color.White), new ColorKey(1f, new Color(0f, 0f, 1f, 0f))];
            s.StartSize = new Vector2(2f, 2f);
            s.SizeOverLife = [new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0.5f)];
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        _host.StepFrames(30);
        var p = system.Particles[0];
        // The age is taken from the particle, as it depends on the frame of birth; the colour
        // checks can then be tight while only the age itself has a loose margin.
        var t = p.NormalizedAge;
        Assert.Equal(0.5f, t, 0.02f);
        Assert.Equal(1f * (1f - t), p.Color.R, 1e-3f);
        Assert.Equal(0.5f * (1f - t), p.Color.G, 1e-3f);
        Assert.Equal(1f - t, p.Color.A, 1e-3f);
        Assert.Equal(2f * ParticleKeys.Evaluate(system.SizeOverLife, t), p.Size, 1e-4f);
        // The size curve peaks at 1 at half life, so the start size of 2 shows almost in full.
        Assert.Equal(2f, p.Size, 0.1f);
    }

    [Fact]
    public void StopEndsEmissionWhileTheLiveParticlesLiveOut()
    {
        var system = Add(s =>
        {
            s.RateOverTime = 20f;
            s.Lifetime = new Vector2(1f, 1f);
        });
        _host.StepSeconds(0.5f);
        var alive = system.ParticleCount;
        Assert.True(alive > 5);
        system.Stop();
        Assert.False(system.IsEmitting);
        // Stopping ends births, but the system counts as playing until its last particle has died.
        Assert.True(system.IsPlaying);
        _host.StepSeconds(0.2f);
        // The oldest particle is about 0.7 s old here, short of its 1 s life, so the count must
        // not have moved either way.
        Assert.Equal(alive, system.ParticleCount);
        _host.StepSeconds(1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);

        system.Play();
        _host.StepSeconds(0.5f);
        Assert.True(system.ParticleCount > 5);
        // With clear set, the live particles go at once and no frame is needed.
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void ASystemThatDoesNotLoopEmitsForOneCycle()
    {
        var system = Add(s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.RateOverTime = 40f;
        });
        _host.StepSeconds(2f);
        Assert.False(system.IsEmitting);
        // 40 per second over the single 0.5 s cycle gives 20, and with a 10 s life they are still
        // there after 2 s.
        Assert.InRange(system.ParticleCount, 19, 21);
    }

    [Fact]
    public void PlayOnEnableStartsOnEveryEnableAndDisablingClears()
    {
        var automatic = Add(s => s.Bursts = [new ParticleBurst(0f, 4)], active: false);
        var manual = Add(s =>
        {
            s.PlayOnEnable = false;
            s.Bursts = [new ParticleBurst(0f, 4)];
        }, active: false);
        Assert.False(automatic.IsPlaying);

        automatic.SceneObject.SetActive(true);
        manual.SceneObject.SetActive(true);
        _host.StepFrame();
        Assert.True(automatic.IsPlaying);
        Assert.Equal(4, automatic.ParticleCount);
        Assert.False(manual.IsPlaying);
        Assert.Equal(0, manual.ParticleCount);

        automatic.SceneObject.SetActive(false);
        Assert.Equal(0, automatic.ParticleCount);
        Assert.False(automatic.IsPlaying);
        automatic.SceneObject.SetActive(true);
        _host.StepFrame();
        // Four and not eight: disabling removed the old particles, and enabling began again from
        // the start of the cycle.
        Assert.Equal(4, automatic.ParticleCount);
    }

    [Fact]
    public void TheCapacityIsNeverExceeded()
    {
        var system = Add(s =>
        {
            s.MaxParticles = 25;
            s.Bursts = [new ParticleBurst(0f, 100)];
        });
        _host.StepFrame();
        Assert.Equal(25, system.ParticleCount);
        // A direct Emit is held to the same limit as the bursts, so a full system gains nothing
        // from it.
        system.Emit(10);
        Assert.Equal(25, system.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 5f)]
    public void WorldParticlesStayBehindAMovingEmitterLocalOnesFollowIt(ParticleSpace space, float expectedX)
    {
        var system = Add(s =>
        {
            s.SimulationSpace = space;
            s.ShapeRadius = 0f;
            s.Bursts = [new ParticleBurst(0f, 3)];
        });
        // The burst must be born at the origin before the emitter moves; after that, world
        // particles stay at x = 0 and local ones are drawn at x = 5.
        _host.StepFrame();
        system.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.StepFrame();
        var camera = new SceneObject("Camera", _host.Engine).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -30f);
        _host.StepFrame();
        var item = Assert.Single(_host.Engine.RenderList.Items.ToArray(), i => i.Kind == RenderItemKind.Particles);
        Assert.Same(system, item.Source);
        Assert.Equal(expectedX, item.Center.X, 1e-3f);
        // Particle positions are stored in the simulation space, while the item's centre is in
        // world space. Local ones therefore go through the emitter's matrix before the bounds
        // check.
        var world = space == ParticleSpace.Local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
        foreach (var p in system.Particles)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(p.Position, world), item.Center) <= item.Radius);
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        static void Setup(ParticleSystem s)
        {
            s.StartSpeed = new Vector2(1f, 6f);
            s.StartSize = new Vector2(0.2f, 1f);
            s.StartColors = [Color.Red, Color.Green, Color.Blue];
            s.Bursts = [new ParticleBurst(0f, 20)];
            s.Shape = ParticleShape.Sphere;
        }
        var a = Add(Setup);
        var b = Add(Setup);
        _host.StepFrames(10);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        // Guards the comparison above: two systems that ignored their random source would also be
        // equal, but would show a single start colour.
        Assert.True(a.Particles.ToArray().Select(p => p.StartColor).Distinct().Count() > 1);
    }

    [Fact]
    public void PrewarmStartsWithACycleAlreadyRun()
    {
        var system = Add(s =>
        {
            s.Prewarm = true;
            s.Duration = 2f;
            s.RateOverTime = 10f;
            s.Lifetime = new Vector2(3f, 3f);
        });
        // No frame has been stepped, so enabling alone ran the 2 s cycle: 10 per second gives 20,
        // and a 3 s life means none has died.
        Assert.InRange(system.ParticleCount, 19, 21);
    }

    [Fact]
    public void APlayingSystemAllocatesNothingPerFrame()
    {
        var system = Add(s =>
        {
            s.RateOverTime = 200f;
            s.Lifetime = new Vector2(0.5f, 1.5f);
            s.StartSpeed = new Vector2(2f, 5f);
            s.GravityModifier = 1f;
            s.Drag = 0.5f;
            s.Bursts = [new ParticleBurst(0f, 50, 3, 0.2f)];
            s.ColorOverLife = [new ColorKey(0f, Color.White), new ColorKey(1f, Color.Clear)];
            s.SizeOverLife = [new CurveKey(0f, 1f), new CurveKey(1f, 0f)];
            s.Duration = 1f;
        });
        new SceneObject("Camera", _host.Engine).AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -20f);
        // Two seconds outlast the longest life of 1.5 s and two full cycles, so buffers have
        // reached their working size before measuring.
        _host.StepFrames(120);

        Assert.Equal(0, Allocations.SteadyBytes(() => _host.StepFrames(120)));
        // Shows that the measured frames had real work: the rate alone keeps at least 200 × 0.5 =
        // 100 alive, and the bursts add to that.
        Assert.True(system.ParticleCount > 100);
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with one assignment that must throw. Some
    /// are wrong by value, such as a negative burst time, others by combination, such as two burst
    /// cycles with no interval between them or colour keys out of time order.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> BadSettings => new()
    {
        { "cycle", s => s.Duration = 0f },
        { "rate", s => s.RateOverTime = -1f },
        { "capacity", s => s.MaxParticles = 0 },
        { "colours", s => s.StartColors = [] },
        { "burst", s => s.Bursts = [new ParticleBurst(-1f, 3)] },
        { "repeat", s => s.Bursts = [new ParticleBurst(0f, 3, 2, 0f)] },
        { "keys", s => s.ColorOverLife = [new ColorKey(0.8f, Color.White), new ColorKey(0.2f, Color.Black)] },
        { "key time", s => s.SizeOverLife = [new CurveKey(1.5f, 1f)] },
        { "angle", s => s.ShapeAngle = 120f },
        { "aspect", s => s.SpriteAspect = 0f },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettingsAreRefusedAndChangeNothing(string what, Action<ParticleSystem> set)
    {
        var system = Add();
        var before = (system.Duration, system.RateOverTime, system.MaxParticles, system.StartColors, system.Bursts.Length, system.ColorOverLife.Length, system.ShapeAngle);
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, which Throws
        // would reject.
        var e = Assert.ThrowsAny<ArgumentException>(() => set(system));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), $"the {what} error says nothing");
        Assert.Equal(before, (system.Duration, system.RateOverTime, system.MaxParticles, system.StartColors, system.Bursts.Length, system.ColorOverLife.Length, system.ShapeAngle));
    }
}
