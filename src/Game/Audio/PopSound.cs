/// <summary>A round, bubbly pop: a sine that jumps up in pitch as it dies, with a tiny click in front.</summary>
internal static class PopSound
{
    public static SampleBuffer Render(int variant)
    {
        var rng = new SynthRandom(0x9099UL + (ulong)variant * 104729UL);
        var buf = new SampleBuffer(0.22f, 1);
        var baseHz = 380f * MathF.Pow(2f, variant * 3f / 12f);
        var n = buf.Frames;
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            // Rises quickly to about 2.3 times the start pitch, like air escaping a bubble.
            var hz = baseHz * (1f + 1.3f * (1f - MathF.Exp(-t / 0.018f)));
            phase += hz / Synth.Rate;
            phase -= MathF.Floor(phase);
            var env = MathF.Exp(-t / 0.045f) * Math.Min(1f, i / 40f);
            var s = MathF.Sin(Synth.TwoPi * phase) + 0.18f * MathF.Sin(2f * Synth.TwoPi * phase);
            buf.Add(i, s * env);
        }
        Voices.NoiseBurst(buf, 0, 0.01f, 0.0015f, Biquad.HighPass(3000f), 0.35f, 0f, ref rng);
        buf.NormalizePeak(0.7f);
        buf.FadeEdges(0f, 0.03f);
        return buf;
    }
}
