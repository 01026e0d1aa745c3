/*
 * Kills a separate writer process in the middle of its work, ten times over the same folder, and
 * checks that the preference file is still whole. RunAndKill starts the writer, collects the
 * numbers it prints and returns the highest one. The test then opens the file with
 * FilePreferenceStore and compares the stored counter with that number. Later rounds build on the
 * file the earlier ones left, so the count has to keep rising.
 */
using System.Diagnostics;
using System.Globalization;

namespace Platform.Tests.Storage;

public sealed class PreferenceCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string WriterPath => Path.Combine(AppContext.BaseDirectory, "crash-writer", "PrefsCrashWriter.dll");

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, then the current process if
    /// it is dotnet itself, and last the plain name, which is looked up on the PATH.
    /// </summary>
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

    [Fact]
    public void KilledWriterLeavesAWholeFileWithEveryReportedFlush()
    {
        Assert.True(File.Exists(WriterPath), "the crash writer was not built beside the tests: " + WriterPath);
        var random = new RandomSource(7);
        var reported = 0;
        for (var round = 0; round < 10; round++)
        {
            // Kill after a varying time, so the kill lands at different points of a write.
            var last = RunAndKill(TimeSpan.FromMilliseconds(random.Range(30, 350)));
            // The writer has to carry on from the stored counter; one that began again from 1
            // would soon fail here.
            Assert.True(last > reported, "round " + round + " reported no new flush after " + reported);
            reported = last;

            var log = new EngineLog();
            using var sink = new CapturingLogSink(log);
            var store = new FilePreferenceStore(_folder.Path, log);
            Assert.Empty(sink.At(LogLevel.Error));
            Assert.Null(store.SetAsidePath);
            var counter = store.GetInt("counter", -1);
            Assert.True(counter >= reported, "stored " + counter + " is behind the reported " + reported);
            // The entries all come from the same write.
            Assert.Equal(unchecked(counter * 7), store.GetInt("check"));
            Assert.Equal(counter / 3f, store.GetFloat("fraction"));
            // The length depends on the counter, so the file size changes between writes: a
            // counter of 61000 gives 2000 + 1000 = 3000 characters.
            Assert.Equal(2000 + counter % 60000, store.GetString("padding").Length);
            Assert.Equal(new[] { "counter", "check", "fraction", "padding" }, store.Keys);
            // The kill can land after a flush but before its line is printed, so the stored
            // counter may be ahead. The next round must get past the stored one.
            reported = counter;
        }
        Assert.DoesNotContain(_folder.Names(), n => n.StartsWith(FilePreferenceStore.CorruptPrefix, StringComparison.Ordinal));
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
        start.ArgumentList.Add(_folder.Path);
        using var process = Process.Start(start)!;
        // Read in the background, so a full error pipe cannot block the writer, and the text is at
        // hand for the failure message.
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
                    // The number is stored before the event is set, so a waiter that wakes finds
                    // at least one reported flush.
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
        // Taken before the kill, since afterwards a writer that stopped by itself would look the
        // same.
        var exitedByItself = process.HasExited;
        if (!exitedByItself)
        {
            process.Kill();
        }
        process.WaitForExit();
        // Lines may still sit in the pipe after the process ends, so the result is read only once
        // the reader has reached the end of the output.
        Assert.True(reader.Wait(TimeSpan.FromSeconds(10)), "the writer's output did not end");
        Assert.True(started && !exitedByItself, "the writer did not keep flushing: " + errors.Result);
        // 128 + 9, the exit code for a process ended by SIGKILL on Unix.
        Assert.Equal(137, process.ExitCode);
        return Volatile.Read(ref last);
    }
}
