namespace Platform.Bundles;

/// <summary>A bundle that cannot be read: not a zip, over a limit, a bad entry name or manifest; the message names the bundle and the entry.</summary>
public sealed class BundleException : Exception
{
    public BundleException(string bundle, string? entry, string reason, Exception? inner = null)
        : base(entry == null ? $"Bundle [{bundle}] is unreadable: {reason}" : $"Bundle [{bundle}] is unreadable at entry [{entry}]: {reason}", inner)
    {
        Bundle = bundle;
        Entry = entry;
        Reason = reason;
    }

    /// <summary>How the bundle is named (its file name or URL).</summary>
    public string Bundle { get; }

    /// <summary>The entry at fault, or null when the fault is the archive's as a whole.</summary>
    public string? Entry { get; }

    /// <summary>What is wrong.</summary>
    public string Reason { get; }
}
