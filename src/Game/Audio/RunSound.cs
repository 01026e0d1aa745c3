/// <summary>
/// The squad running: a patter of many feet on hard ground (soft thuds with a scuff), a second, lighter
/// layer of steps between them and a low rumble, as a seamless two-second loop.
/// </summary>
internal static class RunSound
{
    public static SampleBuffer Render()
    {
        var rng = new SynthRandom(0x2A4EUL);
        var buf = new SampleBuffer(2.0f, 2, loops: true);
        const int steps = 16;
        var stepFrames = buf.Frames / steps;
        for (var s = 0; s < steps; s++)
        {
            var accent = s % 2 == 0 ? 1f : 0.8f;
            Step(buf, s * stepFrames + Synth.Frames(rng.Range(-0.008f, 0.008f)), accent, s % 2 == 0 ? -0.25f : 0.25f, ref rng);
            // The others of the squad, a little out of step.
            if (rng.Next() < 0.8f)
            {
                var offset = Synth.Frames(rng.Range(0.045f, 0.08f));
                Step(buf, s * stepFrames + offset, 0.45f * rng.Range(0.7f, 1f), rng.Range(-0.7f, 0.7f), ref rng);
            }
        }
        Loops.NoiseBed(buf, Biquad.LowPass(260f, 0.8f), 0.35f, 0f, u => Loops.Swell(u, 4, 0.3f, 0f), ref rng);
        Loops.NoiseBed(buf, Biquad.BandPass(3500f, 0.8f), 0.02f, 0f, u => Loops.Swell(u, 16, 0.6f, 0.25f), ref rng);
        buf.NormalizePeak(0.6f);
        return buf;
    }

    private static void Step(SampleBuffer buf, int at, float level, float pan, ref SynthRandom rng)
    {
        Voices.PitchDrop(buf, at, 0.09f, rng.Range(120f, 150f), rng.Range(60f, 75f), 0.012f, 0.028f, 0.9f * level, pan, drive: 1.6f);
        Voices.NoiseBurst(buf, at, 0.06f, 0.014f, Biquad.BandPass(rng.Range(900f, 1600f), 1.1f), 0.7f * level, pan, ref rng);
        // Grit under the shoe.
        var grains = rng.Range(2, 5);
        for (var g = 0; g < grains; g++)
        {
            Voices.NoiseBurst(buf, at + Synth.Frames(rng.Range(0.005f, 0.04f)), 0.015f, 0.003f,
                Biquad.BandPass(rng.Range(2500f, 6000f), 3f), 0.25f * level, pan, ref rng);
        }
    }
}
