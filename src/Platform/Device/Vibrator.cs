using System.Runtime.InteropServices;

namespace Platform.Device;

/// <summary>
/// The desktop stand-in for a phone's vibrator service. It keeps the latest 256 calls (time, duration or pattern,
/// amplitudes, repeat), plays them against the engine's real-time clock and shows the current strength as
/// <see cref="GlowLevel"/> (amplitude / 255) for the window's edge glow. It reports an API level (26 unless set)
/// that decides whether the effect factory methods exist, as on a phone.
/// </summary>
public sealed class Vibrator
{
    /// <summary>How many calls the log keeps.</summary>
    public const int LogCapacity = 256;

    /// <summary>Milliseconds of the engine's standard handheld vibration.</summary>
    public const long StandardMilliseconds = 400;

    /// <summary>Milliseconds over which the glow fades after a pulse ends, so short pulses can be seen.</summary>
    public const double GlowReleaseMilliseconds = 160;

    private const int FullAmplitude = VibrationEffect.FullAmplitude;

    private readonly Clock _clock;
    private readonly VibrationCall[] _log = new VibrationCall[LogCapacity];
    private int _logStart;
    private int _logCount;
    private string? _osText;

    // The waveform playing: segment lengths and amplitudes (0 = off), when it started and where it repeats from.
    private long[] _timings = [];
    private int[] _amplitudes = [];
    private int _repeat = -1;
    private double _startedAt;

    public Vibrator(Clock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>The Android-style API level reported; 26 and later have amplitude control.</summary>
    public int ApiLevel { get; set; } = 26;

    /// <summary>The operating-system description, carrying the API level as "API-26"; set to override it, null to derive it again.</summary>
    public string OperatingSystemText
    {
        get => _osText ?? $"Desktop {RuntimeInformation.OSDescription.Replace('-', ' ')} API-{ApiLevel} ({RuntimeInformation.OSArchitecture})";
        set => _osText = value;
    }

    /// <summary>Whether the device has a vibrator; the stand-in has one unless a test says otherwise.</summary>
    public bool HasVibrator { get; set; } = true;

    /// <summary>The latest calls, oldest first (at most <see cref="LogCapacity"/>).</summary>
    public IReadOnlyList<VibrationCall> Calls
    {
        get
        {
            var list = new VibrationCall[_logCount];
            for (var i = 0; i < _logCount; i++)
            {
                list[i] = _log[(_logStart + i) % LogCapacity];
            }
            return list;
        }
    }

    /// <summary>Calls made since the start, including those the log no longer holds.</summary>
    public long TotalCalls { get; private set; }

    /// <summary>The latest call, or null.</summary>
    public VibrationCall? LastCall => _logCount == 0 ? null : _log[(_logStart + _logCount - 1) % LogCapacity];

    /// <summary>Whether a pulse is being felt now.</summary>
    public bool IsVibrating => AmplitudeNow(out _) > 0;

    /// <summary>Brightness of the edge glow now, 0 to 1: the current amplitude / 255, fading out briefly after each pulse.</summary>
    public float GlowLevel
    {
        get
        {
            var amp = AmplitudeNow(out var sinceLastPulse);
            if (amp > 0)
            {
                return amp / (float)FullAmplitude;
            }
            if (sinceLastPulse.Amplitude > 0 && sinceLastPulse.Milliseconds < GlowReleaseMilliseconds)
            {
                return (float)(sinceLastPulse.Amplitude / (double)FullAmplitude * (1 - sinceLastPulse.Milliseconds / GlowReleaseMilliseconds));
            }
            return 0f;
        }
    }

    /// <summary>Vibrates for <paramref name="milliseconds"/> at the default strength.</summary>
    public void Vibrate(long milliseconds)
    {
        CheckMilliseconds(milliseconds);
        Record(VibrationCallKind.Duration, milliseconds, [], [], -1);
        Start([0, milliseconds], [0, FullAmplitude], -1);
    }

    /// <summary>Plays timings that alternate off and on, starting with off, at the default strength; repeats from <paramref name="repeat"/> (-1 once).</summary>
    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        CheckTimings(pattern, repeat);
        var amplitudes = new int[pattern.Length];
        for (var i = 1; i < amplitudes.Length; i += 2)
        {
            amplitudes[i] = FullAmplitude;
        }
        Record(VibrationCallKind.Pattern, 0, (long[])pattern.Clone(), [], repeat);
        Start((long[])pattern.Clone(), amplitudes, repeat);
    }

    /// <summary>Plays an effect made by <see cref="CreateOneShot"/> or <see cref="CreateWaveform(long[], int[], int)"/>; allocates nothing.</summary>
    public void Vibrate(VibrationEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        RequireEffects();
        // The default strength plays as full strength; the log keeps what the caller asked for. An effect never
        // changes once made, so the log and the player share its arrays.
        Record(effect.IsOneShot ? VibrationCallKind.OneShotEffect : VibrationCallKind.WaveformEffect,
            effect.IsOneShot ? effect.PlayTimings[1] : 0, effect.LoggedTimings, effect.LoggedAmplitudes, effect.Repeat);
        Start(effect.PlayTimings, effect.PlayAmplitudes, effect.IsOneShot ? -1 : effect.Repeat);
    }

