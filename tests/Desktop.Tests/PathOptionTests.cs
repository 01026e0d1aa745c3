/*
 * Checks that unusable path options are refused with an exact message and exit code, and that
 * usable ones let the program run. The constructor lays out a temporary folder with saved
 * progress, a plain file, a folder named like a picture and two symbolic links, which the refused
 * cases refer to through placeholders. Args and Fill turn a case into real arguments, which go
 * first to PathOptions.Check for the message and then to Program.Main for the exit code. The
 * folder is compared before and after, so a refusal that leaves something behind fails.
 */
using SquadRush;

namespace Desktop.Tests;

/// <summary>Options that name paths are checked before the engine starts: one line naming the option and why, exit 2.</summary>
[Collection(WindowCollection.Name)]
public sealed class PathOptionTests : IDisposable
{
    /// <summary>
    /// Valid saved progress, compared as exact text after a run, so that even a rewrite with the
    /// same values but another layout would be noticed.
    /// </summary>
    private const string Progress = """{"version":1,"entries":[{"key":"LCCLI","type":"int","value":7}]}""";

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("squadrush-paths-");

    public PathOptionTests()
    {
        // The data folder has to exist before the save file is written into it and before the
        // links are made to point at it.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "preferences.json"), Progress);
        File.WriteAllText(Path.Combine(_root.FullName, "afile"), "x");
        Directory.CreateDirectory(Path.Combine(_root.FullName, "folder.png"));
        // Both links lead to the saved progress by another name, one to the file itself and one to
        // its folder. The cases using them expect the message to name the real path under the data
        // folder, so the check has to resolve links before it compares.
        File.CreateSymbolicLink(Path.Combine(_root.FullName, "link.wav"), Path.Combine(Data, "preferences.json"));
        Directory.CreateSymbolicLink(Path.Combine(_root.FullName, "datalink"), Data);
    }

    private string Data => Path.Combine(_root.FullName, "data");

    public void Dispose() => _root.Delete(true);

