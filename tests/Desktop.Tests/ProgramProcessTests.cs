/*
 * Runs the program as a real process and checks what can be seen from outside: exit code, terminal
 * lines and files left in the data folder. Run starts the process and collects its output, and
 * ProgramCopy supplies a copy whose assets a test can damage. Tests that send a signal or start a
 * rival instance first call WaitUntilLocked, so that the run already holds its data folder. A run
 * without a frame count goes on until it is signalled or refuses to start; the others end by
 * themselves.
 */
using System.Diagnostics;
using System.Text;
using SquadRush;

namespace Desktop.Tests;

/// <summary>The program run as its own process, headless: instances on one data folder, signals and what reaches the terminal.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-process-");

    /// <summary>
    /// Runs are declared with using inside the tests, so they are disposed before their data folder
    /// is deleted.
    /// </summary>
    public void Dispose() => _data.Delete(true);

    /// <summary>
    /// Builds the text of a save file, for example {"key":"GOLD","type":"int","value":4321} for one
    /// entry. Keys are inserted as they are, so they must not need JSON escaping.
    /// </summary>
    private static string SavedProgress(params (string Key, int Value)[] entries) =>
        "{\"version\":1,\"entries\":[" + string.Join(",", entries.Select(e => $"{{\"key\":\"{e.Key}\",\"type\":\"int\",\"value\":{e.Value}}}")) + "]}";

    [Fact]
    public void ASecondInstanceOnTheSameDataFolderSaysSoInOneLineAndTheFirstKeepsItsValues()
    {
        var save = Path.Combine(_data.FullName, FilePreferenceStore.FileName);
        var progress = SavedProgress(("LCCLI", 12), ("GOLD", 4321), ("vibrate", 1));
        File.WriteAllText(save, progress);
        using var first = Run.Start("--headless", "--scene", "Gallery", "--data-dir", _data.FullName);
        // Without this wait the second instance could take the lock first, and the wrong one would
        // be refused.
        WaitUntilLocked(first);

        using var second = Run.Start("--headless", "--scene", "Gallery", "--frames", "60", "--data-dir", _data.FullName);
        Assert.True(second.Process.WaitForExit(60_000), "the second instance did not exit");

        Assert.Equal(ExitCodes.DataFolderInUse, second.Process.ExitCode);
        var line = Assert.Single(second.ErrorLines());
        Assert.Equal($"The data folder [{_data.FullName}] is in use by another run of the program; close that one, or give this one another folder.", line);
        // The refused instance must not print anything of a normal start, so standard output has
        // to be empty.
        Assert.Empty(second.OutputLines());

        Run.Signal(first.Process, "TERM");
        Assert.True(first.Process.WaitForExit(60_000), "the first instance did not quit on SIGTERM");
        Assert.Equal(ExitCodes.Ok, first.Process.ExitCode);
        Assert.DoesNotContain(first.ErrorLines(), l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("exception:", StringComparison.Ordinal));
        // A new store reads the file as the first instance left it after quitting, which shows
        // that the second neither replaced nor reset the values.
        var kept = new FilePreferenceStore(_data.FullName, new EngineLog());
        Assert.Equal((12, 4321, 1), (kept.GetInt("LCCLI"), kept.GetInt("GOLD"), kept.GetInt("vibrate")));
        // The full listing also excludes leftovers, such as a temporary file or a save set aside.
        // Ordinal sorting keeps the order the same under any culture.
        Assert.Equal([Boot.SoundCacheFolder, DataFolderLock.FileName, FilePreferenceStore.FileName], _data.GetFileSystemInfos().Select(f => f.Name).Order(StringComparer.Ordinal));

        // Once the first has gone, the folder is free again.
        using var third = Run.Start("--headless", "--scene", "Gallery", "--frames", "5", "--data-dir", _data.FullName);
        Assert.True(third.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.Ok, third.Process.ExitCode);
    }

    [Theory]
    [InlineData("HUP")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void AStopSignalRunsTheQuitAndExitsCleanly(string signal)
    {
        // No frame count is given, so only the signal can bring the run to its end.
        using var run = Run.Start("--headless", "--scene", "Gallery", "--data-dir", _data.FullName);
        WaitUntilLocked(run);

        Run.Signal(run.Process, signal);

        Assert.True(run.Process.WaitForExit(60_000), $"SIG{signal} did not end the run");
        Assert.Equal(ExitCodes.Ok, run.Process.ExitCode);
        // The quit hooks ran: the session's closing time was recorded and flushed.
        Assert.Contains("SSF_ACT", File.ReadAllText(Path.Combine(_data.FullName, FilePreferenceStore.FileName)));
    }

    [DisplayFact]
    public void AWindowStoppedBySignalWritesItsLastFrameWhenNoNumberOfFramesWasGiven()
    {
        var shot = Path.Combine(_data.FullName, "shots", "last.png");
        using var run = Run.Start("--scene", "Gallery", "--msaa", "0", "--screenshot", shot, "--data-dir", _data.FullName);
        WaitUntilLocked(run);
        // Some frames drawn, then stopped from outside as a terminal or a service manager would.
        Thread.Sleep(3000);
        // No picture may exist yet: it is written on the way out, not while frames are being
        // drawn. Its folder "shots" doesn't exist either and has to be made by the program.
        Assert.False(File.Exists(shot));
        Run.Signal(run.Process, "TERM");

        Assert.True(run.Process.WaitForExit(60_000), "SIGTERM did not end the run");
        Assert.Equal(ExitCodes.Ok, run.Process.ExitCode);
        using var png = new Png(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.Contains(run.ErrorLines(), l => l.Contains("Screenshot written [" + shot + "]", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveFileSetAsideAtStartIsReportedOnTheTerminal()
    {
        var save = Path.Combine(_data.FullName, FilePreferenceStore.FileName);
        // The text would pass as JSON for a lenient reader; it is the repeated "entries" property
        // that makes the store reject it.
        File.WriteAllText(save, "{\"version\":1,\"entries\":[],\"entries\":[]}");

        using var run = Run.Start("--headless", "--scene", "Gallery", "--frames", "3", "--data-dir", _data.FullName);
        Assert.True(run.Process.WaitForExit(60_000));

        Assert.Equal(ExitCodes.Ok, run.Process.ExitCode);
        var aside = Assert.Single(Directory.GetFiles(_data.FullName, FilePreferenceStore.CorruptPrefix + "*"));
        var line = Assert.Single(run.ErrorLines(), l => l.StartsWith("error: Could not read the preferences", StringComparison.Ordinal));
        Assert.Contains("Duplicate property 'entries'", line, StringComparison.Ordinal);
        // The message has to give the path the file was moved to, so that the player can find it.
        Assert.Contains(aside, line, StringComparison.Ordinal);
    }

    [Fact]
    public void OutsideTextOnTheTerminalHasItsControlCharactersEscaped()
    {
        // The scene name carries terminal sequences: ESC ]0; up to BEL sets the window title, and
        // ESC [2J clears the screen. Printed raw, they would act on the terminal showing the
        // error.
        using var run = Run.Start("--headless", "--frames", "1", "--scene", "\u001b]0;owned\u0007\u001b[2J", "--data-dir", _data.FullName);
        Assert.True(run.Process.WaitForExit(60_000));

        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        var all = run.Errors.ToString();
        Assert.DoesNotContain('\u001b', all);
        Assert.DoesNotContain('\u0007', all);
        Assert.StartsWith("Unknown scene [\\u001B]0;owned\\u0007\\u001B[2J]", Assert.Single(run.ErrorLines()), StringComparison.Ordinal);
    }

    [Fact]
    public void ASaveFileThatIsAFifoIsSetAsideAndTheRunGoesOn()
    {
        var save = Path.Combine(_data.FullName, FilePreferenceStore.FileName);
        // Opening a FIFO for reading blocks until something opens it for writing, and nothing here
        // does. A program that simply opened its save file would hang, which the wait below would
        // report.
        using (var mkfifo = Process.Start("mkfifo", [save])!)
        {
            mkfifo.WaitForExit();
        }

        using var run = Run.Start("--headless", "--scene", "Gallery", "--frames", "3", "--data-dir", _data.FullName);

        Assert.True(run.Process.WaitForExit(60_000), "a FIFO save file held the run");
        Assert.Equal(ExitCodes.Ok, run.Process.ExitCode);
        var line = Assert.Single(run.ErrorLines(), l => l.StartsWith("error: Could not read the preferences", StringComparison.Ordinal));
        Assert.Contains("is not a regular file but a FIFO", line, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_data.FullName, FilePreferenceStore.CorruptPrefix + "*"));
        // A FIFO has length 0, so a length above that shows that a regular file has taken its
        // place.
        Assert.True(File.Exists(save) && new FileInfo(save).Length > 0, "the run wrote no save file of its own");
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsReportedAtQuitAndExitsWithSix()
    {
        // No file may grow past 0 bytes: every write of the save file fails, even for root. (The runtime's
        // executable-memory double mapping needs a file that grows, so it is switched off.)
        using var run = Run.StartWith(start => start.Environment["DOTNET_EnableWriteXorExecute"] = "0", ["--headless", "--scene", "Gallery", "--frames", "30", "--data-dir", _data.FullName],
            "trap '' XFSZ; ulimit -f 0");

        Assert.True(run.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.ProgressNotSaved, run.Process.ExitCode);
        var lines = run.ErrorLines();
        // The report at quit must be the last line, after anything logged during the 30 frames.
        var last = lines[^1];
        Assert.StartsWith($"error: progress could not be saved to [{Path.Combine(_data.FullName, FilePreferenceStore.FileName)}]: ", last, StringComparison.Ordinal);
        Assert.Contains("too large", last, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("exception:", StringComparison.Ordinal));
        // The failure was logged when it began, not once a frame.
        Assert.Single(lines, l => l.StartsWith("error: Could not write the preferences", StringComparison.Ordinal));
    }

    [Fact]
    public void ARecordingOntoAFullDiskIsOneLineAndExitFour()
    {
        // Linux offers /dev/full as a device on which writes fail for lack of space, so no real
        // disk has to be filled.
        using var run = Run.Start("--headless", "--scene", "Gallery", "--frames", "120", "--record-audio", "/dev/full", "--data-dir", _data.FullName);

        Assert.True(run.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.OutputFailed, run.Process.ExitCode);
        var errors = run.ErrorLines();
        Assert.DoesNotContain(errors, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal));
        Assert.Equal("error: the recording [/dev/full] could not be written: No space left on device : '/dev/full'", Assert.Single(errors, l => l.StartsWith("error:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void NoPerUserDataFolderIsOneLineAndExitTwo(string? home)
    {
        // No data folder is passed, so the program has to work one out. XDG_DATA_HOME is removed
        // because it would otherwise supply the folder and HOME would not matter.
        using var run = Run.StartWith(start =>
        {
            start.Environment.Remove("XDG_DATA_HOME");
            if (home == null)
            {
                start.Environment.Remove("HOME");
            }
            else
            {
                start.Environment["HOME"] = home;
            }
        }, ["--headless", "--scene", "Gallery", "--frames", "3"]);

        Assert.True(run.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        // A null home adds nothing to the expected text, so a missing HOME is expected to be
        // reported with empty brackets.
        Assert.StartsWith("No per-user data folder: the home folder [" + home + "] is not absolute and XDG_DATA_HOME is not set", Assert.Single(run.ErrorLines()), StringComparison.Ordinal);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsRefusedBeforeTheStart()
    {
        // Folders can't be created under /proc, not even by root, so this fails whoever runs the
        // test.
        using var run = Run.Start("--headless", "--scene", "Gallery", "--frames", "3", "--data-dir", "/proc/self/squadrush-data");

        Assert.True(run.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        Assert.Equal(2, run.ErrorLines().Length);
        // Only the start is compared, because the reason after the colon comes from the failed
        // attempt itself.
        Assert.StartsWith("Option --data-dir: the folder [/proc/self/squadrush-data] cannot be made: ", run.ErrorLines()[0], StringComparison.Ordinal);
        Assert.Equal(CommandLine.HelpHint, run.ErrorLines()[1]);
    }

    [Theory]
    [InlineData(new[] { "--frames", "3", "--frames", "4" }, "Option --frames is given twice; give it once.")]
    [InlineData(new[] { "--frames", " 3" }, "Option --frames needs a whole number of at least 1, not [ 3].")]
    [InlineData(new[] { "--bogus" }, "Unknown option [--bogus].")]
    public void ARefusalIsItsReasonAndALineNamingHelp(string[] args, string reason)
    {
        // The case's arguments come first and valid ones follow, so the refusal can only be due to
        // the case. A number with a leading space is among them: " 3" is not accepted as 3.
        using var run = Run.Start([.. args, "--headless", "--data-dir", _data.FullName]);

        Assert.True(run.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        Assert.Equal([reason, CommandLine.HelpHint], run.ErrorLines());
        Assert.Empty(run.OutputLines());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10_000)]
    public void ABuildListingScenesWithoutFilesIsOneLineAndExitTwo(int missing)
    {
        // The scene list is overwritten in a copy, so the build output that other tests run from
        // stays whole.
        using var copy = new ProgramCopy();
        // For missing = 1 this gives just "Lost 1". With 10,000 names the message must give the
        // count and the first name instead of a list, to stay one line.
        var names = Enumerable.Range(1, missing).Select(i => "\"Lost " + i + "\"");
        copy.WriteAsset("build.json", "{\"scenes\": [\"Main\", \"Gallery\", " + string.Join(", ", names) + "]}");

        // The scene asked for does exist; the run is refused all the same, because the scenes the
        // build lists are checked, not just the one to be played.
        using var run = Run.StartWith(null, ["--headless", "--scene", "Gallery", "--frames", "3", "--data-dir", _data.FullName], program: copy.Program);

        Assert.True(run.Process.WaitForExit(60_000));
        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        Assert.Equal(missing == 1
            ? "The build lists the scene [Lost 1], but its file Assets/Scenes/Lost 1.json is missing or not a regular file."
            : $"The build lists {missing} scenes whose files are missing or not regular files, the first [Lost 1] (Assets/Scenes/Lost 1.json).",
            Assert.Single(run.ErrorLines()));
    }

    [Fact]
    public void AFifoInPlaceOfASceneFileEndsTheRunAtOnceAndASignalCanAlwaysEndIt()
    {
        using var copy = new ProgramCopy();
        var scene = copy.Asset("Scenes/Gallery.json");
        File.Delete(scene);
        using (var mkfifo = Process.Start("mkfifo", [scene])!)
        {
            mkfifo.WaitForExit();
        }

        using var run = Run.StartWith(null, ["--headless", "--scene", "Gallery", "--data-dir", _data.FullName], program: copy.Program);
        // The refusal should come within five seconds. If it doesn't, SIGTERM is tried so the run
        // can still be ended, but the exit code below has to be that of the refusal either way.
        if (!run.Process.WaitForExit(5_000))
        {
            Run.Signal(run.Process, "TERM");
        }

        Assert.True(run.Process.WaitForExit(10_000), "neither the FIFO nor SIGTERM ended the run");
        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        Assert.Equal("The build lists the scene [Gallery], but its file Assets/Scenes/Gallery.json is missing or not a regular file.", Assert.Single(run.ErrorLines()));
    }

    /// <summary>Waits until the run has its data folder's lock file open, which it does only while it holds the lock.</summary>
    /// <remarks>Looks at the process's open files rather than trying the lock, which could make the run find it taken.</remarks>
    private void WaitUntilLocked(Run run)
    {
        var lockFile = Path.Combine(_data.FullName, DataFolderLock.FileName);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A run that has ended will never take the lock, so the test fails at once with the
            // run's error text instead of polling for a minute.
            Assert.False(run.Process.HasExited, "the run ended early: " + run.Errors);
            try
            {
                foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{run.Process.Id}/fd"))
                {
                    // Entries under /proc/<pid>/fd are links to what the process has open, so one
                    // leading to the lock file shows that it is held.
                    if (new FileInfo(fd).LinkTarget == lockFile)
                    {
                        return;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A descriptor closed while it was looked at.
            }
            // Reached when no entry matched or when the look was cut short by a descriptor
            // closing; either way the next round lists the descriptors afresh.
            Thread.Sleep(50);
        }
        Assert.Fail("the run never took its data folder's lock");
    }
}
