using System.Text.RegularExpressions;

namespace SquadRush;

/// <summary>
/// Checks the options that name paths before the engine starts: the data folder is a folder (or can be made), and each
/// output file is a writable file, not a folder, not one the program keeps (the save file, its temporary and set-aside
/// files, the data folder's lock, the assets) and not named by two options.
/// </summary>
public static partial class PathOptions
{
    // Symbolic links followed while resolving a path before it counts as a loop.
    private const int MaxLinks = 40;

    /// <summary>The first problem, as one line naming the option and the reason; null when every path can be used.</summary>
    /// <param name="options">The parsed command line.</param>
    /// <param name="defaultDataFolder">The data folder used without --data-dir, or null when there is none.</param>
    /// <param name="assetsFolder">The program's assets folder, which no output may write into.</param>
    public static string? Check(CommandLine options, string? defaultDataFolder, string assetsFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? dataFolder = defaultDataFolder;
        if (options.DataDir != null)
        {
            var problem = CheckDataFolder(options.DataDir, out dataFolder);
            if (problem != null)
            {
                return problem;
            }
        }
        if (dataFolder != null && MakeFolder(dataFolder) is { } cannot)
        {
            // A run that could not save anything would look like one that did.
            return options.DataDir != null
                ? $"Option --data-dir: the folder [{dataFolder}] cannot be made: {cannot}"
                : $"The data folder [{dataFolder}] cannot be made: {cannot} Give another with --data-dir DIR.";
        }
        var outputs = new List<(string Option, string RealPath)>();
        if (options.Screenshot != null)
        {
            if (!options.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"Option --screenshot writes a PNG file: the path [{options.Screenshot}] must end in \".png\".";
            }
            if (CheckOutput("--screenshot", options.Screenshot, dataFolder, assetsFolder, out var real) is { } problem)
            {
                return problem;
            }
            outputs.Add(("--screenshot", real));
        }
        string? shotFolder = null;
        if (options.ScreenshotEvery != null)
        {
            shotFolder = options.Screenshot != null ? Path.GetDirectoryName(Path.GetFullPath(options.Screenshot))! : Path.GetFullPath("screenshots");
            if (CheckFolder("--screenshot-every", shotFolder) is { } problem)
            {
                return problem;
            }
        }
        foreach (var (option, given) in new[] { ("--record-audio", options.RecordAudio), ("--record-input", options.RecordInput) })
        {
            if (given == null)
            {
                continue;
            }
            if (CheckOutput(option, given, dataFolder, assetsFolder, out var real) is { } problem)
            {
                return problem;
            }
            foreach (var (earlier, other) in outputs)
            {
                if (other == real)
                {
                    return $"Options {earlier} and {option} name the same file [{real}]; give each its own.";
                }
            }
            if (shotFolder != null && Path.GetDirectoryName(real) == RealPath(shotFolder) && NumberedShot().IsMatch(Path.GetFileName(real)))
            {
                return $"Option {option} names [{real}], which --screenshot-every writes a picture to; give another name.";
            }
            outputs.Add((option, real));
        }
        if (options.Replay != null && CheckReplay(options.Replay, options.DataDir != null ? dataFolder : null) is { } replayProblem)
        {
            return replayProblem;
        }
        return null;
    }

    /// <summary>The recording to play must be a regular file; a data folder given for the replay must hold nothing yet.</summary>
    private static string? CheckReplay(string given, string? dataFolder)
    {
        if (string.IsNullOrWhiteSpace(given) || !TryFullPath(given, out var path))
        {
            return $"Option --replay needs the path of a recording, not [{given}].";
        }
        if (!RegularFile.Exists(path))
        {
            return File.Exists(path) || Directory.Exists(path)
                ? $"Option --replay: [{path}] is not a regular file; give a recording made with --record-input."
                : $"Option --replay: there is no file [{path}].";
        }
        if (dataFolder != null && Directory.Exists(dataFolder) && Directory.EnumerateFileSystemEntries(dataFolder).Any())
        {
            return $"Option --data-dir: a replay starts from the saved data it recorded, so the folder [{dataFolder}] must be empty or missing.";
        }
        return null;
    }

    /// <summary>Whether --assets names a folder of assets (one with its build list); the problem as one line, or null.</summary>
    public static string? CheckAssets(string given)
    {
        ArgumentNullException.ThrowIfNull(given);
        if (string.IsNullOrWhiteSpace(given) || !TryFullPath(given, out var path))
        {
            return $"Option --assets needs a folder of assets, not [{given}].";
        }
        if (!Directory.Exists(path))
        {
            return $"Option --assets: [{path}] is not a folder.";
        }
        if (!File.Exists(Path.Combine(path, "build.json")))
        {
            return $"Option --assets: [{path}] holds no build.json; give a folder of assets, such as src/SquadRush/Assets.";
        }
        return null;
    }

