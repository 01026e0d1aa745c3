/*
 * Runs the whole program twice, headless and in this same process, on one data folder, and reads
 * the log capture after each run. What the first run saves in the preferences is what makes the
 * second one report that it is no longer a first launch.
 */
using SquadRush;

namespace Desktop.Tests;

/// <summary>Every run leaves its log capture in the data folder, and the first run marks the first launch as done.</summary>
[Collection(WindowCollection.Name)]
public sealed class LaunchCaptureTests
{
    [Fact]
    public void AFreshDataFolderIsAFirstLaunchOnceAndEachRunReplacesItsCapture()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-launch-");
        try
        {
            var capture = Path.Combine(data.FullName, VelmoEngine.DebugLogSerializer.LOG_FILE_NAME);
            Assert.Equal(0, Program.Main(["--headless", "--frames", "60", "--data-dir", data.FullName]));
            // Read now because the next run writes over the same file.
            var first = File.ReadAllText(capture);
            Assert.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True\r\n\r\n", first);
            // Ending on the quit message shows the capture goes on to the end of the run.
            Assert.EndsWith("External Message Handler destroyed [OnApplicationQuit]\r\n\r\n", first);
            Assert.Matches("\"key\": \"FLC_HDFL\",\\s*\"type\": \"int\",\\s*\"value\": 1", File.ReadAllText(Path.Combine(data.FullName, "preferences.json")));

            Assert.Equal(0, Program.Main(["--headless", "--frames", "60", "--data-dir", data.FullName]));
            var second = File.ReadAllText(capture);
            Assert.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=False\r\n\r\n", second);
            // Fails if the second run appended to the capture, as the first run's line would still
            // be there.
            Assert.DoesNotContain("_isFirstLaunch=True", second);
        }
        finally
        {
            // Main leaves its static state behind in the test process, so it is reset even on
            // failure, before later tests run.
            VelmoEngine.StaticStateReset.ResetAll();
            data.Delete(true);
        }
    }
}
