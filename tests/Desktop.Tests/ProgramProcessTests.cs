using System.Diagnostics;
using System.Text;
using SquadRush;

namespace Desktop.Tests;

/// <summary>The program run as its own process, headless: instances on one data folder, signals and what reaches the terminal.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-process-");

    public void Dispose() => _data.Delete(true);

    private static string SavedProgress(params (string Key, int Value)[] entries) =>
        "{\"version\":1,\"entries\":[" + string.Join(",", entries.Select(e => $"{{\"key\":\"{e.Key}\",\"type\":\"int\",\"value\":{e.Value}}}")) + "]}";

    [Fact]
    public void ASecondInstanceOnTheSameDataFolderSaysSoInOneLineAndTheFirstKeepsItsValues()
    {
        var save = Path.Combine(_data.FullName, FilePreferenceStore.FileName);
        var progress = SavedProgress(("LCCLI", 12), ("GOLD", 4321), ("vibrate", 1));
        File.WriteAllText(save, progress);
        using var first = Run.Start("--headless", "--scene", "Gallery", "--data-dir", _data.FullName);
        WaitUntilLocked(first);

        using var second = Run.Start("--headless", "--scene", "Gallery", "--frames", "60", "--data-dir", _data.FullName);
        Assert.True(second.Process.WaitForExit(60_000), "the second instance did not exit");

        Assert.Equal(ExitCodes.DataFolderInUse, second.Process.ExitCode);
        var line = Assert.Single(second.ErrorLines());
        Assert.Equal($"The data folder [{_data.FullName}] is in use by another run of the program; close that one, or give this one another folder.", line);
        Assert.Empty(second.OutputLines());

        Run.Signal(first.Process, "TERM");
        Assert.True(first.Process.WaitForExit(60_000), "the first instance did not quit on SIGTERM");
        Assert.Equal(ExitCodes.Ok, first.Process.ExitCode);
        Assert.DoesNotContain(first.ErrorLines(), l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("exception:", StringComparison.Ordinal));
        var kept = new FilePreferenceStore(_data.FullName, new EngineLog());
        Assert.Equal((12, 4321, 1), (kept.GetInt("LCCLI"), kept.GetInt("GOLD"), kept.GetInt("vibrate")));
        Assert.Equal([DataFolderLock.FileName, FilePreferenceStore.FileName], _data.GetFileSystemInfos().Select(f => f.Name).Order(StringComparer.Ordinal));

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
        File.WriteAllText(save, "{\"version\":1,\"entries\":[],\"entries\":[]}");

        using var run = Run.Start("--headless", "--scene", "Gallery", "--frames", "3", "--data-dir", _data.FullName);
        Assert.True(run.Process.WaitForExit(60_000));

        Assert.Equal(ExitCodes.Ok, run.Process.ExitCode);
        var aside = Assert.Single(Directory.GetFiles(_data.FullName, FilePreferenceStore.CorruptPrefix + "*"));
        var line = Assert.Single(run.ErrorLines(), l => l.StartsWith("error: Could not read the preferences", StringComparison.Ordinal));
        Assert.Contains("Duplicate property 'entries'", line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);
    }

    [Fact]
    public void OutsideTextOnTheTerminalHasItsControlCharactersEscaped()
    {
        using var run = Run.Start("--headless", "--frames", "1", "--scene", "\u001b]0;owned\u0007\u001b[2J", "--data-dir", _data.FullName);
        Assert.True(run.Process.WaitForExit(60_000));

        Assert.Equal(ExitCodes.BadInput, run.Process.ExitCode);
        var all = run.Errors.ToString();
        Assert.DoesNotContain('\u001b', all);
        Assert.DoesNotContain('\u0007', all);
        Assert.StartsWith("Unknown scene [\\u001B]0;owned\\u0007\\u001B[2J]", Assert.Single(run.ErrorLines()), StringComparison.Ordinal);
    }

    /// <summary>Waits until the run has its data folder's lock file open, which it does only while it holds the lock.</summary>
    /// <remarks>Looks at the process's open files rather than trying the lock, which could make the run find it taken.</remarks>
    private void WaitUntilLocked(Run run)
    {
        var lockFile = Path.Combine(_data.FullName, DataFolderLock.FileName);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(run.Process.HasExited, "the run ended early: " + run.Errors);
            try
            {
                foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{run.Process.Id}/fd"))
                {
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
            Thread.Sleep(50);
        }
        Assert.Fail("the run never took its data folder's lock");
    }

    private sealed class Run : IDisposable
    {
        private Run(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) => Append(Output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(Errors, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public StringBuilder Output { get; } = new();

        public StringBuilder Errors { get; } = new();

        public static Run Start(params string[] args)
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }
            return new Run(Process.Start(start)!);
        }

        public static void Signal(Process process, string signal)
        {
            using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }

        public string[] ErrorLines()
        {
            Process.WaitForExit();
            lock (Errors)
            {
                return Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
        }

        public string[] OutputLines()
        {
            Process.WaitForExit();
            lock (Output)
            {
                return Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
            }
            Process.Dispose();
        }

        private static void Append(StringBuilder to, string? line)
        {
            if (line == null)
            {
                return;
            }
            lock (to)
            {
                to.Append(line).Append('\n');
            }
        }
    }
}
