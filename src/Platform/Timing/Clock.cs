namespace Platform.Timing;

/// <summary>The clocks of one engine: scaled and unscaled frame time, real time since start and the frame count.</summary>
public sealed class Clock
{
    private DateTime _startUtc;

    internal Clock(DateTime startUtc) => _startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    /// <summary>Scaled seconds the last frame took.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds the last frame took.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the first frame.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Unscaled seconds since the first frame.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>
    /// Scaled seconds since the first frame, summed in double precision: timers that wait many frames land on the frame
    /// they aim at (a float sum drifts by more than a microsecond within seconds).
    /// </summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the first frame, summed in double precision.</summary>
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier from unscaled to scaled time; 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.") : value;
    }

    private float _timeScale = 1f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest frame the clocks will count, so a stall does not explode the physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>What the machine's wall clock reads now: the one place outside a manual clock that asks it.</summary>
#pragma warning disable RS0030 // the clock is where the wall clock may be read
    public static DateTime SystemUtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current UTC time: the start time plus the real time elapsed.</summary>
    public DateTime UtcNow => _startUtc.AddSeconds(RealtimeSinceStartup);

    /// <summary>The current local time.</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Sets what the wall clock read at start (tests fix it).</summary>
    public void SetStartUtc(DateTime utc) => _startUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
        {
            realSeconds = 0;
        }
        FrameCount++;
        RealtimeSinceStartup += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        TimeAsDouble += DeltaTime;
    }
}