    /// <summary>
    /// A case is a command line with its arguments parted by "|", and the message expected for it.
    /// The data is static while the temporary folder belongs to one test instance, so paths are
    /// written as {tmp}, {data} and {assets} and filled in later. A line ending in "|" yields an
    /// empty last argument, which is how the first case passes an empty path.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "--headless|--frames|2|--data-dir|", "Option --data-dir needs a folder, not an empty path." },
        { "--headless|--frames|2|--data-dir|{tmp}/afile", "Option --data-dir names a file [{tmp}/afile]; give a folder (one that is missing is made)." },
        { "--headless|--frames|2|--data-dir|{tmp}/afile/sub", "Option --data-dir: the folder [{tmp}/afile/sub] cannot be made, because [{tmp}/afile] is a file." },
        { "--frames|2|--screenshot|{tmp}", "Option --screenshot writes a PNG file: the path [{tmp}] must end in \".png\"." },
        { "--frames|2|--screenshot|{tmp}/shot.jpg", "Option --screenshot writes a PNG file: the path [{tmp}/shot.jpg] must end in \".png\"." },
        { "--frames|2|--screenshot|{tmp}/folder.png", "Option --screenshot names a folder [{tmp}/folder.png]; give the path of a file." },
        { "--frames|2|--screenshot|{tmp}/afile/shot.png", "Option --screenshot: the folder [{tmp}/afile] cannot be made, because [{tmp}/afile] is a file." },
        { "--frames|2|--screenshot|{tmp}/a.png|--screenshot-every|1|--record-audio|{tmp}/frame-000001.png",
            "Option --record-audio names [{tmp}/frame-000001.png], which --screenshot-every writes a picture to; give another name." },
        { "--headless|--frames|2|--record-audio|{tmp}", "Option --record-audio names a folder [{tmp}]; give the path of a file." },
        { "--headless|--frames|2|--record-audio|{tmp}/afile/x.wav", "Option --record-audio: the folder [{tmp}/afile] cannot be made, because [{tmp}/afile] is a file." },
        { "--headless|--frames|2|--record-audio|/proc/x.wav", "Option --record-audio: [/proc/x.wav] cannot be written: no file can be made in [/proc]." },
        { "--headless|--frames|2|--record-audio|{data}/preferences.json", "Option --record-audio would write over [{data}/preferences.json], which keeps the saved progress; give another path." },
        { "--headless|--frames|2|--record-audio|{data}/preferences.json.corrupt-20260101T000000Z",
            "Option --record-audio would write over [{data}/preferences.json.corrupt-20260101T000000Z], which keeps the saved progress; give another path." },
        { "--headless|--frames|2|--record-audio|{data}/preferences.json.41-1.tmp",
            "Option --record-audio would write over [{data}/preferences.json.41-1.tmp], which keeps the saved progress; give another path." },
        { "--headless|--frames|2|--record-audio|{data}/instance.lock", "Option --record-audio would write over [{data}/instance.lock], which keeps the saved progress; give another path." },
        { "--headless|--frames|2|--record-audio|{tmp}/link.wav", "Option --record-audio would write over [{data}/preferences.json], which keeps the saved progress; give another path." },
        { "--headless|--frames|2|--record-audio|{tmp}/datalink/preferences.json", "Option --record-audio would write over [{data}/preferences.json], which keeps the saved progress; give another path." },
        { "--frames|2|--screenshot|{tmp}/same.png|--record-audio|{tmp}/same.png", "Options --screenshot and --record-audio name the same file [{tmp}/same.png]; give each its own." },
        { "--headless|--frames|2|--record-audio|{assets}/Scenes/Gallery.json",
            "Option --record-audio would write into the program's assets [{assets}/Scenes/Gallery.json]; give a path outside [{assets}]." },
        { "--headless|--frames|2|--record-input|{data}/preferences.json", "Option --record-input would write over [{data}/preferences.json], which keeps the saved progress; give another path." },
        { "--headless|--frames|2|--record-input|{tmp}/folder.png", "Option --record-input names a folder [{tmp}/folder.png]; give the path of a file." },
        { "--headless|--frames|2|--record-audio|{tmp}/same.x|--record-input|{tmp}/same.x", "Options --record-audio and --record-input name the same file [{tmp}/same.x]; give each its own." },
        { "--replay|{tmp}/missing.rec", "Option --replay: there is no file [{tmp}/missing.rec]." },
        { "--replay|{tmp}/folder.png", "Option --replay: [{tmp}/folder.png] is not a regular file; give a recording made with --record-input." },
        { "--replay|{tmp}/afile", "Option --data-dir: a replay starts from the saved data it recorded, so the folder [{data}] must be empty or missing." },
    };

    /// <summary>
    /// Splits before filling, so a "|" within a real path could not break an argument in two. A
    /// line that names no data folder gets the prepared one, which keeps the run away from the
    /// user's own and makes its files the ones to protect; the replay of {tmp}/afile is refused
    /// just because that folder already holds progress.
    /// </summary>
    private string[] Args(string line) =>
        [.. line.Split('|').Select(Fill), .. line.Contains("--data-dir", StringComparison.Ordinal) ? Array.Empty<string>() : ["--data-dir", Data]];

    /// <summary>
    /// Serves arguments and expected messages alike, so both name the same real paths.
    /// </summary>
    private string Fill(string text) =>
        text.Replace("{tmp}", _root.FullName, StringComparison.Ordinal)
            .Replace("{data}", Data, StringComparison.Ordinal)
            .Replace("{assets}", Boot.AssetsFolder, StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Refused))]
    public void APathThatCannotBeUsedIsRefusedInOneLineWithExitTwoAndNothingWritten(string line, string message)
    {
        var args = Args(line);
        // The listing goes through subfolders and is sorted, because the file system promises no
        // order. It holds names only, which is why the content of the save file is compared
        // separately below.
        var before = Directory.GetFileSystemEntries(_root.FullName, "*", SearchOption.AllDirectories).Order().ToArray();

        // Check returns the message without starting anything; Main then has to reach the same
        // refusal from the same arguments and turn it into an exit code.
        Assert.Equal(Fill(message), PathOptions.Check(CommandLine.Parse(args), Boot.DefaultDataFolder(), Boot.AssetsFolder));
        Assert.Equal(ExitCodes.BadInput, Program.Main(args));

        Assert.Equal(before, Directory.GetFileSystemEntries(_root.FullName, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(Data, "preferences.json")));
        // One case aims a recording at this very file in the program's assets, so it must still be
        // there afterwards.
        Assert.True(File.Exists(Path.Combine(Boot.AssetsFolder, "Scenes", "Gallery.json")));
    }

    [Fact]
    public void UsablePathsPassAndAMissingFolderOfARecordingIsMade()
    {
        // Neither "new" nor "deeper" exists, nor does the data folder "fresh", so the run has to
        // make them. The frame count makes the run end by itself.
        var recording = Path.Combine(_root.FullName, "new", "deeper", "run.wav");
        var args = new[] { "--headless", "--frames", "30", "--data-dir", Path.Combine(_root.FullName, "fresh"), "--record-audio", recording };

        // Null is the answer for paths that can be used.
        Assert.Null(PathOptions.Check(CommandLine.Parse(args), Boot.DefaultDataFolder(), Boot.AssetsFolder));
        Assert.Equal(ExitCodes.Ok, Program.Main(args));

        // A plain WAV header takes 44 bytes, so a longer file holds sound data as well.
        Assert.True(new FileInfo(recording).Length > 44);
        // The run was given another data folder, so the progress in the prepared one must be
        // untouched.
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(Data, "preferences.json")));
    }
}
