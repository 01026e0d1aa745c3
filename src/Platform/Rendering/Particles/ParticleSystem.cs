using System.Numerics;

namespace Platform.Rendering.Particles;

/// <summary>
/// Emits, moves and draws particles: bursts and a steady rate from a cone, sphere or box, each particle with its
/// lifetime, speed, size, colour and spin, pulled by gravity and slowed by drag, its size and colour changing over
/// its life. Particles live in a fixed-capacity array of structs, so a playing system allocates nothing; the host
/// draws them as batched quads (camera-facing billboards or flat spinning quads).
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Pull of gravity at a gravity modifier of 1, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Steps per second of a prewarm.</summary>
    private const float PrewarmRate = 30f;

    // Made to the capacity once it is known (when set, or when the system wakes with the default), not before.
    private Particle[] _particles = [];
    private float _duration = 5f;
    private int _maxParticles = 1000;
    private float _rateOverTime = 10f;
    private float _shapeAngle = 25f;
    private float _shapeRadius = 1f;
    private float _spriteAspect = 1f;
    private float _drag;
    private Color[] _startColors = [Color.White];
    private ParticleBurst[] _bursts = [];
    private ColorKey[] _colorOverLife = [];
    private CurveKey[] _sizeOverLife = [];

    /// <summary>Seconds of one emission cycle; a looping system starts again after it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value >= 0.05f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system's cycle lasts 0.05 seconds or more.");
    }

    /// <summary>Whether emission starts a new cycle when one ends.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether the system starts playing whenever it is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Whether a looping system starts as if it had already run a whole cycle, its particles already spread out.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Seconds a particle lives: random between X and Y.</summary>
    public Vector2 Lifetime { get; set; } = new(2f, 2f);

    /// <summary>Speed at emission in units per second: random between X and Y.</summary>
    public Vector2 StartSpeed { get; set; } = new(5f, 5f);

    /// <summary>Size (the quad's height) at emission: random between X and Y.</summary>
    public Vector2 StartSize { get; set; } = new(1f, 1f);

    /// <summary>Turn at emission in degrees: random between X and Y.</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Spin in degrees per second: random between X and Y, either way round.</summary>
    public Vector2 AngularSpeed { get; set; }

    /// <summary>Colours at emission: each particle takes one of them at random.</summary>
    public Color[] StartColors
    {
        get => _startColors;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _startColors = value.Length > 0 ? value : throw new ArgumentException("A particle system needs at least one start colour.", nameof(value));
        }
    }

    /// <summary>Multiplier of <see cref="Gravity"/>; 0 floats, 1 falls like a stone.</summary>
    public float GravityModifier { get; set; }

    /// <summary>How fast particles lose speed: the fraction lost per second is about this (0 keeps it all).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is 0 or more.");
    }

    /// <summary>How many particles can live at once; changing it clears the live ones.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value is < 1 or > 100_000)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system holds 1 to 100000 particles.");
            }
            if (value != _maxParticles || _particles.Length == 0)
            {
                _maxParticles = value;
                _particles = new Particle[value];
                _count = 0;
            }
        }
    }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The emission rate is 0 or more particles per second.");
    }

    /// <summary>Bursts of each cycle.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (var i = 0; i < value.Length; i++)
            {
                var b = value[i];
                if (b.Count < 0 || b.Cycles < 0 || !(b.Time >= 0f) || (b.Cycles > 1 && !(b.Interval > 0f)))
                {
                    throw new ArgumentException($"Burst {i} needs a time and a count of 0 or more, and an interval above 0 if it repeats.", nameof(value));
                }
            }
            _bursts = value;
        }
    }

    /// <summary>Where particles start: a cone, sphere or box.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half the opening of the cone (and the spread of a box), in degrees from 0 to 90.</summary>
    public float ShapeAngle
    {
        get => _shapeAngle;
        set => _shapeAngle = value is >= 0f and <= 90f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The cone's angle runs from 0 to 90 degrees.");
    }

    /// <summary>Radius of the cone's base or of the sphere.</summary>
    public float ShapeRadius
    {
        get => _shapeRadius;
        set => _shapeRadius = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The shape's radius is 0 or more.");
    }

    /// <summary>Size of the box shape.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Colour over each particle's life, multiplied into its start colour (alpha fades it).</summary>
    public ColorKey[] ColorOverLife
    {
        get => _colorOverLife;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ParticleKeys.CheckTimes("the colour over life", value.Length, i => value[i].Time);
            _colorOverLife = value;
        }
    }

    /// <summary>Size over each particle's life, multiplied into its start size.</summary>
    public CurveKey[] SizeOverLife
    {
        get => _sizeOverLife;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ParticleKeys.CheckTimes("the size over life", value.Length, i => value[i].Time);
            _sizeOverLife = value;
        }
    }

    /// <summary>How each quad is turned.</summary>
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>What each quad shows.</summary>
    public ParticleSprite Sprite { get; set; } = ParticleSprite.Disc;

    /// <summary>Width over height of each quad.</summary>
    public float SpriteAspect
    {
        get => _spriteAspect;
        set => _spriteAspect = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A quad's width over height is above 0.");
    }

    /// <summary>Whether particles move with the object or stay in the world where they were emitted.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Whether the system runs on unscaled time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the system's random numbers; 0 takes one from the engine's random source when the object wakes.</summary>
    public int Seed { get; set; }

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Whether the system is playing: emitting, or waiting for its last particles to die.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Whether the system is emitting new particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Whether anything is left to see or to come: emission or live particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts emitting from the beginning of a cycle; particles alive go on living.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        if (Prewarm && Looping)
        {
            var steps = (int)MathF.Ceiling(_duration * PrewarmRate);
            for (var i = 0; i < steps; i++)
            {
                Step(_duration / steps);
            }
        }
    }

    /// <summary>Stops emitting; the live particles live out their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
        if (_count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        PrepareStep();
        for (var i = 0; i < count; i++)
        {
            Spawn(0f);
        }
        UpdateBounds();
    }

    /// <summary>Runs the system forward by <paramref name="seconds"/> at once, as frames would.</summary>
    public void Simulate(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Step(seconds);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var seed = Seed != 0 ? Seed : Engine?.Random.Range(1, int.MaxValue) ?? 1;
        _random = new ParticleRandom(seed);
        if (_particles.Length == 0)
        {
            _particles = new Particle[_maxParticles];
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
        base.OnDisable();
    }

    protected override void OnLateUpdate()
    {
        var time = Engine?.Time;
        if (time != null && (_playing || _count > 0))
        {
            Step(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
    }

    protected internal override void AddTo(RenderList list)
    {
        if (_count == 0)
        {
            return;
        }
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Particles,
            Source = this,
            World = SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity,
            Color = Color.White,
            Center = _boundsCenter,
            Radius = _boundsRadius,
            Layer = SceneObject.Layer,
        });
    }
}
