/*
 * Checks that synthesised clips are stored on disk under their design key and read back instead of
 * being rendered again. Clip builds clips whose renderer counts its runs in _renders, and Cache
 * opens a new cache object on the same folder, which stands for a later run of the program with
 * its own hit and miss counts. A test typically makes a clip once, opens another cache, makes an
 * equal clip and compares the render count. xUnit creates a new instance per test, so folder and
 * count start fresh.
 */
using System.Diagnostics;

namespace Platform.Tests.Audio;

public sealed class SynthesisCacheTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("squadrush-sound-cache-");
    private int _renders;

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Names a subfolder that does not exist yet, so a test can tell whether the cache has written
    /// anything.
    /// </summary>
    private SynthesisCache Cache() => new(Path.Combine(_folder.FullName, "SoundCache"));

    /// <summary>A stereo design of awkward floats (subnormals, negative zero, extremes) whose renders are counted.</summary>
    private AudioClip Clip(string parameters = "", string name = "music_loop") =>
        new(name, 2, AudioSystem.SampleRate, () =>
        {
            // Rendering may happen on a worker thread, as with Prepare, so the count is raised
            // atomically.
            Interlocked.Increment(ref _renders);
            var samples = new float[2 * 4801];
            for (var i = 0; i < samples.Length; i++)
            {
                // 1e-39 lies below the smallest normal float, about 1.18e-38, so every seventh
                // sample is subnormal or zero.
                samples[i] = MathF.Sin(i * 0.37f) * (i % 7 == 0 ? 1e-39f : 0.8f);
            }
            samples[1] = -0f;
            samples[3] = float.MaxValue;
            return samples;
        }, SynthesisCache.DesignKey(name, 2, AudioSystem.SampleRate, parameters, typeof(SynthesisCacheTests)));

    /// <summary>
    /// Comparing bytes rather than floats matters because -0 equals 0 as a float, so a lost sign
    /// would go unnoticed.
    /// </summary>
    private static byte[] Bits(ReadOnlySpan<float> samples) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples).ToArray();

    [Fact]
    public void ADesignIsRenderedOnceAndReadBackBitForBitByLaterRuns()
    {
        var first = Clip();
        first.EnsureMade(Cache());
        var made = Bits(first.Samples);
        Assert.True(File.Exists(Cache().PathOf(first)));

        // A later run: a new clip of the same design reads the file instead of rendering.
        var cache = Cache();
        var second = Clip();
        second.EnsureMade(cache);

        Assert.Equal(1, _renders);
        Assert.Equal((1, 0), (cache.Hits, cache.Misses));
        Assert.Equal(made, Bits(second.Samples));
    }

    [Fact]
    public void ADifferentDesignHasAnotherKeyAndIsRenderedAfresh()
    {
        Clip().EnsureMade(Cache());
        var other = Clip(parameters: "slower");
        Assert.NotEqual(Clip().DesignKey, other.DesignKey);

        other.EnsureMade(Cache());

        Assert.Equal(2, _renders);
        // The design key decides the file, so two designs with the same clip name lie side by
        // side.
        Assert.Equal(2, Directory.GetFiles(Cache().Folder, "*.samples").Length);
    }

    public static TheoryData<string> Damage => new() { "truncated", "flipped", "empty", "other key" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsIgnoredWithAWarningAndMadeAgain(string damage)
    {
        var clip = Clip();
        clip.EnsureMade(Cache());
        var path = Cache().PathOf(clip);
        var bytes = File.ReadAllBytes(path);
        // The cases halve the file, flip one bit in its middle, empty it, or invert the byte at
        // offset 8. Length and content are thus both put to the test.
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "flipped": bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: bytes[8] ^= 0xFF; File.WriteAllBytes(path, bytes); break;
        }
        var log = new EngineLog();
        using var sink = new CapturingLogSink(log);
        var cache = new SynthesisCache(Cache().Folder, log);

        var again = Clip();
        again.EnsureMade(cache);

        // One render for the first clip and one for the replacement; the damaged file must not
        // supply samples.
        Assert.Equal(2, _renders);
        Assert.Equal(Bits(clip.Samples), Bits(again.Samples));
        Assert.Contains(sink.At(LogLevel.Warning), l => l.Contains("damaged", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
        // Written again whole: the next run reads it.
        var third = Clip();
        third.EnsureMade(Cache());
        Assert.Equal(2, _renders);
    }

    [Fact]
    public async Task OnlyARegularFileIsReadAFifoInItsPlaceIsNotWaitedOn()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var clip = Clip();
        var path = Cache().PathOf(clip);
        // The cache has not stored anything yet, so the folder must be made here for mkfifo to
        // succeed.
        Directory.CreateDirectory(Cache().Folder);
        using (var mkfifo = Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }
        var cache = Cache();

        // Opening a FIFO to read normally blocks until a writer appears, and none ever does here.
        // Running the read as a task with a time limit turns such a hang into a failed test.
        var read = Task.Run(() => cache.TryRead(clip));

        Assert.Null(await read.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void ClipsMadeOnWorkersUseTheCacheToo()
    {
        Clip().EnsureMade(Cache());
        var cache = Cache();
        var clip = Clip();

        clip.Prepare(cache);

        // Prepare may return before the clip is ready, so the counts are read only after the wait.
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(30)));
        Assert.Equal((1, 1), (_renders, cache.Hits));
    }

    [Fact]
    public void AClipWithoutADesignKeyIsNeverCached()
    {
        var clip = new AudioClip("plain", 1, AudioSystem.SampleRate, () => [0.5f, 0.25f]);
        var cache = Cache();

        clip.EnsureMade(cache);

        Assert.Null(clip.DesignKey);
        // The clip is made all the same, but without a key not even the cache folder is created.
        Assert.False(Directory.Exists(cache.Folder));
        // A key with path parts in it is refused when the clip is constructed, before any cache
        // sees it.
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", 1, AudioSystem.SampleRate, () => [0f], designKey: "../../etc"));
    }
}