    /// <summary>Stops any vibration.</summary>
    public void Cancel()
    {
        Record(VibrationCallKind.Cancel, 0, [], [], -1);
        Start([], [], -1);
    }

    /// <summary>The engine's standard handheld vibration.</summary>
    public void VibrateStandard()
    {
        Record(VibrationCallKind.Standard, StandardMilliseconds, [], [], -1);
        Start([0, StandardMilliseconds], [0, FullAmplitude], -1);
    }

    /// <summary>A one-pulse effect (API level 26 and later).</summary>
    public VibrationEffect CreateOneShot(long milliseconds, int amplitude)
    {
        RequireEffects();
        CheckMilliseconds(milliseconds);
        VibrationEffect.CheckAmplitude(amplitude, nameof(amplitude));
        return new VibrationEffect([milliseconds], [amplitude], -1, oneShot: true);
    }

    /// <summary>A waveform of off and on timings at the default strength (API level 26 and later).</summary>
    public VibrationEffect CreateWaveform(long[] timings, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        var amplitudes = new int[timings.Length];
        for (var i = 1; i < amplitudes.Length; i += 2)
        {
            amplitudes[i] = VibrationEffect.DefaultAmplitude;
        }
        return CreateWaveform(timings, amplitudes, repeat);
    }

    /// <summary>A waveform of timings with an amplitude each, 0 for off (API level 26 and later).</summary>
    public VibrationEffect CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        RequireEffects();
        ArgumentNullException.ThrowIfNull(timings);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (timings.Length != amplitudes.Length)
        {
            throw new ArgumentException($"Timings [{timings.Length}] and amplitudes [{amplitudes.Length}] differ in length.", nameof(amplitudes));
        }
        CheckTimings(timings, repeat);
        foreach (var a in amplitudes)
        {
            if (a != 0)
            {
                VibrationEffect.CheckAmplitude(a, nameof(amplitudes));
            }
        }
        return new VibrationEffect((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat, oneShot: false);
    }

    /// <summary>Forgets the logged calls.</summary>
    public void ClearLog()
    {
        _logStart = 0;
        _logCount = 0;
    }

    private void RequireEffects()
    {
        if (ApiLevel < 26)
        {
            throw new PlatformNotSupportedException($"Vibration effects need API level 26; this device reports [{ApiLevel}].");
        }
    }

    private static void CheckMilliseconds(long milliseconds)
    {
        if (milliseconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration lasts at least one millisecond.");
        }
    }

    private static void CheckTimings(long[] timings, int repeat)
    {
        foreach (var t in timings)
        {
            if (t < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(timings), t, "Timings must not be negative.");
            }
        }
        if (repeat < -1 || repeat >= timings.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(repeat), repeat, $"The repeat index must be -1 or below the length [{timings.Length}].");
        }
    }

    private void Record(VibrationCallKind kind, long milliseconds, IReadOnlyList<long> timings, IReadOnlyList<int> amplitudes, int repeat)
    {
        var call = new VibrationCall(_clock.RealtimeSinceStartup, kind, milliseconds, timings, amplitudes, repeat);
        if (_logCount < LogCapacity)
        {
            _log[(_logStart + _logCount) % LogCapacity] = call;
            _logCount++;
        }
        else
        {
            _log[_logStart] = call;
            _logStart = (_logStart + 1) % LogCapacity;
        }
        TotalCalls++;
    }

    private void Start(long[] timings, int[] amplitudes, int repeat)
    {
        _timings = timings;
        _amplitudes = amplitudes;
        _repeat = repeat;
        _startedAt = _clock.RealtimeSinceStartup;
    }

    /// <summary>The amplitude being played now, and the amplitude and age in milliseconds of the pulse that ended last.</summary>
    private int AmplitudeNow(out (int Amplitude, double Milliseconds) lastPulse)
    {
        lastPulse = (0, 0);
        if (_timings.Length == 0)
        {
            return 0;
        }
        var elapsed = (_clock.RealtimeSinceStartup - _startedAt) * 1000.0;
        long total = 0;
        foreach (var t in _timings)
        {
            total += t;
        }
        if (elapsed >= total && _repeat >= 0)
        {
            long head = 0;
            for (var i = 0; i < _repeat; i++)
            {
                head += _timings[i];
            }
            var period = total - head;
            if (period > 0)
            {
                elapsed = head + (elapsed - head) % period;
            }
        }
        double at = 0;
        for (var i = 0; i < _timings.Length; i++)
        {
            var end = at + _timings[i];
            if (elapsed < end)
            {
                if (_amplitudes[i] > 0)
                {
                    return _amplitudes[i];
                }
                return 0;
            }
            if (_amplitudes[i] > 0 && _timings[i] > 0)
            {
                lastPulse = (_amplitudes[i], elapsed - end);
            }
            at = end;
        }
        return 0;
    }
}
