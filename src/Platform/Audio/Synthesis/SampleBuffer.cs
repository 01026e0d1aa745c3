namespace Platform.Audio.Synthesis;

/// <summary>
/// A buffer a sound design renders into. A looping buffer wraps writes past its end to its start, so tails of
/// late notes ring on into the first bars and the clip loops without a seam.
/// </summary>
public sealed class SampleBuffer
{
    private readonly float[] _data;

    /// <summary>A silent buffer of <paramref name="seconds"/> (rounded to frames) of one or two channels.</summary>
    public SampleBuffer(float seconds, int channels, bool loops = false)
        : this(Synth.Frames(seconds), channels, loops)
    {
    }

    /// <summary>A silent buffer of <paramref name="frames"/> frames of one or two channels.</summary>
    public SampleBuffer(int frames, int channels, bool loops)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A sample buffer has one or two channels.");
        }
        Frames = frames;
        Channels = channels;
        Loops = loops;
        _data = new float[frames * channels];
    }

    /// <summary>Length in sample frames.</summary>
    public int Frames { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Whether writes past the end wrap to the start.</summary>
    public bool Loops { get; }

    /// <summary>The samples written so far, interleaved when stereo.</summary>
    public float[] Data => _data;

    /// <summary>Adds a sample at <paramref name="frame"/>; panned (-1..1) when the buffer is stereo.</summary>
    public void Add(int frame, float value, float pan = 0f)
    {
        if (!Map(ref frame))
        {
            return;
        }
        if (Channels == 1)
        {
            _data[frame] += value;
            return;
        }
        _data[2 * frame] += pan > 0f ? value * (1f - pan) : value;
        _data[2 * frame + 1] += pan < 0f ? value * (1f + pan) : value;
    }

    /// <summary>Adds a stereo pair at <paramref name="frame"/> (a mono buffer takes their average).</summary>
    public void AddStereo(int frame, float left, float right)
    {
        if (!Map(ref frame))
        {
            return;
        }
        if (Channels == 1)
        {
            _data[frame] += 0.5f * (left + right);
            return;
        }
        _data[2 * frame] += left;
        _data[2 * frame + 1] += right;
    }

    /// <summary>Scales the buffer so its highest absolute sample is <paramref name="peak"/>.</summary>
    public void NormalizePeak(float peak)
    {
        var max = 0f;
        foreach (var s in _data)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < _data.Length; i++)
        {
            _data[i] *= k;
        }
    }

    /// <summary>Short fades at both ends of a one-shot, so it starts and stops without a click.</summary>
    public void FadeEdges(float inSeconds, float outSeconds)
    {
        var fin = Math.Min(Synth.Frames(inSeconds), Frames);
        var fout = Math.Min(Synth.Frames(outSeconds), Frames);
        for (var f = 0; f < fin; f++)
        {
            Scale(f, (float)f / fin);
        }
        for (var f = 0; f < fout; f++)
        {
            Scale(Frames - 1 - f, (float)f / fout);
        }
    }

    /// <summary>A clip of the samples (the clip keeps the array: write nothing more after this).</summary>
    public AudioClip ToClip(string name) => new(name, _data, Channels, Synth.Rate);

    private void Scale(int frame, float k)
    {
        for (var c = 0; c < Channels; c++)
        {
            _data[frame * Channels + c] *= k;
        }
    }

    private bool Map(ref int frame)
    {
        if (Loops)
        {
            frame %= Frames;
            if (frame < 0)
            {
                frame += Frames;
            }
            return true;
        }
        return frame >= 0 && frame < Frames;
    }
}
