/*
 * Checks how saved, replaced and deleted files are noticed by comparing stamps of them. A test
 * gives Watch the stamps taken before an edit, changes the file, then steps the watcher with Poll.
 * One poll sees that a stamp differs, and a later poll that finds it unchanged again makes it a
 * change, which HasChanges shows and TakeChanges hands over. Tests that pass polling: false call
 * Poll themselves, so the outcome does not hang on timing; one test leaves the watcher to its own
 * thread and measures the delay.
 */
using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>The file watcher: a change counts once it has settled, any way a file is saved; the set watched is replaced whole.</summary>
public sealed class FileWatcherTests
{
    /// <summary>
    /// The text may keep its length between two saves, as "12345" and "54321" do below, so the
    /// tests need this save to alter something else in the stamp too.
    /// </summary>
    private static void Save(string path, string text) => FileEdits.Save(path, text);

    [Fact]
    public void AChangeIsReportedOnceItHasSettledAndThenWatchedAgainstItsNewStamp()
    {
        using var folder = new TempFolder();
        var level = folder["level.json"];
        var other = folder["other.json"];
        Save(level, "a");
        Save(other, "b");
        using var watcher = new FileWatcher(polling: false);
        watcher.Watch([FileStamp.Of(level), FileStamp.Of(other)]);
        var changes = new List<string>();

        watcher.Poll();
        Assert.False(watcher.TakeChanges(changes));

        Save(level, "a longer text");
        // This poll only meets the new stamp. The next one finds the same stamp again, and that
        // makes the change count.
        watcher.Poll();
        Assert.False(watcher.HasChanges);
        watcher.Poll();

        Assert.True(watcher.TakeChanges(changes));
        Assert.Equal([Path.GetFullPath(level)], changes);
        // The reported stamp is now the one compared against, so two more polls, enough to settle
        // a change, find none. The list still holds one path because a take that returns false
        // adds nothing.
        watcher.Poll();
        watcher.Poll();
        Assert.False(watcher.TakeChanges(changes));
        Assert.Single(changes);
    }

    [Fact]
    public void AFileStillBeingWrittenIsReportedWhenItStopsChanging()
    {
        using var folder = new TempFolder();
        var path = folder["scene.json"];
        Save(path, "{");
        using var watcher = new FileWatcher(polling: false);
        watcher.Watch([FileStamp.Of(path)]);

        // Each part has a new length (5, 8, then 10 characters), so each poll meets a stamp unlike
        // the last and the wait starts again. Only the poll after the loop sees the same stamp
        // twice.
        foreach (var part in new[] { "{ \"a\"", "{ \"a\": 1", "{ \"a\": 1 }" })
        {
            Save(path, part);
            watcher.Poll();
            Assert.False(watcher.HasChanges, "reported while [" + part + "] was still being written");
        }
        watcher.Poll();

        var changes = new List<string>();
        Assert.True(watcher.TakeChanges(changes));
        Assert.Single(changes);
    }

    [Fact]
    public void AFileReplacedThroughARenameOrRemovedCountsAsChanged()
    {
        using var folder = new TempFolder();
        var replaced = folder["replaced.json"];
        var removed = folder["removed.json"];
        Save(replaced, "old");
        Save(removed, "gone soon");
        using var watcher = new FileWatcher(polling: false);
        watcher.Watch([FileStamp.Of(replaced), FileStamp.Of(removed)]);

        // An editor's safe save: the new text goes to a temporary file that takes the old one's place.
        var temporary = folder["replaced.json.tmp"];
        File.WriteAllText(temporary, "new text");
        // The move carries this time along, so the replacement differs from the old file in time
        // as well as in length.
        File.SetLastWriteTimeUtc(temporary, File.GetLastWriteTimeUtc(replaced).AddSeconds(1));
        File.Move(temporary, replaced, overwrite: true);
        File.Delete(removed);
        watcher.Poll();
        watcher.Poll();

        var changes = new List<string>();
        Assert.True(watcher.TakeChanges(changes));
        // Both sides are sorted because the order in which changes are reported is not part of
        // what is tested.
        Assert.Equal(new[] { replaced, removed }.Select(Path.GetFullPath).Order(), changes.Order());
        Assert.True(FileStamp.Of(removed).Missing);
    }

    [Fact]
    public void WatchingAnotherSetDropsTheOldOneAndItsChanges()
    {
        using var folder = new TempFolder();
        var first = folder["first.json"];
        var second = folder["second.json"];
        Save(first, "1");
        Save(second, "2");
        using var watcher = new FileWatcher(polling: false);
        watcher.Watch([FileStamp.Of(first)]);
        // This change settles but is not taken, so the next Watch has a pending change to drop.
        Save(first, "one");
        watcher.Poll();
        watcher.Poll();
        Assert.True(watcher.HasChanges);

        watcher.Watch([FileStamp.Of(second)]);
        Assert.False(watcher.HasChanges);
        Assert.Equal([Path.GetFullPath(second)], watcher.Watched);
        Save(first, "uno");
        watcher.Poll();
        watcher.Poll();
        Assert.False(watcher.HasChanges);

        watcher.Clear();
        Assert.Empty(watcher.Watched);
    }

    [Fact]
    public void ItsOwnThreadReportsASaveWithinASecond()
    {
        using var folder = new TempFolder();
        var path = folder["level.json"];
        Save(path, "before");
        using var watcher = new FileWatcher();
        watcher.Watch([FileStamp.Of(path)]);

        Save(path, "after the save");
        var clock = Stopwatch.StartNew();
        // The 5 s limit only ends the loop. The 1 s bound is asserted afterwards, so a failure
        // tells a change seen late from one never seen.
        while (!watcher.HasChanges && clock.ElapsedMilliseconds < 5000)
        {
            Thread.Sleep(10);
        }

        Assert.True(watcher.HasChanges, "no change seen in 5 s");
        Assert.True(clock.ElapsedMilliseconds < 1000, $"seen after {clock.ElapsedMilliseconds} ms");
        Assert.True(watcher.Polls >= 2);
    }

    [Fact]
    public void AStampTellsAFileAsItWasFromOneChangedSince()
    {
        using var folder = new TempFolder();
        var path = folder["a.json"];
        Assert.True(FileStamp.Of(path).Missing);
        Save(path, "12345");
        var stamp = FileStamp.Of(path);

        Assert.Equal(5, stamp.Length);
        Assert.True(stamp.IsCurrent);
        Save(path, "54321");
        Assert.False(stamp.IsCurrent);
        // Two stamps of one path count as one entry. The second stamp is current, so reporting the
        // path shows that the older, first one is compared.
        var set = new FileSet([stamp, FileStamp.Of(path)]);
        Assert.Equal(1, set.Count);
        Assert.Equal([stamp.Path], set.Changed());
    }
}
