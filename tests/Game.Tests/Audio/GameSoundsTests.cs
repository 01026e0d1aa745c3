/*
 * Checks the synthesized clips themselves by reading their samples, without an engine. The tests
 * share one GameSounds instance and cover loudness, variety within a group, seamless loops, music
 * length and repeatable synthesis.
 */
namespace Game.Tests.Audio;

public class GameSoundsTests
{
    private static readonly GameSounds Clips = GameSounds.Shared;

    [Theory]
    [InlineData("WALL_BREAK", 2, false)]
    [InlineData("VOICE", 2, false)]
    [InlineData("POP", 2, false)]
    [InlineData("WIN", 2, false)]
    [InlineData("BUTTON_PRESS", 2, false)]
    [InlineData("RUN", 1, true)]
    [InlineData("CHEER", 1, true)]
    [InlineData("MUSIC", 1, true)]
    public void EveryGroupHasAudibleDistinctClips(string group, int minimumVariants, bool loops)
    {
        var clips = Clips.ForGroup(group);
        Assert.True(clips.Count >= minimumVariants, $"{group} has {clips.Count} clips");
        foreach (var clip in clips)
        {
            Assert.Equal(48000, clip.SampleRate);
            // The name suffix has to agree with the kind of group: looping groups hold only
            // "_loop" clips, one-shot groups none.
            Assert.Equal(loops, clip.Name.EndsWith("_loop", StringComparison.Ordinal));
            var (peak, rms) = Levels(clip.Samples);
            Assert.InRange(peak, 0.3f, 0.95f);
            // -30 dBFS is an RMS of about 0.032, so a clip with one loud peak and little else
            // fails.
            Assert.True(20 * Math.Log10(rms) > -30, $"{clip.Name} RMS {20 * Math.Log10(rms):0.0} dBFS");
        }
        // Each later variant is compared with the first one only.
        for (var i = 1; i < clips.Count; i++)
        {
            Assert.False(clips[i].Samples.SequenceEqual(clips[0].Samples), $"{clips[i].Name} repeats {clips[0].Name}");
        }
    }

    [Theory]
    [InlineData("run_loop")]
    [InlineData("cheer_loop")]
    [InlineData("music_loop")]
    public void LoopsJoinWithoutAClick(string name)
    {
        var clip = Clips.Find(name)!;
        var s = clip.Samples;
        var ch = clip.Channels;
        // The step across the seam is no larger than the largest step inside the clip.
        var largest = 0f;
        // Starts at the second frame, since i - ch is the same channel one frame earlier.
        for (var i = ch; i < s.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - ch]));
        }
        for (var c = 0; c < ch; c++)
        {
            // Last frame against first, for each channel: the jump a listener hears when the loop
            // wraps.
            var seam = Math.Abs(s[c] - s[s.Length - ch + c]);
            Assert.True(seam <= largest * 0.5f, $"{name} seam step {seam} against {largest}");
        }
    }

    [Fact]
    public void MusicIsAtLeastEightBars()
    {
        // 8 bars * 4 beats * 0.5 s = 16 s, with a millisecond allowed for rounding.
        var music = Clips.Find("music_loop")!;
        // Eight bars of four beats at 120 beats a minute.
        Assert.True(music.Length >= 16f - 1e-3f, $"{music.Length} s");
        Assert.Equal(2, music.Channels);
    }

    [Fact]
    public void SynthesisRepeatsExactly()
    {
        var again = new GameSounds();
        // Has to come before any samples of the new instance are read, because reading them makes
        // a clip ready.
        Assert.DoesNotContain(again.All, c => c.IsReady);
        Assert.Equal(Clips.All.Select(c => c.Name), again.All.Select(c => c.Name));
        for (var i = 0; i < again.All.Count; i++)
        {
            // Bit-for-bit equality, so the synthesis may not depend on an unseeded random source
            // or on the clock.
            Assert.True(Clips.All[i].Samples.SequenceEqual(again.All[i].Samples), again.All[i].Name);
        }
    }

    [Fact]
    public void AnUnknownGroupHasNoClips() => Assert.Empty(Clips.ForGroup("NOPE"));

    private static (float Peak, double Rms) Levels(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        double sum = 0;
        foreach (var v in s)
        {
            peak = Math.Max(peak, Math.Abs(v));
            // Widened to double before multiplying, which keeps precision in a sum over very many
            // samples.
            sum += v * (double)v;
        }
        return (peak, Math.Sqrt(sum / s.Length));
    }
}
