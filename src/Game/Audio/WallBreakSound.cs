/// <summary>A wall breaking apart: a heavy thump, a sharp crack, a low rumble and a shower of debris.</summary>
internal static class WallBreakSound
{
    public static SampleBuffer Render(int variant)
    {
        var rng = new SynthRandom(0xB12EA4UL + (ulong)variant * 7919UL);
        var buf = new SampleBuffer(1.3f, 2);
        var tune = 1f + variant * 0.12f;

        // Thump of the blow, slightly driven so it has weight on small speakers.
        Voices.PitchDrop(buf, 0, 0.45f, 150f * tune, 42f * tune, 0.05f, 0.14f, 0.9f, 0f, drive: 2.2f);
        // Crack: bright noise, very short.
        Voices.NoiseBurst(buf, 0, 0.12f, 0.025f, Biquad.HighPass(1800f * tune, 0.8f), 0.75f, 0f, ref rng);
        // Body of the crack: mid noise.
        Voices.NoiseBurst(buf, Synth.Frames(0.004f), 0.3f, 0.07f, Biquad.BandPass(700f * tune, 0.9f), 0.9f, 0f, ref rng);
        // Rumble of the falling mass.
        Voices.NoiseBurst(buf, Synth.Frames(0.02f), 1.26f, 0.22f, Biquad.LowPass(220f, 0.9f), 1.4f, 0f, ref rng, attack: 0.03f);

        // Debris: many small pieces hitting the ground, thinning out over time.
        var pieces = 38 + variant * 6;
        for (var p = 0; p < pieces; p++)
        {
            var when = 0.03f + 0.85f * MathF.Pow(rng.Next(), 1.8f);
            var hz = rng.Range(900f, 5200f);
            var level = 0.5f * MathF.Exp(-when * 2.6f) * rng.Range(0.4f, 1f);
            var decay = rng.Range(0.006f, 0.03f);
            Voices.NoiseBurst(buf, Synth.Frames(when), decay * 6f, decay, Biquad.BandPass(hz, rng.Range(2f, 6f)), level * 2.2f,
                rng.Range(-0.7f, 0.7f), ref rng);
            // Some pieces ring a little, like chips of brick.
            if (rng.Next() < 0.35f)
            {
                Voices.PitchDrop(buf, Synth.Frames(when), 0.05f, hz * 0.5f, hz * 0.45f, 0.02f, 0.012f, level * 0.4f,
                    rng.Range(-0.6f, 0.6f));
            }
        }
        buf.NormalizePeak(0.8f);
        buf.FadeEdges(0f, 0.08f);
        return buf;
    }
}