    private static string? CheckDataFolder(string given, out string? full)
    {
        full = null;
        if (string.IsNullOrWhiteSpace(given))
        {
            return "Option --data-dir needs a folder, not an empty path.";
        }
        if (!TryFullPath(given, out var path))
        {
            return $"Option --data-dir: [{given}] is not a valid path.";
        }
        if (File.Exists(path))
        {
            return $"Option --data-dir names a file [{path}]; give a folder (one that is missing is made).";
        }
        if (CheckFolder("--data-dir", path) is { } problem)
        {
            return problem;
        }
        full = Path.TrimEndingDirectorySeparator(path);
        return null;
    }

    /// <summary>Makes a folder that is missing; why it cannot be made, or null.</summary>
    private static string? MakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>A folder that is there, or can be made because its nearest existing parent is a folder.</summary>
    private static string? CheckFolder(string option, string folder)
    {
        var existing = folder;
        while (!Directory.Exists(existing))
        {
            if (File.Exists(existing))
            {
                return $"Option {option}: the folder [{folder}] cannot be made, because [{existing}] is a file.";
            }
            var parent = Path.GetDirectoryName(existing);
            if (parent == null)
            {
                return $"Option {option}: the folder [{folder}] cannot be made.";
            }
            existing = parent;
        }
        return null;
    }

    private static string? CheckOutput(string option, string given, string? dataFolder, string assetsFolder, out string real)
    {
        real = "";
        if (string.IsNullOrWhiteSpace(given))
        {
            return $"Option {option} needs a file path, not an empty one.";
        }
        if (!TryFullPath(given, out var path))
        {
            return $"Option {option}: [{given}] is not a valid path.";
        }
        if (Path.EndsInDirectorySeparator(given) || Directory.Exists(path))
        {
            return $"Option {option} names a folder [{path}]; give the path of a file.";
        }
        var folder = Path.GetDirectoryName(path)!;
        if (CheckFolder(option, folder) is { } problem)
        {
            return problem;
        }
        real = RealPath(path);
        var realFolder = Path.GetDirectoryName(real)!;
        var name = Path.GetFileName(real);
        if (dataFolder != null && realFolder == RealPath(dataFolder) && (FilePreferenceStore.IsStoreFileName(name) || name == DataFolderLock.FileName))
        {
            return $"Option {option} would write over [{real}], which keeps the saved progress; give another path.";
        }
        var assets = RealPath(Path.GetFullPath(assetsFolder));
        if (real.StartsWith(assets + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return $"Option {option} would write into the program's assets [{real}]; give a path outside [{assets}].";
        }
        return Writable(option, real);
    }

    /// <summary>Whether the file can be written: an existing one opened for writing (not truncated), else a probe made and deleted beside it.</summary>
    private static string? Writable(string option, string path)
    {
        try
        {
            if (File.Exists(path))
            {
                using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }
                return null;
            }
            var existing = Path.GetDirectoryName(path)!;
            while (!Directory.Exists(existing))
            {
                existing = Path.GetDirectoryName(existing)!;
            }
            var probe = Path.Combine(existing, ".write-probe-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Option {option}: [{path}] cannot be written: no file can be made in [{existing}].";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Option {option}: [{path}] cannot be written: {e.Message}";
        }
    }

    private static bool TryFullPath(string given, out string full)
    {
        try
        {
            full = Path.GetFullPath(given);
            return given.IndexOf('\0') < 0;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return false;
        }
    }

    /// <summary>The path with every symbolic link along it followed (as far as the path exists), so two names of one file compare equal.</summary>
    internal static string RealPath(string fullPath)
    {
        var path = Path.TrimEndingDirectorySeparator(fullPath);
        for (var links = 0; links < MaxLinks; links++)
        {
            var root = Path.GetPathRoot(path) ?? "/";
            var parts = path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var current = root;
            string? redirected = null;
            for (var i = 0; i < parts.Length; i++)
            {
                var next = Path.Combine(current, parts[i]);
                string? target;
                try
                {
                    target = new FileInfo(next).LinkTarget;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    target = null;
                }
                if (target != null)
                {
                    var resolved = Path.GetFullPath(target, current);
                    redirected = Path.Combine([resolved, .. parts[(i + 1)..]]);
                    break;
                }
                current = next;
            }
            if (redirected == null)
            {
                return Path.TrimEndingDirectorySeparator(current);
            }
            path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(redirected));
        }
        return path;
    }

    [GeneratedRegex("^frame-[0-9]{6,}\\.png$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex NumberedShot();
}
