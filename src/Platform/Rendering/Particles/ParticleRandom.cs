namespace Platform.Rendering.Particles;

/// <summary>A small, fast, repeatable random number source for a particle system.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : (uint)seed;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>A float between the two ends of a range.</summary>
    public float Range(System.Numerics.Vector2 range) => range.X + (range.Y - range.X) * Next();
}
