/// <summary>A soft interface click: a short wooden tick with a bright, quick tone on top.</summary>
internal static class ButtonSound
{
    public static SampleBuffer Render(int variant)
    {
        var rng = new SynthRandom(0xB7705UL + (ulong)variant * 15485863UL);
        var buf = new SampleBuffer(0.16f, 1);
        // Tick of the press.
        Voices.NoiseBurst(buf, 0, 0.02f, 0.003f, Biquad.BandPass(2500f, 1.2f), 0.8f, 0f, ref rng);
        Voices.PitchDrop(buf, 0, 0.06f, 520f, 380f, 0.01f, 0.012f, 0.6f, 0f);
        // Tone: one note, or a rising pair for the second variant.
        var notes = variant == 0 ? new[] { 84f } : new[] { 79f, 86f };
        for (var k = 0; k < notes.Length; k++)
        {
            var hz = Synth.MidiHz(notes[k]);
            var start = Synth.Frames(0.004f + k * 0.045f);
            var len = Synth.Frames(0.1f);
            for (var i = 0; i < len; i++)
            {
                var t = (float)i / Synth.Rate;
                var env = MathF.Exp(-t / 0.03f) * Math.Min(1f, i / 30f);
                var s = MathF.Sin(Synth.TwoPi * hz * t) + 0.25f * Synth.Triangle(hz * 2f * t % 1f);
                buf.Add(start + i, s * env * 0.5f);
            }
        }
        buf.NormalizePeak(0.6f);
        buf.FadeEdges(0f, 0.02f);
        return buf;
    }
}
