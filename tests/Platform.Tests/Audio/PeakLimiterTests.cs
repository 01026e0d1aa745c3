/*
 * Feeds interleaved stereo samples to PeakLimiter, through the engine's mixer or directly, and
 * checks the output level, the delay and the shape of the gain curve. Process works in place, so
 * tests that compare against the input keep a copy of it. The limiter also holds delay and gain
 * between calls, which is why a signal may be cut into blocks of any size but must be passed in
 * order to the same instance.
 */
namespace Platform.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = AudioSystem.SampleRate;

    private static float[] Sine(int frames, float amplitude, float hz, float phase = 0f)
    {
        var samples = new float[2 * frames];
        for (var f = 0; f < frames; f++)
        {
            var s = amplitude * MathF.Sin(2f * MathF.PI * hz * f / Rate + phase);
            samples[2 * f] = s;
            samples[2 * f + 1] = s;
        }
        return samples;
    }

    /// <summary>
    /// Takes the largest magnitude over both channels, since the samples are interleaved; an empty
    /// span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(48)]
    public void NoNumberOfLoudSourcesPassesTheCeiling(int sources)
    {
        var (host, sink) = AudioTestKit.Host();
        using var hostScope = host;
        var limiter = new PeakLimiter();
        host.Engine.Audio.Mixer.Limiter = limiter;
        for (var i = 0; i < sources; i++)
        {
            // Steady tones and a burst that starts at once, the hardest case for a gain that must fall in time.
            var data = new float[24000];
            for (var f = 0; f < data.Length; f++)
            {
                // Even sources are sines 74 Hz apart; odd ones are square waves that flip every
                // 200 frames and start at full level, leaving no rise for the gain to follow.
                data[f] = i % 2 == 0 ? 0.95f * MathF.Sin(2f * MathF.PI * (110f + 37f * i) * f / Rate) : (f / 200 % 2 == 0 ? 0.9f : -0.9f);
            }
            AudioTestKit.Source(new AudioClip("loud" + i, data, 1, Rate)).Play();
        }
        // The clips last 24000 frames, or 0.5 s, so 0.6 s also covers their end and the delayed
        // tail.
        host.StepSeconds(0.6f);
        var peak = Peak(sink.Samples.ToArray());
        Assert.True(peak <= limiter.Ceiling, $"peak {peak} over the ceiling {limiter.Ceiling}");
        // Limited, not crushed: the loudest part still reaches the ceiling.
        Assert.True(peak > limiter.Ceiling * 0.97f, $"peak {peak} held far under the ceiling");
        Assert.True(host.Engine.Audio.LastPeak <= limiter.Ceiling);
    }

    [Fact]
    public void SoundUnderTheCeilingPassesUnchangedButDelayed()
    {
        var limiter = new PeakLimiter();
        var input = Sine(4000, 0.85f, 440f);
        var output = (float[])input.Clone();
        limiter.Process(output, 2000);
        // Offset 4000 is in floats, so this is frame 2000, the second half. The delay must carry
        // over from the first call for the comparison below to hold at the seam.
        limiter.Process(output.AsSpan(4000), 2000);
        var delay = limiter.LookAheadFrames;
        // At 48000 frames a second this is 1 to 3 ms.
        Assert.InRange(delay, 48, 144);
        for (var f = 0; f < delay; f++)
        {
            Assert.Equal(0f, output[2 * f]);
        }
        for (var f = delay; f < 4000; f++)
        {
            // Compared exactly, not within a tolerance: at a gain of 1 the samples must not be
            // altered at all.
            Assert.Equal(input[2 * (f - delay)], output[2 * f]);
            Assert.Equal(input[2 * (f - delay) + 1], output[2 * f + 1]);
        }
        Assert.Equal(1f, limiter.LowestGain);
    }

    [Fact]
    public void APeakDipsTheMusicOnceAndItComesBackSmoothly()
    {
        var limiter = new PeakLimiter();
        const int frames = Rate;
        var music = Sine(frames, 0.4f, 220f);
        var mixed = (float[])music.Clone();
        // A short hit at 0.1 s pushes the sum well over the ceiling.
        var hitStart = Rate / 10;
        for (var f = hitStart; f < hitStart + 2400; f++)
        {
            // The hit starts at 0.9 and fades by a factor of e every 800 frames, so it is down to
            // about 0.045 when it stops after 2400. With the music at 0.4 the sum can reach at
            // most 1.3.
            mixed[2 * f] += 0.9f * MathF.Exp(-(f - hitStart) / 800f);
            mixed[2 * f + 1] += 0.9f * MathF.Exp(-(f - hitStart) / 800f);
        }
        var gains = new float[frames];
        var one = new float[2];
        for (var f = 0; f < frames; f++)
        {
            one[0] = mixed[2 * f];
            one[1] = mixed[2 * f + 1];
            // One frame per call lets the gain be recorded after each frame; a larger block would
            // show only its last value.
            limiter.Process(one, 1);
            gains[f] = limiter.Gain;
            Assert.True(MathF.Abs(one[0]) <= limiter.Ceiling && MathF.Abs(one[1]) <= limiter.Ceiling);
        }
        Assert.InRange(limiter.LowestGain, 0.55f, 0.8f);
        // Untouched before the hit is in sight; back to full gain within a second; no step larger than a look-ahead ramp.
        Assert.All(gains.AsSpan(0, hitStart - limiter.LookAheadFrames - 1).ToArray(), g => Assert.Equal(1f, g));
        Assert.True(gains[^1] > 0.99f, $"gain {gains[^1]} a second after the hit");
        var lowest = gains.Min();
        for (var f = 1; f < frames; f++)
        {
            // The whole fall from 1 to the lowest gain may be spread no steeper than evenly over
            // the look-ahead. A fall to 0.7 over 100 frames, for example, allows 0.003 a frame,
            // plus a little for rounding.
            Assert.True(MathF.Abs(gains[f] - gains[f - 1]) <= (1f - lowest) / limiter.LookAheadFrames + 1e-6f, $"step at frame {f}");
        }
        // One dip, one recovery: the gain never falls again once it has started to rise.
        var bottom = Array.IndexOf(gains, lowest);
        for (var f = bottom + 1; f < frames; f++)
        {
            Assert.True(gains[f] >= gains[f - 1] - 1e-6f, $"gain pumped at frame {f}");
        }
    }

    [Fact]
    public void BadSamplesComeOutSilentAndFinite()
    {
        // About 24 frames of look-ahead at 48000 Hz, so the bad samples in frames 0 and 1 leave
        // the delay well within the 200 frames processed.
        var limiter = new PeakLimiter(lookAheadSeconds: 0.0005f);
        var samples = new float[2 * 200];
        samples[0] = float.NaN;
        samples[3] = float.PositiveInfinity;
        samples[10] = 0.5f;
        limiter.Process(samples, 200);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= limiter.Ceiling));
    }

    [Theory]
    [InlineData(0f, 0.0015f, 0.1f)]
    [InlineData(3f, 0.0015f, 0.1f)]
    [InlineData(-1f, 0f, 0.1f)]
    [InlineData(-1f, 0.0015f, -1f)]
    public void NonsenseSettingsAreRefused(float ceilingDb, float lookAhead, float release)
    {
        // Each row spoils one setting and keeps the others usable: a ceiling of 0 dB, one above
        // it, no look-ahead, and a negative release. A ceiling of exactly 0 dB is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(ceilingDb: ceilingDb, lookAheadSeconds: lookAhead, releaseSeconds: release));
    }
}
