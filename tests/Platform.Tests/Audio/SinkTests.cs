/*
 * Checks where rendered audio ends up: WAV files, the silent sink and the ring buffer between a
 * writer and a reader. The file tests write into a temporary folder that Dispose deletes after
 * each test, then read the result back with WavData. Lengths need care, since sinks take
 * interleaved stereo floats but count frames, so a block of 960 floats is 480 frames.
 */
namespace Platform.Tests.Audio;

public sealed class SinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sinks").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1, 16)]
    [InlineData(WavSampleFormat.Float32, 3, 32)]
    public void WavFileHoldsWhatWasWritten(WavSampleFormat format, int formatTag, int bits)
    {
        var path = Path.Combine(_folder, "a.wav");
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        // The sink is closed at the end of this block, before the file is read back.
        using (var sink = new WavFileSink(path, format))
        {
            sink.Write(samples);
            sink.Write(samples);
            Assert.Equal(6, sink.FramesWritten);
        }
        var wav = WavData.Read(path);
        Assert.Equal((2, 48000, bits, formatTag), (wav.Channels, wav.SampleRate, wav.BitsPerSample, wav.FormatTag));
        Assert.Equal(12, wav.Samples.Length);
        for (var i = 0; i < 12; i++)
        {
            // Four decimals leave room for 16-bit rounding, whose steps are about 0.00003.
            Assert.Equal(samples[i % 6], wav.Samples[i], 4);
        }
    }

    [Fact]
    public void FlushedRecordingIsReadableWhileOpen()
    {
        var path = Path.Combine(_folder, "b.wav");
        using var sink = new WavFileSink(path);
        sink.Write(new float[960]);
        sink.Flush();
        // The sink still has the file open for writing, so this handle must share write access or
        // the open can be refused.
        using var copy = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[copy.Length];
        copy.ReadExactly(bytes);
        File.WriteAllBytes(path + ".copy", bytes);
        Assert.Equal(480, WavData.Read(path + ".copy").Frames);
        // The using declaration disposes the sink again on leaving, so a second Dispose has to be
        // harmless.
        sink.Dispose();
        Assert.Throws<ObjectDisposedException>(() => sink.Write(new float[2]));
    }

    [Fact]
    public void EngineRecordsThroughTheRecorderAsWellAsTheSink()
    {
        var path = Path.Combine(_folder, "c.wav");
        var (host, sink) = AudioTestKit.Host();
        using (host)
        {
            // The test does not dispose the recorder itself; it reads the file only after the host
            // has been disposed.
            host.Engine.Audio.Recorder = new WavFileSink(path);
            AudioTestKit.Source(AudioTestKit.Constant(0.5f, 48000)).Play();
            host.StepFrames(60);
        }
        var wav = WavData.Read(path);
        Assert.Equal(48000, wav.Frames);
        Assert.Equal(sink.Frames, wav.Frames);
        Assert.Equal(0.5f, wav.Samples[1000], 3);
    }

    [Fact]
    public void SilentSinkCounts()
    {
        using var host = new HeadlessHost();
        host.StepFrames(60);
        Assert.IsType<SilentSink>(host.Engine.Audio.Sink);
        Assert.Equal(48000, ((SilentSink)host.Engine.Audio.Sink).FramesWritten);
    }

    // Ring of 4 frames: writes and reads in frames; the read returns the frames that were sound, the rest is silence.
    [Theory]
    [InlineData(new[] { 3 }, 4, 3, 1, 0, 1)]
    [InlineData(new[] { 3, 3 }, 4, 4, 3, 2, 0)]
    [InlineData(new[] { 6 }, 2, 2, 3, 2, 0)]
    [InlineData(new[] { 2, 2 }, 3, 3, 1, 0, 0)]
    public void RingBufferDropsOldestAndPadsSilence(int[] writes, int readFrames, int expectedSound, int expectedFirst, long dropped, long padded)
    {
        // Frames are numbered from 1, with the right channel negated so that swapped channels
        // would show. Writing 3 and 3 into 4 slots drops frames 1 and 2, so the read starts at 3;
        // a single block of 6 ends the same way.
        var ring = new AudioRingBuffer(4);
        var next = 1;
        foreach (var w in writes)
        {
            var block = new float[w * 2];
            for (var f = 0; f < w; f++)
            {
                block[2 * f] = next;
                block[2 * f + 1] = -next;
                next++;
            }
            ring.Write(block);
        }
        var dest = new float[readFrames * 2];
        Assert.Equal(expectedSound, ring.Read(dest));
        Assert.Equal(expectedFirst, dest[0]);
        Assert.Equal(-expectedFirst, dest[1]);
        // The last sample is checked only when the read came up short; otherwise this compares 0
        // with 0.
        Assert.Equal(0f, expectedSound < readFrames ? dest[^1] : 0f);
        Assert.Equal(dropped, ring.DroppedFrames);
        Assert.Equal(padded, ring.PaddedFrames);
    }

    [Fact]
    public void RingBufferKeepsOrderAcrossTheWrap()
    {
        var ring = new AudioRingBuffer(4);
        var dest = new float[4];
        var n = 0f;
        for (var round = 0; round < 10; round++)
        {
            // Three frames a round in a ring of four move the start along by three slots, so
            // blocks come to straddle the end. The two reads empty the ring again, so nothing may
            // be dropped.
            ring.Write([n, n, n + 1, n + 1, n + 2, n + 2]);
            Assert.Equal(2, ring.Read(dest));
            Assert.Equal([n, n, n + 1, n + 1], dest);
            Assert.Equal(1, ring.Read(dest.AsSpan(0, 2)));
            Assert.Equal(n + 2, dest[0]);
            n += 3;
        }
        Assert.Equal(0, ring.DroppedFrames);
    }

    [Fact]
    public void ARecordingOntoAFullDiskEndsWithItsReasonInsteadOfThrowing()
    {
        // On Linux this device fails writes with the disk-full error, whose text is looked for
        // below.
        var sink = new WavFileSink("/dev/full");
        var block = new float[AudioSystem.BlockFrames * AudioSystem.Channels];

        // Past the file's buffer, so the disk is written during play, and again while closing.
        for (var i = 0; i < 64; i++)
        {
            sink.Write(block);
        }
        sink.Flush();
        sink.Dispose();

        Assert.Contains("No space left on device", sink.Failure);
        // Closing again after a failed recording must not throw either.
        sink.Dispose();
    }
}
