namespace Platform.Audio.Synthesis;

/// <summary>Oscillators, envelopes and note helpers for sound designs.</summary>
public static class Synth
{
    /// <summary>Sample rate of every synthesized clip.</summary>
    public const int Rate = AudioSystem.SampleRate;

    /// <summary>A whole cycle in radians.</summary>
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float MidiHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Sample frames in <paramref name="seconds"/> at the synthesis rate, rounded.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Band-limited correction at a phase wrap, so saw and pulse waves do not alias.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Saw wave at phase <paramref name="phase"/> (0..1) advancing <paramref name="dt"/> per sample.</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>Pulse wave of duty <paramref name="width"/>.</summary>
    public static float Pulse(float phase, float dt, float width)
    {
        var v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, dt);
        var shifted = phase - width;
        if (shifted < 0f)
        {
            shifted += 1f;
        }
        return v - PolyBlep(shifted, dt);
    }

    /// <summary>Triangle wave at phase <paramref name="phase"/> (0..1).</summary>
    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Attack-decay-sustain-release level at time <paramref name="t"/> of a note held for <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float hold, float attack, float decay, float sustain, float release)
    {
        if (t < 0f)
        {
            return 0f;
        }
        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1f - (1f - sustain) * ((t - attack) / decay);
        }
        else
        {
            level = sustain;
        }
        if (t > hold)
        {
            var held = Adsr(hold, float.MaxValue, attack, decay, sustain, release);
            var r = (t - hold) / release;
            return r >= 1f ? 0f : held * (1f - r) * (1f - r);
        }
        return level;
    }

    /// <summary>Soft saturation that keeps small signals linear.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);
}
