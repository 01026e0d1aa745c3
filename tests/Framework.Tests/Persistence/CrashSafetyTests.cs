using System.Diagnostics;
using System.Globalization;

namespace Framework.Tests.Persistence;

/// <summary>The game's files survive a kill at any moment: each is whole and holds its last completed flush.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("squadrush-crash-");

    public void Dispose() => _dir.Delete(true);

    private static string WriterPath => Path.Combine(AppContext.BaseDirectory, "crash-writer", "PrefsCrashWriter.dll");

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static readonly string[] CacheFiles = ["http_127_0_0_1_level_bundle", "http_127_0_0_1_news_txt"];

    [Fact]
    public void AChildKilledWhilePlayingAndSavingLeavesEveryFileWholeWithItsLastCompletedFlush()
    {
        Assert.True(File.Exists(WriterPath), "the crash writer was not built beside the tests: " + WriterPath);
        // A hundred kills in the long run, ten in the suite's.
        var kills = PropertyRuns.Count >= 10_000 ? 100 : 10;
        var random = new RandomSource(7);
        var reported = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            // Kill after a varying time, so the kill lands at different points of a round's writes.
            var last = RunAndKill(TimeSpan.FromMilliseconds(random.Range(30, 350)));
            Assert.True(last > reported, "kill " + kill + ": no new round after " + reported);
            reported = last;

            var log = new EngineLog();
            using var sink = new CapturingLogSink(log);
            var store = new FilePreferenceStore(_dir.FullName, log);
            Assert.Empty(sink.At(LogLevel.Error));
            Assert.Null(store.SetAsidePath);
            // The level index and the gold come from one flush, at least the last reported one.
            var level = store.GetInt("LCCLI", -1);
            Assert.True(level >= reported, "kill " + kill + ": stored level " + level + " is behind the reported " + reported);
            Assert.True(level <= reported + 1, "kill " + kill + ": stored level " + level + " is ahead of any round begun");
            Assert.Equal(unchecked(level * 7), store.GetInt("GOLD"));
            // The settings are those of this round or, when the kill came between its two flushes, the one before.
            var volume = store.GetFloat("sfv_0");
            Assert.True(volume == (level % 100) / 100f || volume == ((level - 1) % 100) / 100f, "kill " + kill + ": volume " + volume + " at level " + level);
            foreach (var name in CacheFiles)
            {
                // Each cache file is whole: the last round that completed, or the one the kill cut short.
                var body = File.ReadAllText(Path.Combine(_dir.FullName, name));
                var bodyRound = int.Parse(body["round ".Length..].TrimEnd('.'), CultureInfo.InvariantCulture);
                Assert.InRange(bodyRound, reported, reported + 1);
                Assert.Equal(bodyRound % 5000, body.Length - "round ".Length - bodyRound.ToString(CultureInfo.InvariantCulture).Length);
                var headers = VelmoEngine.HeaderInfoText.Read(File.ReadAllText(Path.Combine(_dir.FullName, name + "_headerInfo.txt")));
                Assert.Equal(["ETag", "Date", "Cache-Control"], headers.Select(h => h.Key));
                var headerRound = int.Parse(headers[0].Value.Trim('"'), CultureInfo.InvariantCulture);
                Assert.InRange(headerRound, reported, reported + 1);
                Assert.Equal("max-age=" + headerRound.ToString(CultureInfo.InvariantCulture), headers[2].Value);
            }
            reported = level;
        }
        Assert.DoesNotContain(_dir.GetFileSystemInfos().Select(f => f.Name), n => n.StartsWith(FilePreferenceStore.CorruptPrefix, StringComparison.Ordinal));
    }

    /// <summary>Runs the writer until <paramref name="afterFirst"/> has passed since its first flush, kills it, and gives the last number it reported.</summary>
    private int RunAndKill(TimeSpan afterFirst)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath);
        start.ArgumentList.Add(_dir.FullName);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var last = 0;
        var first = new ManualResetEventSlim();
        // Every printed line was flushed before it was printed; a line cut short by the kill only reads smaller.
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > last)
                {
                    Volatile.Write(ref last, n);
                    first.Set();
                }
            }
        });
        var started = first.Wait(TimeSpan.FromSeconds(10));
        if (started)
        {
            Thread.Sleep(afterFirst);
        }
        var exitedByItself = process.HasExited;
        if (!exitedByItself)
        {
            process.Kill();
        }
        process.WaitForExit();
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), "the writer's output did not end");
        Assert.True(started && !exitedByItself, "the writer did not keep flushing: " + errors.Result);
        Assert.Equal(137, process.ExitCode);
        return Volatile.Read(ref last);
    }
}
