namespace Platform.Rendering.Particles;

/// <summary>A number of particles emitted at once, at a time into each cycle, repeated a number of times.</summary>
[Serializable]
public struct ParticleBurst
{
    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }

    /// <summary>Seconds into the system's cycle of the first burst.</summary>
    public float Time;

    /// <summary>Particles per burst.</summary>
    public int Count;

    /// <summary>How many bursts, <see cref="Interval"/> seconds apart; 0 counts as 1.</summary>
    public int Cycles;

    /// <summary>Seconds between repeated bursts.</summary>
    public float Interval;
}
