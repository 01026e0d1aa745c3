namespace TestKit;

/// <summary>Saving files as an editor does, for tests of what follows files changed on disk.</summary>
public static class FileEdits
{
    /// <summary>
    /// Writes the file and moves its write time past the one before, as a save a moment later does: file times tick
    /// coarsely, so two writes within a few milliseconds can carry the same time.
    /// </summary>
    public static void Save(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        File.WriteAllText(path, text);
        if (File.GetLastWriteTimeUtc(path) <= before)
        {
            File.SetLastWriteTimeUtc(path, before.AddSeconds(1));
        }
    }

    /// <summary>Saves the file with every <paramref name="from"/> replaced by <paramref name="to"/>; fails when the file holds none.</summary>
    public static void Replace(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        if (!text.Contains(from, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"[{path}] holds no [{from}] to replace.");
        }
        Save(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}
