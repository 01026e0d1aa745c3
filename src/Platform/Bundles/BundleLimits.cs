namespace Platform.Bundles;

/// <summary>
/// How much a bundle may hold: its entry count, the bytes all its entries expand to, and the bytes one scene file
/// expands to, counted while expanding.
/// </summary>
public sealed class BundleLimits
{
    /// <summary>Default of <see cref="MaxEntries"/>.</summary>
    public const int DefaultMaxEntries = 1000;

    /// <summary>Default of <see cref="MaxExpandedBytes"/>: 256 MiB.</summary>
    public const long DefaultMaxExpandedBytes = 256L * 1024 * 1024;

    /// <summary>Default of <see cref="MaxSceneBytes"/>: 32 MiB.</summary>
    public const long DefaultMaxSceneBytes = 32L * 1024 * 1024;

    private int _maxEntries = DefaultMaxEntries;
    private long _maxExpandedBytes = DefaultMaxExpandedBytes;
    private long _maxSceneBytes = DefaultMaxSceneBytes;

    /// <summary>Most entries a bundle may hold, its manifest and folder entries included.</summary>
    public int MaxEntries
    {
        get => _maxEntries;
        set => _maxEntries = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A bundle holds at least its manifest: the entry limit is 1 or more.");
    }

    /// <summary>Most bytes all entries of a bundle may expand to.</summary>
    public long MaxExpandedBytes
    {
        get => _maxExpandedBytes;
        set => _maxExpandedBytes = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The expanded-size limit is 0 bytes or more.");
    }

    /// <summary>
    /// Most bytes one scene file of a bundle may expand to: a scene is parsed and built whole, so one scene must not
    /// take the whole bundle's allowance.
    /// </summary>
    public long MaxSceneBytes
    {
        get => _maxSceneBytes;
        set => _maxSceneBytes = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The scene size limit is 0 bytes or more.");
    }

    /// <summary>A copy, so that a reader on another thread sees fixed values.</summary>
    public BundleLimits Clone() => new() { MaxEntries = MaxEntries, MaxExpandedBytes = MaxExpandedBytes, MaxSceneBytes = MaxSceneBytes };
}
