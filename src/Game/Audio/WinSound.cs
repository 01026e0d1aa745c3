/// <summary>
/// A victory fanfare: a brassy run up the major chord that lands on a held chord, with a drum roll,
/// a cymbal and bells sparkling over the top.
/// </summary>
internal static class WinSound
{
    public static SampleBuffer Render(int variant)
    {
        var rng = new SynthRandom(0x3177UL + (ulong)variant * 31337UL);
        var buf = new SampleBuffer(2.6f, 2);
        var root = variant == 0 ? 60f : 62f;
        // The run: a quick pick-up and the final note.
        float[] run = variant == 0 ? [7f - 12f, 0f, 4f, 7f] : [7f - 12f, 7f - 12f, 7f - 12f, 0f];
        var noteSeconds = 0.11f;
        for (var k = 0; k < run.Length; k++)
        {
            Brass(buf, Synth.Frames(k * noteSeconds), root + 12f + run[k], noteSeconds * 0.9f, 0.5f, 0f, ref rng);
        }
        // The landing chord, held, with the melody note on top.
        var land = Synth.Frames(run.Length * noteSeconds);
        float[] chord = [0f, 4f, 7f, 12f];
        for (var c = 0; c < chord.Length; c++)
        {
            Brass(buf, land, root + chord[c], 1.5f, c == chord.Length - 1 ? 0.55f : 0.32f, (c - 1.5f) * 0.25f, ref rng);
        }
        Brass(buf, land, root + 24f, 1.5f, 0.45f, 0f, ref rng);
        // Drum roll into the landing, then a hit with a cymbal.
        for (var r = 0; r < 8; r++)
        {
            Voices.NoiseBurst(buf, Synth.Frames(r * 0.055f), 0.08f, 0.03f, Biquad.BandPass(1800f, 0.8f), 0.08f + r * 0.02f,
                r % 2 == 0 ? -0.2f : 0.2f, ref rng);
        }
        Voices.PitchDrop(buf, land, 0.5f, 140f, 48f, 0.04f, 0.2f, 0.7f, 0f, drive: 1.8f);
        Voices.NoiseBurst(buf, land, 2.0f, 0.6f, Biquad.HighPass(5500f, 0.7f), 0.35f, 0.3f, ref rng);
        // Sparkle.
        float[] sparkle = [24f, 28f, 31f, 36f, 31f, 36f];
        for (var s = 0; s < sparkle.Length; s++)
        {
            Voices.Bell(buf, land + Synth.Frames(0.08f + s * 0.09f), Synth.MidiHz(root + sparkle[s]), 0.9f, 0.12f,
                s % 2 == 0 ? -0.6f : 0.6f);
        }
        buf.NormalizePeak(0.75f);
        buf.FadeEdges(0f, 0.3f);
        return buf;
    }

    /// <summary>A brass note: detuned saws through a filter that opens with the attack, with a little vibrato.</summary>
    internal static void Brass(SampleBuffer buf, int at, float note, float hold, float gain, float pan, ref SynthRandom rng)
    {
        var hz = Synth.MidiHz(note);
        var n = Synth.Frames(hold + 0.25f);
        var filter = new Biquad();
        Span<float> phases = [rng.Next(), rng.Next(), rng.Next()];
        ReadOnlySpan<float> detune = [1f, 1.004f, 0.9965f];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            var env = Synth.Adsr(t, hold, 0.025f, 0.15f, 0.75f, 0.22f);
            if (i % 32 == 0)
            {
                filter.SetLowPass(hz * (1.5f + 5f * env * MathF.Exp(-t * 2f) + 1.5f * env), 0.9f);
            }
            var vib = 1f + 0.004f * MathF.Sin(Synth.TwoPi * 5.5f * t) * Math.Min(1f, t * 3f);
            var s = 0f;
            for (var v = 0; v < 3; v++)
            {
                var dt = hz * detune[v] * vib / Synth.Rate;
                phases[v] += dt;
                if (phases[v] >= 1f)
                {
                    phases[v] -= 1f;
                }
                s += Synth.Saw(phases[v], dt);
            }
            buf.Add(at + i, filter.Process(s / 3f) * env * gain, pan);
        }
    }
}
