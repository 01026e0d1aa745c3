namespace Platform.Web;

/// <summary>How much a web request may bring in: the body's bytes, a decoded picture's sides and a bundle's contents.</summary>
public sealed class WebLimits
{
    /// <summary>Default of <see cref="MaxBodyBytes"/>: 256 MiB.</summary>
    public const long DefaultMaxBodyBytes = 256L * 1024 * 1024;

    private long _maxBodyBytes = DefaultMaxBodyBytes;
    private int _maxTextureSide = Texture.DefaultMaxSide;

    /// <summary>Most bytes of a body; a larger declared length, or more bytes, ends the request with "Response too large".</summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set => _maxBodyBytes = value >= 0 && value <= Array.MaxLength
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"A body is held whole in memory: the limit is 0 to {Array.MaxLength} bytes.");
    }

    /// <summary>Largest side, in pixels, of a decoded picture; a larger one ends the request with "Texture too large".</summary>
    public int MaxTextureSide
    {
        get => _maxTextureSide;
        set => _maxTextureSide = value is >= 1 and <= 16384
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A texture side is 1 to 16384 pixels.");
    }

    /// <summary>What a downloaded bundle may hold.</summary>
    public BundleLimits Bundles { get; } = new();
}
