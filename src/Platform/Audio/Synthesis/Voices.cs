namespace Platform.Audio.Synthesis;

/// <summary>Building blocks of sound designs: noise bursts, pitched drops and bell tones written into a buffer.</summary>
public static class Voices
{
    /// <summary>Filtered noise with an exponential decay (a crack, a grain of debris, a clap, a hat).</summary>
    public static void NoiseBurst(SampleBuffer buf, int start, float seconds, float decay, Biquad filter, float gain, float pan,
        ref SynthRandom rng, float attack = 0.0005f)
    {
        var n = Synth.Frames(seconds);
        var a = Math.Max(1, Synth.Frames(attack));
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var env = MathF.Exp(-t / decay) * (i < a ? (float)i / a : 1f);
            buf.Add(start + i, filter.Process(rng.Signed()) * env * gain, pan);
        }
    }

    /// <summary>A sine whose pitch slides from <paramref name="fromHz"/> to <paramref name="toHz"/> as it decays (a thump, a kick, a pop).</summary>
    public static void PitchDrop(SampleBuffer buf, int start, float seconds, float fromHz, float toHz, float sweep, float decay,
        float gain, float pan, float drive = 1f)
    {
        var n = Synth.Frames(seconds);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var hz = toHz + (fromHz - toHz) * MathF.Exp(-t / sweep);
            phase += hz / Synth.Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            var env = MathF.Exp(-t / decay) * Math.Min(1f, i / 24f);
            var s = MathF.Sin(Synth.TwoPi * phase);
            if (drive != 1f)
            {
                s = Synth.SoftClip(s * drive) / Synth.SoftClip(drive);
            }
            buf.Add(start + i, s * env * gain, pan);
        }
    }

    /// <summary>A bell-like tone of a few inharmonic partials (sparkle on a fanfare, a chime).</summary>
    public static void Bell(SampleBuffer buf, int start, float hz, float seconds, float gain, float pan)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f, 8.93f];
        ReadOnlySpan<float> levels = [1f, 0.45f, 0.22f, 0.1f];
        var n = Synth.Frames(seconds);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var s = 0f;
            for (var p = 0; p < ratios.Length; p++)
            {
                s += MathF.Sin(Synth.TwoPi * hz * ratios[p] * t) * levels[p] * MathF.Exp(-t * (3f + p * 4f) / seconds);
            }
            buf.Add(start + i, s * gain * Math.Min(1f, i / 48f), pan);
        }
    }
}
