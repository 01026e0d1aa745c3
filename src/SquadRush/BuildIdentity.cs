using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace SquadRush;

/// <summary>
/// What a run is made with, as an input recording names it: the build (the code's assemblies and every asset but the
/// scene files, by content) and each scene file on its own, so a replay can say which level changed. The build
/// information text is left out: it changes with every build of the same code.
/// </summary>
internal sealed class BuildIdentity
{
    private static readonly string[] CodeAssemblies = ["Platform", "Framework", "Game", "SquadRush", "Jitter2"];

    private BuildIdentity(string build, string label, List<(string Name, string Hash)> scenes)
    {
        Build = build;
        Label = label;
        Scenes = scenes;
    }

    /// <summary>The hash of the code and the assets other than scene files.</summary>
    public string Build { get; }

    /// <summary>The program's version.</summary>
    public string Label { get; }

    /// <summary>Each scene file's name and the hash of its content, by name.</summary>
    public List<(string Name, string Hash)> Scenes { get; }

    /// <summary>The identity of this program with the assets in <paramref name="assetsFolder"/>, and the scene files added outside them.</summary>
    public static BuildIdentity Of(string assetsFolder, IEnumerable<(string Name, string Path)> addedScenes)
    {
        using var build = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in CodeAssemblies)
        {
            // A deterministic build gives the same module id for the same code, wherever the file was copied.
            var assembly = Assembly.Load(new AssemblyName(name));
            build.AppendData(Encoding.UTF8.GetBytes(name + ":" + assembly.ManifestModule.ModuleVersionId.ToString("N") + "\n"));
        }
        var scenes = new List<(string Name, string Hash)>();
        var root = Path.GetFullPath(assetsFolder);
        var scenesFolder = Path.Combine(root, "Scenes");
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            if (relative == "Resources/BuildInfo.txt")
            {
                continue;
            }
            var bytes = File.ReadAllBytes(Path.Combine(root, relative));
            if (relative.StartsWith("Scenes/", StringComparison.Ordinal) && relative.EndsWith(".json", StringComparison.Ordinal) && relative.IndexOf('/', 7) < 0)
            {
                scenes.Add((relative[7..^5], InputRecording.HashOf(bytes)));
                continue;
            }
            build.AppendData(Encoding.UTF8.GetBytes(relative + ":" + bytes.Length + "\n"));
            build.AppendData(bytes);
        }
        foreach (var (name, path) in addedScenes)
        {
            scenes.Add((name, InputRecording.HashOf(File.ReadAllBytes(path))));
        }
        var label = typeof(BuildIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        // The version's source-control suffix, if any, is not part of what a person calls it.
        var plus = label.IndexOf('+', StringComparison.Ordinal);
        return new BuildIdentity(Convert.ToHexStringLower(build.GetHashAndReset()), plus > 0 ? label[..plus] : label, scenes);
    }

    /// <summary>Names the recording with this identity.</summary>
    public void Stamp(InputRecording recording)
    {
        recording.Build = Build;
        recording.BuildLabel = Label;
        recording.Scenes.Clear();
        recording.Scenes.AddRange(Scenes);
    }

    /// <summary>
    /// Why <paramref name="recording"/> cannot be played with this build, as one line: another build, or a scene file
    /// changed, added or gone since it was made; null when it can.
    /// </summary>
    public string? Mismatch(InputRecording recording, string file)
    {
        if (recording.Build != Build)
        {
            return $"The recording [{file}] was made with another build of the game (version {recording.BuildLabel}, build {Short(recording.Build)}; this is version {Label}, build {Short(Build)}); it can only be played with that one.";
        }
        foreach (var (name, hash) in recording.Scenes)
        {
            var now = Scenes.FirstOrDefault(s => s.Name == name);
            if (now.Name == null)
            {
                return $"The recording [{file}] was made with the scene [{name}], which this build does not have; it can only be played with the levels it was made with.";
            }
            if (now.Hash != hash)
            {
                return $"The recording [{file}] was made with another version of the scene [{name}] (its content hash was {Short(hash)}, now {Short(now.Hash)}); it can only be played with the levels it was made with.";
            }
        }
        foreach (var (name, _) in Scenes)
        {
            if (!recording.Scenes.Exists(s => s.Name == name))
            {
                return $"The recording [{file}] was made without the scene [{name}], which this build has; it can only be played with the levels it was made with.";
            }
        }
        return null;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
