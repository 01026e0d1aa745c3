using System.Numerics;

/// <summary>
/// A squad's run along a level: where its centre was and how many members it had, sample by sample, from the moment
/// the level began running (seconds of game time, so a pause stops it). The best run of a level is kept as its ghost.
/// </summary>
public sealed class GhostPath
{
    private readonly List<GhostSample> _samples;

    /// <summary>An empty path with room for <paramref name="capacity"/> samples, filled as a run goes.</summary>
    public GhostPath(int capacity = 0) => _samples = new List<GhostSample>(capacity);

    /// <summary>The samples in time order.</summary>
    public IReadOnlyList<GhostSample> Samples => _samples;

    /// <summary>Members the squad brought to the chest (the run's score).</summary>
    public int Members { get; set; }

    /// <summary>Seconds from the start of running to the win.</summary>
    public float Seconds { get; set; }

    /// <summary>Adds a sample; one earlier than the last is refused.</summary>
    public void Add(in GhostSample sample)
    {
        if (_samples.Count > 0 && sample.Time < _samples[^1].Time)
        {
            throw new ArgumentException($"A ghost's samples go forward in time: [{sample.Time}] comes before [{_samples[^1].Time}].", nameof(sample));
        }
        _samples.Add(sample);
    }

    /// <summary>Forgets every sample, keeping the room.</summary>
    public void Clear()
    {
        _samples.Clear();
        Members = 0;
        Seconds = 0f;
    }

    /// <summary>Whether this run beats <paramref name="other"/>: more members at the chest, or as many sooner.</summary>
    public bool Beats(GhostPath? other) =>
        other == null || Members > other.Members || (Members == other.Members && Seconds < other.Seconds);

    /// <summary>
    /// Where the squad was at <paramref name="time"/> seconds and its count then: between two samples the place is
    /// interpolated and the count is the earlier one's; before the first and after the last it stands there.
    /// <paramref name="hint"/> is the sample found last, so a run played forward looks up in constant time.
    /// </summary>
    public (Vector3 Position, int Count) At(float time, ref int hint)
    {
        if (_samples.Count == 0)
        {
            return (Vector3.Zero, 0);
        }
        var i = Math.Clamp(hint, 0, _samples.Count - 1);
        if (_samples[i].Time > time)
        {
            i = 0;
        }
        while (i + 1 < _samples.Count && _samples[i + 1].Time <= time)
        {
            i++;
        }
        hint = i;
        var a = _samples[i];
        if (i + 1 >= _samples.Count || time <= a.Time)
        {
            return (a.Position, a.Count);
        }
        var b = _samples[i + 1];
        var t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 0f;
        return (Vector3.Lerp(a.Position, b.Position, t), a.Count);
    }
}

/// <summary>One moment of a ghost's run: seconds since running began, the squad's centre and its members.</summary>
public readonly record struct GhostSample(float Time, Vector3 Position, int Count);
