/// <summary>
/// A small random sequence fixed by its seed (SplitMix64): the same seed gives the same numbers on every machine and
/// every runtime, so a level generated from a seed is the same level for every player.
/// </summary>
public sealed class SeededRandom
{
    private ulong _state;

    public SeededRandom(ulong seed) => _state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A number from <paramref name="low"/> to <paramref name="high"/>.</summary>
    public float Range(float low, float high) => low + ((high - low) * (float)NextDouble());

    /// <summary>A whole number from 0 up to (not including) <paramref name="n"/>; 0 when <paramref name="n"/> is 0 or less.</summary>
    public int Below(int n) => n <= 0 ? 0 : (int)(Next() % (ulong)n);

    /// <summary>A whole number from <paramref name="low"/> to <paramref name="high"/>, both included.</summary>
    public int Between(int low, int high) => low + Below(high - low + 1);

    /// <summary>True with the chance <paramref name="p"/> (0 to 1).</summary>
    public bool Chance(float p) => NextDouble() < p;

    /// <summary>-1 or 1, evenly.</summary>
    public int Side() => (Next() & 1) == 0 ? -1 : 1;
}
