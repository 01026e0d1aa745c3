namespace Platform.Audio.Synthesis;

/// <summary>Helpers for clips that loop: beds of noise whose end joins their start.</summary>
public static class Loops
{
    /// <summary>
    /// Adds filtered noise that repeats exactly with the buffer: the same noise runs through the filter twice
    /// and the second pass is kept, so the filter's state at the end matches the start.
    /// </summary>
    public static void NoiseBed(SampleBuffer buf, Biquad filter, float gain, float pan, Func<float, float> level, ref SynthRandom rng)
    {
        var n = buf.Frames;
        var noise = new float[n];
        for (var i = 0; i < n; i++)
        {
            noise[i] = rng.Signed();
        }
        for (var i = 0; i < n; i++)
        {
            filter.Process(noise[i]);
        }
        for (var i = 0; i < n; i++)
        {
            buf.Add(i, filter.Process(noise[i]) * gain * level((float)i / n), pan);
        }
    }

    /// <summary>A slow swell with whole cycles per loop, so it joins up: 1 ± depth.</summary>
    public static float Swell(float u, int cycles, float depth, float offset) =>
        1f + depth * MathF.Sin(Synth.TwoPi * (u * cycles + offset));
}
