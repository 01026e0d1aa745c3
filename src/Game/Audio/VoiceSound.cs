/// <summary>
/// A short cheerful shout of a small character ("hey!", "yay!", "woo!"): a buzzing vocal source through
/// three moving formant filters, with breath in front and a pitch that rises and falls like an exclamation.
/// </summary>
internal static class VoiceSound
{
    private readonly record struct Shout(float Seconds, float Breath, float[] PitchHz, float[][] Vowels);

    // Formant frequencies (Hz) of the vowels the shouts glide through.
    private static readonly float[] Ah = [800f, 1200f, 2500f];
    private static readonly float[] Eh = [550f, 1850f, 2600f];
    private static readonly float[] Ee = [320f, 2300f, 3000f];
    private static readonly float[] Oh = [500f, 900f, 2450f];
    private static readonly float[] Oo = [340f, 800f, 2300f];

    private static readonly Shout[] Shouts =
    [
        new(0.36f, 0.05f, [300f, 390f, 310f], [Eh, Eh, Ee]),
        new(0.42f, 0.0f, [340f, 430f, 330f], [Ee, Ah, Eh]),
        new(0.46f, 0.02f, [250f, 330f, 430f], [Oo, Oo, Oh]),
    ];

    public static int Variants => Shouts.Length;

    public static SampleBuffer Render(int variant)
    {
        var shout = Shouts[variant % Shouts.Length];
        var rng = new SynthRandom(0x70CEUL + (ulong)variant * 2147483647UL);
        var buf = new SampleBuffer(shout.Seconds + 0.05f, 1);
        Sing(buf, 0, Synth.Frames(shout.Seconds), shout.Breath, shout.PitchHz, shout.Vowels, 1f, 0f, 1.18f, ref rng);
        buf.NormalizePeak(0.7f);
        buf.FadeEdges(0.002f, 0.04f);
        return buf;
    }

    /// <summary>Vowels a crowd voice may glide between.</summary>
    public static float[][] VowelSet => [Ah, Eh, Ee, Oh, Oo];

    /// <summary>Writes one sung or shouted voice of <paramref name="frames"/> frames, gliding through the pitches and vowels given.</summary>
    public static void Sing(SampleBuffer buf, int start, int frames, float breathSeconds, float[] pitchHz, float[][] vowels,
        float gain, float pan, float formantScale, ref SynthRandom rng)
    {
        var n = frames;
        var breath = Synth.Frames(breathSeconds);
        Span<Biquad> formants = stackalloc Biquad[3];
        ReadOnlySpan<float> formantGain = [1f, 0.7f, 0.35f];
        var tilt = Biquad.LowPass(3200f, 0.6f);
        var phase = 0f;
        var vibratoRate = rng.Range(4.8f, 6.2f);
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            if (i % 64 == 0)
            {
                for (var f = 0; f < 3; f++)
                {
                    formants[f].SetBandPass(Glide(vowels, u, f) * formantScale, 6f + f * 2f);
                }
            }
            var t = (float)i / Synth.Rate;
            var hz = Glide(pitchHz, u) * (1f + 0.012f * MathF.Sin(Synth.TwoPi * vibratoRate * t));
            var dt = hz / Synth.Rate;
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            // Voiced buzz after the breath; the breath stays under the vowel a little.
            var voiced = i < breath ? 0f : Math.Min(1f, (i - breath) / 600f);
            var source = tilt.Process(Synth.Saw(phase, dt)) * voiced + rng.Signed() * (i < breath ? 0.6f : 0.08f);
            var s = 0f;
            for (var f = 0; f < 3; f++)
            {
                s += formants[f].Process(source) * formantGain[f];
            }
            var env = Math.Min(1f, i / 400f) * (u < 0.7f ? 1f : 1f - (u - 0.7f) / 0.3f);
            buf.Add(start + i, s * env * gain, pan);
        }
    }

    /// <summary>Piecewise-linear glide through evenly spaced points at <paramref name="u"/> (0..1).</summary>
    private static float Glide(float[] points, float u)
    {
        var x = Math.Clamp(u, 0f, 1f) * (points.Length - 1);
        var i = Math.Min((int)x, points.Length - 2);
        return points[i] + (points[i + 1] - points[i]) * (x - i);
    }

    private static float Glide(float[][] vowels, float u, int formant)
    {
        var x = Math.Clamp(u, 0f, 1f) * (vowels.Length - 1);
        var i = Math.Min((int)x, vowels.Length - 2);
        return vowels[i][formant] + (vowels[i + 1][formant] - vowels[i][formant]) * (x - i);
    }
}
