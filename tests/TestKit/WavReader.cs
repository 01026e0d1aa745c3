/*
 * Parses a WAV file with a fixed 44-byte header into normalised float samples, asserting the RIFF
 * and WAVE marks and both stored lengths on the way, so a malformed header fails the calling test
 * at once.
 */
using System.Buffers.Binary;

namespace TestKit;

/// <summary>Reads back the WAV files the recorder writes (PCM16 or float, any channel count).</summary>
public sealed record WavData(int Channels, int SampleRate, int BitsPerSample, int FormatTag, float[] Samples)
{
    /// <summary>
    /// Samples are interleaved, so 8 samples in 2 channels make 4 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;

    public static WavData Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20));
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34));
        var dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The data must fill the file exactly after the header; an extra chunk before or after it
        // fails here.
        Assert.Equal(bytes.Length - 44, dataBytes);
        var data = bytes.AsSpan(44, dataBytes);
        var samples = new float[dataBytes / (bits / 8)];
        for (var i = 0; i < samples.Length; i++)
        {
            // 32-bit samples are taken as floats unchanged; others are read as 16-bit, where 32767
            // becomes 1 and -32768 falls just below -1.
            samples[i] = bits == 32
                ? BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4))
                : BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2)) / 32767f;
        }
        return new WavData(channels, rate, bits, format, samples);
    }
}
