namespace Platform.Audio;

/// <summary>
/// A look-ahead peak limiter for a mixer's master bus: the output is delayed by <see cref="LookAheadFrames"/> and its
/// gain starts to fall that long before a peak would pass the ceiling, so no sample ever leaves above it, however
/// many sources sum. Sound under the ceiling passes unchanged (only delayed); after a peak the gain returns
/// smoothly over the release time, so music under a loud effect dips once instead of pumping.
/// </summary>
public sealed class PeakLimiter
{
    private readonly float[] _delay;
    private readonly float[] _targets;
    private readonly int[] _minQueue;
    private readonly double[] _envelopes;
    private readonly float _releaseCoefficient;
    private int _position;
    private long _written;
    private int _queueHead;
    private int _queueCount;
    private double _envelope = 1.0;
    private double _envelopeSum;

    /// <summary>Makes a limiter for stereo at <paramref name="sampleRate"/>.</summary>
    /// <param name="ceilingDb">The highest level that leaves it, in dBFS (below 0 so that nothing reaches full scale).</param>
    /// <param name="lookAheadSeconds">How far ahead it sees peaks, also the delay it adds and the time the gain takes to fall.</param>
    /// <param name="releaseSeconds">Time constant of the gain's return to full gain (1) after a peak.</param>
    public PeakLimiter(int sampleRate = AudioSystem.SampleRate, float ceilingDb = -1f, float lookAheadSeconds = 0.0015f, float releaseSeconds = 0.15f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(ceilingDb < 0f) || ceilingDb <= Decibels.Silent)
        {
            throw new ArgumentOutOfRangeException(nameof(ceilingDb), ceilingDb, "The ceiling must be below 0 dBFS and above silence.");
        }
        if (!(lookAheadSeconds > 0f) || !(releaseSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(lookAheadSeconds), "Look-ahead and release must be positive times.");
        }
        Ceiling = Decibels.ToGain(ceilingDb);
        LookAheadFrames = Math.Max(1, (int)MathF.Round(lookAheadSeconds * sampleRate));
        var window = LookAheadFrames + 1;
        _delay = new float[window * AudioSystem.Channels];
        _targets = new float[window];
        _minQueue = new int[window];
        _envelopes = new double[window];
        Array.Fill(_targets, 1f);
        Array.Fill(_envelopes, 1.0);
        _envelopeSum = window;
        _releaseCoefficient = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The linear level no output sample exceeds.</summary>
    public float Ceiling { get; }

    /// <summary>The delay the limiter adds, in sample frames.</summary>
    public int LookAheadFrames { get; }

    /// <summary>The gain applied to the last frame processed (1 while nothing is limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The lowest gain applied since the last <see cref="ResetLowestGain"/>.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetLowestGain() => LowestGain = Gain;

    /// <summary>Limits <paramref name="frames"/> interleaved stereo frames in place (they come out delayed).</summary>
    public void Process(Span<float> samples, int frames)
    {
        var window = LookAheadFrames + 1;
        for (var f = 0; f < frames; f++)
        {
            var left = samples[2 * f];
            var right = samples[2 * f + 1];
            // A broken source (NaN or infinity) is silenced rather than allowed to poison the gain.
            if (!float.IsFinite(left))
            {
                left = 0f;
            }
            if (!float.IsFinite(right))
            {
                right = 0f;
            }
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            var target = peak > Ceiling ? Ceiling / peak : 1f;

            var slot = _position;
            _targets[slot] = target;
            PushMin(slot, target);
            // The least target of the newest frame and the look-ahead before it: the gain the delayed frame may have.
            var least = _targets[_minQueue[_queueHead]];
            _envelope = least < _envelope ? least : _envelope + (least - _envelope) * _releaseCoefficient;
            _envelopeSum += _envelope - _envelopes[slot];
            _envelopes[slot] = _envelope;
            // A moving average of the envelope over the window ramps the gain down over the look-ahead; each value
            // averaged is at most the target of the frame leaving now, so that frame stays under the ceiling.
            var gain = (float)(_envelopeSum / window);

            _delay[2 * slot] = left;
            _delay[2 * slot + 1] = right;
            // The slot after this one holds the frame written the look-ahead ago: the one that leaves now.
            var next = slot + 1 == window ? 0 : slot + 1;
            var outLeft = _delay[2 * next];
            var outRight = _delay[2 * next + 1];
            // Rounding in the running sum must never let a sample through the ceiling.
            samples[2 * f] = Math.Clamp(outLeft * gain, -Ceiling, Ceiling);
            samples[2 * f + 1] = Math.Clamp(outRight * gain, -Ceiling, Ceiling);
            Gain = gain;
            if (gain < LowestGain)
            {
                LowestGain = gain;
            }
            _position = next;
            _written++;
        }
    }

    /// <summary>Keeps a queue of slots whose targets rise from the head, so the head is the least of the window.</summary>
    private void PushMin(int slot, float target)
    {
        var window = _minQueue.Length;
        // Drop the slot being overwritten if it is still the head (it has left the window).
        if (_queueCount > 0 && _minQueue[_queueHead] == slot && _written >= window)
        {
            _queueHead = _queueHead + 1 == window ? 0 : _queueHead + 1;
            _queueCount--;
        }
        while (_queueCount > 0)
        {
            var tail = (_queueHead + _queueCount - 1) % window;
            if (_targets[_minQueue[tail]] < target)
            {
                break;
            }
            _queueCount--;
        }
        _minQueue[(_queueHead + _queueCount) % window] = slot;
        _queueCount++;
    }
}
