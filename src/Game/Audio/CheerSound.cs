/// <summary>
/// A crowd cheering as a seamless four-second loop: a roar of many voices, single shouts and "woo"s
/// rising out of it, claps and a couple of whistles.
/// </summary>
internal static class CheerSound
{
    public static SampleBuffer Render()
    {
        var rng = new SynthRandom(0xC4EE2UL);
        var buf = new SampleBuffer(4.0f, 2, loops: true);

        // Roar: breathy noise in the range of voices, left and right independent so it is wide.
        Loops.NoiseBed(buf, Biquad.BandPass(900f, 0.7f), 0.22f, -0.6f, u => Loops.Swell(u, 2, 0.2f, 0f), ref rng);
        Loops.NoiseBed(buf, Biquad.BandPass(1100f, 0.7f), 0.22f, 0.6f, u => Loops.Swell(u, 3, 0.2f, 0.4f), ref rng);
        Loops.NoiseBed(buf, Biquad.BandPass(2600f, 1.2f), 0.07f, 0f, u => Loops.Swell(u, 5, 0.3f, 0.1f), ref rng);

        // Voices in the crowd.
        var vowels = VoiceSound.VowelSet;
        for (var v = 0; v < 46; v++)
        {
            var seconds = rng.Range(0.35f, 1.2f);
            var pitch = rng.Range(190f, 460f);
            var rise = rng.Next() < 0.5f;
            float[] contour = rise ? [pitch * 0.85f, pitch * 1.2f, pitch * 1.3f] : [pitch, pitch * 1.15f, pitch * 0.9f];
            float[][] glide = [vowels[rng.Range(0, vowels.Length)], vowels[rng.Range(0, vowels.Length)]];
            VoiceSound.Sing(buf, Synth.Frames(rng.Range(0f, 4f)), Synth.Frames(seconds), rng.Range(0f, 0.04f), contour, glide,
                rng.Range(0.25f, 0.55f), rng.Range(-0.85f, 0.85f), rng.Range(1.0f, 1.3f), ref rng);
        }

        // Claps: each a few quick reflections of a noise burst.
        for (var c = 0; c < 70; c++)
        {
            var at = Synth.Frames(rng.Range(0f, 4f));
            var pan = rng.Range(-0.9f, 0.9f);
            var hz = rng.Range(1000f, 2200f);
            var level = rng.Range(0.15f, 0.4f);
            for (var r = 0; r < 3; r++)
            {
                Voices.NoiseBurst(buf, at + Synth.Frames(r * 0.007f), 0.03f, 0.006f + r * 0.003f, Biquad.BandPass(hz, 1.3f),
                    level * (1f - r * 0.25f), pan, ref rng);
            }
        }

        // Whistles sliding up.
        for (var w = 0; w < 2; w++)
        {
            Whistle(buf, Synth.Frames(0.6f + w * 2.1f), rng.Range(1700f, 2100f), rng.Range(0.5f, 0.8f), 0.12f, w == 0 ? -0.5f : 0.55f);
        }
        buf.NormalizePeak(0.6f);
        return buf;
    }

    private static void Whistle(SampleBuffer buf, int at, float hz, float seconds, float gain, float pan)
    {
        var n = Synth.Frames(seconds);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            var f = hz * (1f + 0.45f * MathF.Sin(MathF.PI * 0.5f * Math.Min(1f, u * 1.6f)));
            phase += f / Synth.Rate;
            phase -= MathF.Floor(phase);
            var env = MathF.Sin(MathF.PI * u);
            buf.Add(at + i, MathF.Sin(Synth.TwoPi * phase) * env * gain, pan);
        }
    }
}
