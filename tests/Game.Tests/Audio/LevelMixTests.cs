/*
 * Plays one level three times, once with everything audible and twice with only chosen sound
 * groups, and compares the recordings. Record drives one run to the bot's win and returns its
 * samples with counts gathered by a hook at the end of each frame. The test then turns the samples
 * into peaks and decibels and holds them against each other. Each run has its own engine, disposed
 * before the next begins, because the sound facade is reached through a static instance.
 */
using System.Globalization;
using VelmoEngine;
using Xunit.Abstractions;

namespace Game.Tests.Audio;

/// <summary>
/// "Lvl 1" played through by the bot headless and recorded whole: the mix never reaches full scale, a pick-up peaks
/// well under a wall break, and no more than three pick-ups sound at once.
/// </summary>
[Collection(FrameworkStateCollection.Name)]
public sealed class LevelMixTests(ITestOutputHelper output)
{
    /// <summary>
    /// MostVoices and MostPops are the highest numbers playing in one frame; Pickups and Breaks are
    /// totals of starts over the whole run.
    /// </summary>
    private sealed record Take(float[] Samples, int MostVoices, int MostPops, int Pickups, int Breaks);

    /// <summary>Plays the level to its end with only the sound groups <paramref name="heard"/> audible (all when null).</summary>
    private static Take Record(string[]? heard)
    {
        using var game = new GameEngine();
        var sink = new CaptureSink();
        game.Engine.Audio.Sink = sink;
        Assert.NotNull(game.Engine.Scenes.LoadScene("Lvl 1"));
        // Minus one means still playing: the wait below ends at zero or above, once the bot's
        // callback has stored its code.
        var exit = -1;
        AutoplayBot.Attach(game.Engine, _ => { }, code => exit = code);
        game.Host.StepFrame();
        var facade = SoundFacade._pInstance!;
        Assert.True(facade._pInitialised);
        if (heard != null)
        {
            foreach (var group in facade._soundEffectGroups)
            {
                if (!heard.Contains(group.soundGroupName))
                {
                    group.volume = 0f;
                }
            }
            // Music has a channel apart from the groups, so it is turned down here to keep it out
            // of the recorded peak.
            SoundFacade.SetVolumeLevel(SoundFacade.eVolumeChannels.MUSIC_MASTER, 0f);
        }
        int mostVoices = 0, mostPops = 0, pickups = 0, breaks = 0;
        // Sources already counted as started. A voice that plays for 30 frames adds to voices in
        // each of them but to pickups once, and counts again only after a frame has found its
        // source idle.
        var wasPlaying = new HashSet<AudioSource>();
        game.Engine.FrameEnded += () =>
        {
            int voices = 0, pops = 0;
            foreach (var source in game.Engine.Audio.Sources)
            {
                if (!source.IsPlaying || source.Clip == null)
                {
                    wasPlaying.Remove(source);
                    continue;
                }
                var name = source.Clip.Name;
                voices += name.StartsWith("voice_", StringComparison.Ordinal) ? 1 : 0;
                pops += name.StartsWith("pop_", StringComparison.Ordinal) ? 1 : 0;
                if (wasPlaying.Add(source))
                {
                    pickups += name.StartsWith("voice_", StringComparison.Ordinal) ? 1 : 0;
                    breaks += name.StartsWith("wall_break_", StringComparison.Ordinal) ? 1 : 0;
                }
            }
            mostVoices = Math.Max(mostVoices, voices);
            mostPops = Math.Max(mostPops, pops);
        };
        Assert.True(game.Host.RunUntil(() => exit >= 0, 60 * 90), "the bot never finished the level");
        Assert.Equal(AutoplayBot.EXIT_WIN, exit);
        // Recording and counting go on after the win, so sounds that ring on or begin at the end
        // are included.
        game.Host.StepSeconds(4f);
        return new Take(sink.Samples.ToArray(), mostVoices, mostPops, pickups, breaks);
    }

    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    /// <summary>
    /// Full scale, 1, gives 0 dB, 0.5 gives about -6 and silence gives negative infinity.
    /// </summary>
    private static double Db(float linear) => 20 * Math.Log10(linear);

    [Fact]
    public void LevelOneNeverClipsAndPickupsSitUnderTheWallBreaks()
    {
        var mix = Record(null);
        var pickups = Record(["VOICE", "POP"]);
        var walls = Record(["WALL_BREAK"]);

        var mixPeak = Peak(mix.Samples);
        var fullScale = mix.Samples.Count(s => MathF.Abs(s) >= 1f);
        var pickupPeak = Peak(pickups.Samples);
        var wallPeak = Peak(walls.Samples);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mix peak {Db(mixPeak):0.00} dBFS, {fullScale} samples at full scale; pick-ups {Db(pickupPeak):0.00} dBFS ({pickups.Pickups} played, at most {pickups.MostVoices} at once); wall breaks {Db(wallPeak):0.00} dBFS ({walls.Breaks} played)"));

        Assert.Equal(0, fullScale);
        // -0.9 dBFS is a linear peak of about 0.90.
        Assert.True(Db(mixPeak) <= -0.9, $"the mix peaks at {Db(mixPeak):0.00} dBFS");
        Assert.True(walls.Breaks >= 5, $"only {walls.Breaks} wall breaks sounded");
        Assert.True(pickups.Pickups >= 6, $"only {pickups.Pickups} pick-ups sounded");
        // 6 dB means that the wall breaks peak at about twice the amplitude of the pick-ups.
        Assert.True(Db(wallPeak) - Db(pickupPeak) >= 6, $"pick-ups peak {Db(pickupPeak):0.00} dBFS against wall breaks at {Db(wallPeak):0.00}");
        // The level's loose groups ask for more at once than may sound: the cap is reached and held.
        Assert.Equal(PickupSound.MAX_AT_ONCE, mix.MostVoices);
        Assert.InRange(mix.MostPops, 1, PickupSound.MAX_AT_ONCE);
        // Muting groups must not change the play: both runs start the same number of pick-ups.
        Assert.Equal(mix.Pickups, pickups.Pickups);
    }
}
