/*
 * Checks when the engine, as opposed to the store by itself, writes preferences: at the end of a
 * frame if something changed, and at once on pause, focus loss, quit or dispose. The tests change
 * values through the engine's store, step frames or raise an event, and then read WriteCount. A
 * second store opened on the same folder confirms what the file holds.
 */
namespace Platform.Tests.Storage;

public sealed class EnginePreferenceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// StartUtc is fixed so that the name of a set-aside file can be predicted to the second.
    /// </summary>
    private HeadlessHost Host(bool inMemory = false) => new(new EngineOptions
    {
        DataFolder = _folder.Path,
        StreamingAssetsFolder = _folder["StreamingAssets"],
        InMemoryPreferences = inMemory,
        Seed = 1,
        StartUtc = new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc),
    });

    [Theory]
    [InlineData(false, typeof(FilePreferenceStore))]
    [InlineData(true, typeof(MemoryPreferenceStore))]
    public void EngineKeepsPreferencesInTheDataFolderUnlessInMemory(bool inMemory, Type expected)
    {
        using (var host = Host(inMemory))
        {
            Assert.IsType(expected, host.Engine.Prefs);
            Assert.Equal(_folder.Path, host.Engine.Folders.DataPath);
            host.Engine.Prefs.SetInt("GOLD", 120);
            host.StepFrame();
        }
        // The in-memory store leaves no file, so the second host starts empty and gives the
        // default 0 instead of 120.
        Assert.Equal(!inMemory, File.Exists(_folder[FilePreferenceStore.FileName]));
        using var again = Host(inMemory);
        Assert.Equal(inMemory ? 0 : 120, again.Engine.Prefs.GetInt("GOLD"));
    }

    [Fact]
    public void ChangesAreWrittenAtMostOncePerFrameAndOnlyWhenChanged()
    {
        using var host = Host();
        var prefs = (FilePreferenceStore)host.Engine.Prefs;
        host.StepFrames(3);
        Assert.Equal(0, prefs.WriteCount);

        prefs.SetInt("a", 1);
        prefs.SetFloat("b", 2f);
        prefs.SetString("c", "three");
        // Setting a value only marks the store as changed; the three changes go out in one write
        // when the frame is stepped.
        Assert.Equal(0, prefs.WriteCount);
        host.StepFrame();
        Assert.Equal(1, prefs.WriteCount);

        host.StepFrames(5);
        Assert.Equal(1, prefs.WriteCount);

        // The stored value is already 1, so this is no change and the frame writes nothing.
        prefs.SetInt("a", 1);
        host.StepFrame();
        Assert.Equal(1, prefs.WriteCount);

        // Each round changes the value twice but writes once, so four rounds take the count from 1
        // to 5, and the last value is 20 + 3 = 23.
        for (var i = 0; i < 4; i++)
        {
            prefs.SetInt("a", 10 + i);
            prefs.SetInt("a", 20 + i);
            host.StepFrame();
        }
        Assert.Equal(5, prefs.WriteCount);
        Assert.Equal(23, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("a"));
    }

    [Fact]
    public void ChangesDuringAFrameAreWrittenAtItsEnd()
    {
        using var host = Host();
        var prefs = (FilePreferenceStore)host.Engine.Prefs;
        var seenDuring = -1;
        // The write comes after this handler. In frame 1 it sees count 0 and the frame's end makes
        // it 1; in frame 2 it sees 1 and the end makes it 2, with 2 as the stored frame number.
        host.Engine.LateFrame += () =>
        {
            prefs.SetInt("frame", host.Engine.Time.FrameCount);
            seenDuring = prefs.WriteCount;
        };
        host.StepFrames(2);
        Assert.Equal(1, seenDuring);
        Assert.Equal(2, prefs.WriteCount);
        Assert.Equal(2, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("frame"));
    }

    public static TheoryData<string> Events => new() { "pause", "focus loss", "quit", "dispose" };

    [Theory]
    [MemberData(nameof(Events))]
    public void PauseFocusLossQuitAndDisposeWriteAtOnce(string what)
    {
        // Not a using declaration, since one of the cases disposes the host itself.
        var host = Host();
        var prefs = (FilePreferenceStore)host.Engine.Prefs;
        // The frame is stepped before the change, so the single write counted below can only come
        // from the event.
        host.StepFrame();
        prefs.SetInt("LCCLI", 7);
        switch (what)
        {
            case "pause":
                host.Engine.RaisePause(true);
                break;
            case "focus loss":
                host.Engine.RaiseFocus(false);
                break;
            case "quit":
                host.Quit();
                break;
            default:
                host.Dispose();
                break;
        }
        // Read before the final dispose, which could otherwise be what wrote the value.
        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(7, new FilePreferenceStore(_folder.Path, new EngineLog()).GetInt("LCCLI"));
        // In the dispose case this is the second call, so disposing a host twice has to be
        // harmless.
        host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResumeAndFocusGainDoNotWrite(bool resume)
    {
        using var host = Host();
        var prefs = (FilePreferenceStore)host.Engine.Prefs;
        prefs.SetInt("x", 1);
        if (resume)
        {
            host.Engine.RaisePause(false);
        }
        else
        {
            host.Engine.RaiseFocus(true);
        }
        // The change is still waiting; without a frame, coming back to the foreground gives no
        // reason to write.
        Assert.Equal(0, prefs.WriteCount);
    }

    [Fact]
    public void UnreadableFileIsSetAsideByTheEngineWithItsClockTime()
    {
        // Has to be in place before the host is built, because the file is read while the engine
        // starts.
        File.WriteAllText(_folder[FilePreferenceStore.FileName], "{oops");
        using var host = Host();
        var prefs = (FilePreferenceStore)host.Engine.Prefs;
        // The stamp is StartUtc, 08:01:02 on 23 December 2026, which shows that the engine passes
        // its own clock to the store.
        Assert.Equal(_folder[FilePreferenceStore.CorruptPrefix + "20261223T080102Z"], prefs.SetAsidePath);
        Assert.Equal("{oops", File.ReadAllText(prefs.SetAsidePath!));
        Assert.Empty(prefs.Keys);
    }
}
