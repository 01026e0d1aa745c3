/*
 * Checks how the engine's folders are chosen and how relative names and URLs are kept inside the
 * streaming assets folder. The data folder comes from an override, then XDG_DATA_HOME, then the
 * home folder, and it is made on disk only when it is first asked for. Streaming requests go
 * through ResolveStreamingAsset or ResolveStreamingUrl, which answer null for what they refuse.
 * Environment, home and program folder are passed in as arguments, so most of the expected paths
 * are fixed text with forward slashes and do not depend on the machine.
 */
namespace Platform.Tests.Storage;

public sealed class FoldersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Answers for XDG_DATA_HOME alone and throws for another name, so a test fails if the resolver
    /// starts to read a further variable.
    /// </summary>
    private static Func<string, string?> Env(string? xdgDataHome) =>
        name => name == "XDG_DATA_HOME" ? xdgDataHome : throw new InvalidOperationException("unexpected lookup of " + name);

    /// <summary>
    /// An override is used as it is, without the product name, which is added only below the XDG or
    /// home folder. Empty counts as unset. An XDG value that is not absolute is skipped, and
    /// "~/share" is one of those since the tilde is not expanded. Results are normalised: "/x/../y"
    /// gives "/y/SquadRush".
    /// </summary>
    [Theory]
    [InlineData("/opt/data", "/x", "/home/u", "/opt/data")]
    [InlineData("/opt/data/", null, "/home/u", "/opt/data")]
    [InlineData(null, "/x/share", "/home/u", "/x/share/SquadRush")]
    [InlineData(null, "/x/share/", "/home/u", "/x/share/SquadRush")]
    [InlineData("", "/x/share", "/home/u", "/x/share/SquadRush")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/SquadRush")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/SquadRush")]
    [InlineData(null, "relative/share", "/home/u", "/home/u/.local/share/SquadRush")]
    [InlineData(null, "./share", "/home/u/", "/home/u/.local/share/SquadRush")]
    [InlineData(null, "~/share", "/home/u", "/home/u/.local/share/SquadRush")]
    [InlineData(null, "/x/../y", "/home/u", "/y/SquadRush")]
    public void DataFolderFollowsOverrideThenXdgThenHome(string? overrideFolder, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, Folders.ResolveDataFolder(overrideFolder, "SquadRush", Env(xdg), home));
    }

    /// <summary>
    /// Unlike a relative XDG value, which is skipped, a relative override is honoured and made
    /// absolute.
    /// </summary>
    [Fact]
    public void RelativeOverrideIsTakenFromTheWorkingFolder()
    {
        Assert.Equal(Path.GetFullPath("saves"), Folders.ResolveDataFolder("saves", "SquadRush", Env(null), "/home/u"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("home/u")]
    public void NoUsableHomeOrXdgIsRefused(string? home)
    {
        // The relative "rel" is skipped as an XDG value, so the choice falls to the home folder,
        // which is null, empty or relative here.
        var e = Assert.Throws<InvalidOperationException>(() => Folders.ResolveDataFolder(null, "SquadRush", Env("rel"), home));
        Assert.Contains("XDG_DATA_HOME", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingDataFolderFailsOnlyWhenAskedFor()
    {
        var log = new EngineLog();
        using var sink = new CapturingLogSink(log);
        // With neither XDG nor home there is no data folder, yet building the object must succeed
        // so that streaming assets stay usable. Only reading DataPath throws; EnsureDataFolder
        // returns false instead and the reason is logged as one warning.
        var folders = Folders.FromOptions(new EngineOptions(), Env(null), null, "/opt/game", log);
        Assert.Equal("/opt/game/StreamingAssets", folders.StreamingAssetsPath);
        Assert.Throws<InvalidOperationException>(() => folders.DataPath);
        Assert.False(folders.EnsureDataFolder());
        Assert.Contains("XDG_DATA_HOME", Assert.Single(sink.At(LogLevel.Warning)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The XDG folder and the home folder are both usable here, so only the product name can cause
    /// the exception. A name with a separator or a dot segment would lead to another folder than a
    /// direct child.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/x")]
    public void ProductNameMustBeAPlainFolderName(string product)
    {
        Assert.Throws<ArgumentException>(() => Folders.ResolveDataFolder(null, product, Env("/x"), "/home/u"));
    }

    [Fact]
    public void DataFolderIsCreatedOnFirstUse()
    {
        var data = _folder["a/b/SquadRush"];
        var folders = Folders.FromOptions(new EngineOptions { DataFolder = data }, Env(null), "/home/u", "/opt/game");
        // Must be checked before DataPath is read, because that read makes the folder together
        // with its missing parents.
        Assert.False(Directory.Exists(data));
        Assert.Equal(data, folders.DataPath);
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void DataFolderThatCannotBeCreatedIsReportedOnce()
    {
        // A regular file stands where the parent folder should be, so creating the data folder
        // fails whatever rights the tests run with.
        File.WriteAllText(_folder["file"], "");
        var log = new EngineLog();
        using var sink = new CapturingLogSink(log);
        var folders = new Folders(_folder["file/data"], "/opt/game/StreamingAssets", "/opt/game", log);
        Assert.False(folders.EnsureDataFolder());
        // Here a path is known, so DataPath returns instead of throwing, and the repeated failures
        // add no second warning.
        _ = folders.DataPath;
        _ = folders.DataPath;
        Assert.Contains(_folder["file/data"], Assert.Single(sink.At(LogLevel.Warning)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The program folder is given with a trailing slash, which must be gone before the URL prefix
    /// is built: the prefix has "game!" and not "game/!".
    /// </summary>
    [Fact]
    public void StreamingAssetsDefaultToTheFolderBesideTheProgram()
    {
        var folders = Folders.FromOptions(new EngineOptions(), Env(null), "/home/u", "/opt/game/");
        Assert.Equal("/opt/game/StreamingAssets", folders.StreamingAssetsPath);
        Assert.Equal("/opt/game", folders.PackagePath);
        Assert.Equal("jar:file:///opt/game!/assets/", folders.StreamingUrlPrefix);
    }

    [Fact]
    public void EngineFoldersComeFromItsOptions()
    {
        using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, DataFolder = _folder["d"], StreamingAssetsFolder = _folder["s"] });
        Assert.Equal(_folder["s"], host.Engine.Folders.StreamingAssetsPath);
        Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), host.Engine.Folders.PackagePath);
        // Preferences are kept in memory, so starting the engine has not made the data folder. The
        // check has to precede the DataPath read below, which would make it.
        Assert.False(Directory.Exists(_folder["d"]));
        Assert.Equal(_folder["d"], host.Engine.Folders.DataPath);
    }

    /// <summary>
    /// A ".." segment is refused wherever it stands, even in "a/../b", which would stay inside.
    /// Dots that are only part of a name, as in "..." or "..a", are allowed. Percent signs are not
    /// decoded, so "%2e%2e" is a plain folder name. Absolute paths, backslashes and NUL characters
    /// are refused, and so is a path that has no name left once "." segments are dropped.
    /// </summary>
    [Theory]
    [InlineData("a.txt", "/opt/game/StreamingAssets/a.txt")]
    [InlineData("Android/Lvl 1.assetbundle", "/opt/game/StreamingAssets/Android/Lvl 1.assetbundle")]
    [InlineData("./a.txt", "/opt/game/StreamingAssets/a.txt")]
    [InlineData("a//b.txt", "/opt/game/StreamingAssets/a/b.txt")]
    [InlineData("a/./b.txt", "/opt/game/StreamingAssets/a/b.txt")]
    [InlineData("...", "/opt/game/StreamingAssets/...")]
    [InlineData("..a/b..", "/opt/game/StreamingAssets/..a/b..")]
    [InlineData("%2e%2e/x", "/opt/game/StreamingAssets/%2e%2e/x")]
    [InlineData("C:x", "/opt/game/StreamingAssets/C:x")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData(".", null)]
    [InlineData("./", null)]
    [InlineData("..", null)]
    [InlineData("../x", null)]
    [InlineData("a/../b", null)]
    [InlineData("a/..", null)]
    [InlineData("../StreamingAssets/a.txt", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("/opt/game/StreamingAssets/a.txt", null)]
    [InlineData("a\\b", null)]
    [InlineData("..\\x", null)]
    [InlineData("a\0b", null)]
    [InlineData("\\x", null)]
    public void StreamingAssetPathsStayInsideTheFolder(string? relative, string? expected)
    {
        var folders = new Folders("/tmp/unused", "/opt/game/StreamingAssets", "/opt/game");
        Assert.Equal(expected, folders.ResolveStreamingAsset(relative));
    }

    [Theory]
    [InlineData("/opt/game/StreamingAssets", "a.txt", "/opt/game/StreamingAssets/a.txt")]
    [InlineData("/opt/game/StreamingAssets/", "a.txt", "/opt/game/StreamingAssets/a.txt")]
    [InlineData("/opt/game/StreamingAssets/", "", null)]
    public void ARootWithOrWithoutItsLastSeparatorHoldsTheSamePaths(string root, string relative, string? expected) =>
        Assert.Equal(expected, Folders.ResolveInside(root, relative));

    /// <summary>
    /// A path that begins with a slash supplies the third one itself; "C:/game" has none, so one is
    /// added.
    /// </summary>
    [Theory]
    [InlineData("/opt/game", "file:///opt/game")]
    [InlineData("C:/game", "file:///C:/game")]
    public void FileUrlsHaveThreeSlashesBeforeThePath(string path, string url) => Assert.Equal(url, Folders.FileUrl(path));

    /// <summary>
    /// The URL must begin with the exact prefix, case included, so "JAR:FILE:" and "game/!" do not
    /// match. What follows the prefix obeys the rules for relative assets: after "assets/", the URL
    /// with "//etc/passwd" leaves "/etc/passwd", an absolute path, and gives null.
    /// </summary>
    [Theory]
    [InlineData("jar:file:///opt/game!/assets/a.txt", "/opt/game/StreamingAssets/a.txt")]
    [InlineData("jar:file:///opt/game!/assets/Android/Lvl 1.assetbundle", "/opt/game/StreamingAssets/Android/Lvl 1.assetbundle")]
    [InlineData("jar:file:///opt/game!/assets/../a.txt", null)]
    [InlineData("jar:file:///opt/game!/assets//etc/passwd", null)]
    [InlineData("jar:file:///opt/game!/assets/a\\b", null)]
    [InlineData("jar:file:///opt/game!/assets/", null)]
    [InlineData("jar:file:///opt/other!/assets/a.txt", null)]
    [InlineData("jar:file:///opt/game/!/assets/a.txt", null)]
    [InlineData("jar:file:///opt/game!/res/a.txt", null)]
    [InlineData("file:///opt/game/StreamingAssets/a.txt", null)]
    [InlineData("JAR:FILE:///opt/game!/assets/a.txt", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void JarUrlsMapIntoTheStreamingFolder(string? url, string? expected)
    {
        var folders = new Folders("/tmp/unused", "/opt/game/StreamingAssets", "/opt/game");
        Assert.Equal(expected, folders.ResolveStreamingUrl(url));
    }

    [Fact]
    public void ResolvedStreamingAssetIsReadable()
    {
        var streaming = _folder["StreamingAssets"];
        Directory.CreateDirectory(Path.Combine(streaming, "Android"));
        File.WriteAllText(Path.Combine(streaming, "Android", "x.txt"), "bundle");
        // The file outside really exists, so the null at the end comes from the refused ".." and
        // not from a missing file.
        File.WriteAllText(_folder["secret.txt"], "outside");
        var folders = new Folders(_folder["data"], streaming, _folder.Path);

        var path = folders.ResolveStreamingUrl(folders.StreamingUrlPrefix + "Android/x.txt");

        Assert.Equal("bundle", File.ReadAllText(path!));
        Assert.Null(folders.ResolveStreamingUrl(folders.StreamingUrlPrefix + "../secret.txt"));
    }
}
