/*
 * Starts the built program as a separate process and judges it by its exit code, its printed text
 * and the preferences file it leaves behind. RunProgram does one headless run over the test's
 * temporary data folder, and StoredMark reads the launch mark back from that folder. Two runs
 * within one test share the folder, which is what lets the second see the first's mark. The last
 * test starts nothing and reads the build information file next to the test assembly.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The program itself, run headless twice over one data folder: launch information and a bundled level.</summary>
public sealed class ProgramLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test begins with an empty folder
    /// and its first run is a first launch.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-launch-");

    public void Dispose() => _data.Delete(recursive: true);

    private (int Code, string Output) RunProgram()
    {
        // The dotnet command sets this variable to its own path for the processes it starts;
        // without it, "dotnet" is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "SquadRush.dll"), "--headless", "--scene", "Gallery Downloads", "--frames", "12000", "--data-dir", _data.FullName })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If they were read only after the wait, a
        // full pipe would block the program and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not quit");
        // Standard output comes first and errors after it, so the text doesn't show how the two
        // were interleaved.
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Returns the stored number, or -1 if the key is absent, which can't be confused with the 1
    /// the tests expect. An entry of another type fails the test.
    /// </summary>
    private int StoredMark()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.FullName, "preferences.json")));
        foreach (var entry in prefs.RootElement.GetProperty("entries").EnumerateArray())
        {
            if (entry.GetProperty("key").GetString() == "FLC_HDFL")
            {
                Assert.Equal("int", entry.GetProperty("type").GetString());
                return entry.GetProperty("value").GetInt32();
            }
        }
        return -1;
    }

    [Fact]
    public void TheFirstRunIsAFirstLaunchAndTheSecondIsNot()
    {
        var first = RunProgram();
        Assert.Equal(0, first.Code);
        Assert.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True", first.Output);
        Assert.Equal(1, StoredMark());

        var second = RunProgram();
        Assert.Equal(0, second.Code);
        Assert.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=False", second.Output);
        // The expected line alone would not exclude a second one that still reports a first
        // launch.
        Assert.DoesNotContain("_isFirstLaunch=True", second.Output);
        Assert.Equal(1, StoredMark());
    }

    [Fact]
    public void TheProgramLoadsItsBundledLevelThroughTheDownloadQueue()
    {
        var (code, output) = RunProgram();

        Assert.Equal(0, code);
        Assert.Contains("[GalleryBundleLevel] Lvl Demo loaded from streaming assets", output);
        Assert.Contains("version 0.1.0", output);
        Assert.DoesNotContain("error: ", output);
    }

    [Fact]
    public void TheBuildWritesItsBuildInformation()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "BuildInfo.txt"));
        // Trimming the carriage return lets the exact comparisons below hold for either kind of
        // line ending.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

        var version = typeof(SquadRush.Boot).Assembly.GetName().Version!;
        Assert.Contains("VERSION=" + version.ToString(3), lines);
        Assert.Contains("BUNDLE_VERSION=" + version.ToString(3), lines);
        Assert.Contains("PROJECT=SquadRush", lines);
        Assert.Contains(lines, l => l.StartsWith("BUILD_ID=", StringComparison.Ordinal) && l.Length > "BUILD_ID=".Length);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^BUILD_DATE=\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$"));
        Assert.Contains(lines, l => l.StartsWith("DEFINES=", StringComparison.Ordinal) && l.Contains("NET10_0", StringComparison.Ordinal));
        // Public facts only: nothing that looks like a secret or a path of the build machine.
        Assert.DoesNotContain(lines, l => l.Contains("KEY", StringComparison.OrdinalIgnoreCase) || l.Contains("PASSWORD", StringComparison.OrdinalIgnoreCase) || l.Contains('/'));
        // Splitting at "=" into two parts means exactly one "=" in a line, so a value must not
        // contain one either.
        Assert.All(lines, l => Assert.Equal(2, l.Split('=').Length));
    }
}
