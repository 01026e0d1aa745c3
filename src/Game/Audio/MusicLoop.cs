/// <summary>
/// The level music: eight bars of upbeat pop at 120 beats a minute (C, G, Am, F twice), with drums, a pumping
/// bass, off-beat chord stabs, a lead tune with echoes and, in the second half, a bell arpeggio. Notes that ring
/// past the end wrap to the start, so the 16-second loop has no seam.
/// </summary>
internal static partial class MusicLoop
{
    public const float Bpm = 120f;
    public const int Bars = 8;
    public const int StepsPerBar = 16;

    private static readonly float StepSeconds = 60f / Bpm / 4f;

    // Chord of each bar: root of the bass (MIDI) and the stab voicing.
    private static readonly int[] BassRoots = [36, 43, 45, 41, 36, 43, 45, 41];
    private static readonly int[][] Voicings = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];

    // Lead tune: (bar, step, length in steps, MIDI note).
    private static readonly (int Bar, int Step, int Length, int Note)[] Tune =
    [
        (0, 0, 2, 76), (0, 2, 2, 79), (0, 4, 2, 81), (0, 6, 4, 79), (0, 10, 2, 76), (0, 12, 2, 74), (0, 14, 2, 72),
        (1, 0, 2, 74), (1, 2, 2, 79), (1, 4, 4, 83), (1, 8, 2, 81), (1, 10, 2, 79), (1, 12, 4, 74),
        (2, 0, 2, 72), (2, 2, 2, 76), (2, 4, 4, 81), (2, 8, 2, 79), (2, 10, 2, 76), (2, 12, 2, 72), (2, 14, 2, 76),
        (3, 0, 4, 77), (3, 4, 4, 81), (3, 8, 2, 79), (3, 10, 2, 77), (3, 12, 2, 76), (3, 14, 2, 74),
        (4, 0, 2, 76), (4, 2, 2, 79), (4, 4, 4, 84), (4, 8, 2, 83), (4, 10, 2, 84), (4, 12, 4, 79),
        (5, 0, 2, 83), (5, 2, 2, 81), (5, 4, 2, 79), (5, 6, 2, 74), (5, 8, 4, 79), (5, 12, 2, 81), (5, 14, 2, 83),
        (6, 0, 4, 84), (6, 4, 2, 83), (6, 6, 2, 81), (6, 8, 4, 76), (6, 12, 2, 81), (6, 14, 2, 79),
        (7, 0, 2, 77), (7, 2, 2, 81), (7, 4, 2, 84), (7, 6, 2, 81), (7, 8, 4, 79), (7, 14, 2, 74),
    ];

    public static SampleBuffer Render()
    {
        var rng = new SynthRandom(0x5EEDUL);
        var frames = Synth.Frames(Bars * StepsPerBar * StepSeconds);
        var main = new SampleBuffer(frames, 2, loops: true);
        var pumped = new SampleBuffer(frames, 2, loops: true);

        for (var bar = 0; bar < Bars; bar++)
        {
            Drums(main, bar, ref rng);
            BassLine(pumped, bar, ref rng);
            Stabs(pumped, bar, ref rng);
            if (bar >= 4)
            {
                Arpeggio(main, bar);
            }
        }
        foreach (var n in Tune)
        {
            var at = At(n.Bar, n.Step);
            var hold = n.Length * StepSeconds * 0.85f;
            Lead(main, at, n.Note, hold, 0.34f, 0f);
            // Echoes, left then right, a dotted eighth apart.
            Lead(main, at + Synth.Frames(3 * StepSeconds), n.Note, hold, 0.11f, -0.6f);
            Lead(main, at + Synth.Frames(6 * StepSeconds), n.Note, hold, 0.05f, 0.6f);
        }
        Duck(pumped, main);
        main.NormalizePeak(0.55f);
        return main;
    }

    private static int At(int bar, int step) => Synth.Frames((bar * StepsPerBar + step) * StepSeconds);

    /// <summary>Adds the bass and chords under the kick: they dip on every beat and swell back, the pump of dance music.</summary>
    private static void Duck(SampleBuffer pumped, SampleBuffer main)
    {
        var beat = Synth.Frames(4 * StepSeconds);
        var src = pumped.Data;
        for (var f = 0; f < pumped.Frames; f++)
        {
            var t = (float)(f % beat) / Synth.Rate;
            var gain = 1f - 0.55f * MathF.Exp(-t / 0.09f);
            main.AddStereo(f, src[2 * f] * gain, src[2 * f + 1] * gain);
        }
    }
}
