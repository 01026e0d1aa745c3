internal static partial class MusicLoop
{
    /// <summary>
    /// Render passes the main buffer here, so the drums skip the dip that Duck gives the bass and
    /// chords. The generator comes by reference and is shared with BassLine and Stabs, so one more
    /// or one fewer draw here changes the random values of what is rendered after it.
    /// </summary>
    private static void Drums(SampleBuffer buf, int bar, ref SynthRandom rng)
    {
        for (var step = 0; step < StepsPerBar; step++)
        {
            var at = At(bar, step);
            // Kicks fall on steps 0, 4, 8 and 12, the same four-step beat on which Duck restarts
            // its dip; move one and the other must follow.
            if (step % 4 == 0)
            {
                Voices.PitchDrop(buf, at, 0.4f, 165f, 47f, 0.028f, 0.13f, 0.95f, 0f, drive: 1.5f);
            }
            // Snare on the second and fourth beats; the last bar adds steps 13 to 15 as a fill
            // leading back to the loop's start.
            if (step is 4 or 12 || (bar == Bars - 1 && step is 13 or 14 or 15))
            {
                // Only the fill steps lie above 12, so they are quieter than the main hits.
                var level = step > 12 ? 0.35f : 0.55f;
                Voices.NoiseBurst(buf, at, 0.25f, 0.075f, Biquad.BandPass(1900f, 0.7f), level, 0.1f, ref rng);
                Voices.PitchDrop(buf, at, 0.1f, 240f, 185f, 0.02f, 0.045f, level * 0.6f, 0.1f);
            }
            // Closed hats on the eighths, softer on the sixteenths between; open hats on the off-beats later on.
            var open = bar >= 4 && step % 4 == 2;
            var hatLevel = step % 2 == 0 ? 0.16f : 0.07f;
            Voices.NoiseBurst(buf, at, open ? 0.2f : 0.05f, open ? 0.07f : 0.016f, Biquad.HighPass(7500f, 0.8f),
                (open ? 1.3f : 1f) * hatLevel * rng.Range(0.85f, 1f), -0.3f, ref rng);
        }
        if (bar == 0)
        {
            Voices.NoiseBurst(buf, At(0, 0), 2.2f, 0.7f, Biquad.HighPass(5000f, 0.7f), 0.22f, 0.35f, ref rng);
        }
    }

    private static void BassLine(SampleBuffer buf, int bar, ref SynthRandom rng)
    {
        // Semitones above the bar's root, one per eighth: eight entries at k * 2 cover the 16
        // steps.
        ReadOnlySpan<int> pattern = [0, 0, 12, 0, 0, 12, 0, 7];
        var root = BassRoots[bar];
        for (var k = 0; k < pattern.Length; k++)
        {
            var note = root + pattern[k];
            if (bar == Bars - 1 && k == 7)
            {
                // The last eighth before the loop restarts is 41 + 2 = 43 instead of 48, nearer to
                // the 36 that opens bar 0.
                note = root + 2;
            }
            Bass(buf, At(bar, k * 2), note, StepSeconds * 1.6f, 0.5f * rng.Range(0.92f, 1f));
        }
    }

    private static void Bass(SampleBuffer buf, int at, int note, float hold, float gain)
    {
        var hz = Synth.MidiHz(note);
        var dt = hz / Synth.Rate;
        var n = Synth.Frames(hold + 0.06f);
        var filter = new Biquad();
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            // The cutoff falls from 1580 Hz towards 180 Hz. Retuning every 32 frames saves work,
            // and frame 0 qualifies, so the filter is set before its first sample.
            if (i % 32 == 0)
            {
                filter.SetLowPass(180f + 1400f * MathF.Exp(-t / 0.06f), 1.4f);
            }
            // Phase counts cycles and stays below 1; a single subtraction is enough because a step
            // is far less than one cycle.
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            var s = 0.6f * Synth.Saw(phase, dt) + 0.5f * MathF.Sin(Synth.TwoPi * phase);
            var env = Synth.Adsr(t, hold, 0.004f, 0.08f, 0.7f, 0.05f);
            buf.Add(at + i, filter.Process(s) * env * gain);
        }
    }

    private static void Stabs(SampleBuffer buf, int bar, ref SynthRandom rng)
    {
        var chord = Voicings[bar % Voicings.Length];
        for (var step = 2; step < StepsPerBar; step += 4)
        {
            for (var v = 0; v < chord.Length; v++)
            {
                // The pan spreads a three-note chord to -0.45, 0 and 0.45.
                Pluck(buf, At(bar, step), chord[v], 0.16f, 0.17f, (v - 1) * 0.45f, ref rng);
            }
        }
    }

    /// <summary>A short chord tone: two detuned saws through a filter that closes fast.</summary>
    private static void Pluck(SampleBuffer buf, int at, int note, float hold, float gain, float pan, ref SynthRandom rng)
    {
        var hz = Synth.MidiHz(note);
        var n = Synth.Frames(hold + 0.12f);
        var filter = new Biquad();
        // Random start phases keep the two saws, and the notes of a chord, from all starting in
        // line.
        var p1 = rng.Next();
        var p2 = rng.Next();
        // Detuned 0.3% each way: at 440 Hz the saws run near 441.3 and 438.7 Hz and beat about 2.6
        // times a second.
        var dt1 = hz * 1.003f / Synth.Rate;
        var dt2 = hz * 0.997f / Synth.Rate;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            if (i % 32 == 0)
            {
                filter.SetLowPass(600f + 4200f * MathF.Exp(-t / 0.05f), 1.1f);
            }
            p1 += dt1;
            if (p1 >= 1f)
            {
                p1 -= 1f;
            }
            p2 += dt2;
            if (p2 >= 1f)
            {
                p2 -= 1f;
            }
            var s = Synth.Saw(p1, dt1) + Synth.Saw(p2, dt2);
            var env = Synth.Adsr(t, hold, 0.003f, 0.1f, 0.45f, 0.1f);
            buf.Add(at + i, filter.Process(s) * env * gain * 0.5f, pan);
        }
    }

    /// <summary>The lead voice: a soft pulse wave with delayed vibrato.</summary>
    private static void Lead(SampleBuffer buf, int at, int note, float hold, float gain, float pan)
    {
        var hz = Synth.MidiHz(note);
        var n = Synth.Frames(hold + 0.15f);
        var filter = Biquad.LowPass(3800f, 0.7f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Synth.Rate;
            // Vibrato is absent until 0.12 s and reaches its full 0.6% at 0.32 s, so a two-step
            // note, held about 0.21 s, gets less than half of it before its release.
            var vibrato = 1f + 0.006f * MathF.Sin(Synth.TwoPi * 5.8f * t) * Math.Clamp((t - 0.12f) * 5f, 0f, 1f);
            var dt = hz * vibrato / Synth.Rate;
            // Summing the varying step keeps the wave continuous while the pitch moves.
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            var s = 0.55f * Synth.Pulse(phase, dt, 0.3f) + 0.45f * Synth.Triangle(phase);
            var env = Synth.Adsr(t, hold, 0.008f, 0.12f, 0.65f, 0.12f);
            buf.Add(at + i, filter.Process(s) * env * gain, pan);
        }
    }

    private static void Arpeggio(SampleBuffer buf, int bar)
    {
        var chord = Voicings[bar % Voicings.Length];
        for (var step = 0; step < StepsPerBar; step++)
        {
            // Integer division lifts the chord one octave for steps 0 to 7 and two for 8 to 15: in
            // bar 4, step 9 gives 60 + 24 = 84.
            var note = chord[step % 3] + 12 * (1 + step / 8);
            Voices.Bell(buf, At(bar, step), Synth.MidiHz(note), 0.35f, 0.045f, step % 2 == 0 ? -0.5f : 0.5f);
        }
    }
}
