/*
 * Plays the game's sound groups through a GameSoundRig and judges the mixed output by its
 * loudness. GameRig fills the facade's effect and music lists while the rig is still being built,
 * then each test swaps or reads the audio sink. The long test records timed parts to a WAV file,
 * closes the rig, reads the file back and compares the RMS level of each part. The others count
 * completed sounds and check that a muted channel is silent.
 */
using System.Globalization;
using VelmoEngine;
using Xunit.Abstractions;
using static VelmoEngine.SoundFacade;

namespace Game.Tests.Audio;

/// <summary>
/// Drives the facade through the game's sound groups with the synthesized clips and records the mixer to a WAV file
/// (recordings/sound-facade.wav beside the tests, with the time of each part in sound-facade.txt).
/// </summary>
[Collection(FrameworkStateCollection.Name)]
public sealed class GameSoundRecordingTests(ITestOutputHelper output)
{
    private static readonly string[] OneShotGroups = ["WALL_BREAK", "VOICE", "POP", "WIN", "BUTTON_PRESS"];
    private static readonly string[] LoopGroups = ["RUN", "CHEER"];

    /// <summary>
    /// Runs inside the rig's constructor, after the mixer is loaded and before the facade's object
    /// is activated, so the groups are in place when the facade initialises.
    /// </summary>
    private static GameSoundRig GameRig(Action<SoundFacade>? more = null) => new(f =>
    {
        var mixer = f._mixerProject!;
        // MUSIC is left out here because it belongs in the music list, filled below.
        foreach (var group in GameSounds.GroupNames.Where(g => g != "MUSIC"))
        {
            f._soundEffectGroups.Add(new SoundFacadeSoundEffectInfo
            {
                soundGroupName = group,
                audioClips = GameSounds.Shared.ForGroup(group).ToList(),
                mixer = mixer.FindGroup(group == "BUTTON_PRESS" ? "GUI" : "Game"),
            });
        }
        // A group with a single clip makes two plays use the same samples, so their levels differ
        // only by the channel volume.
        f._soundEffectGroups.Add(new SoundFacadeSoundEffectInfo
        {
            soundGroupName = "WALL_BREAK_ONE",
            audioClips = [GameSounds.Shared.Find("wall_break_1")!],
            mixer = mixer.FindGroup("Game"),
        });
        f._music.Add(new SoundFacadeMusicInfo { musicGroupName = "MUSIC", audioClips = GameSounds.Shared.ForGroup("MUSIC").ToList() });
        more?.Invoke(f);
    });

    [Fact]
    public void RecordingShowsChannelLevelsEveryGroupAndSilenceAfterTheMusic()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "recordings");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "sound-facade.wav");
        var parts = new List<(string Name, double Start, double End)>();
        // The braces matter: the rig is disposed at their end, before the WAV file is opened for
        // reading.
        using (var rig = GameRig())
        {
            var facade = rig.Facade;
            rig.Engine.Audio.Recorder = new WavFileSink(path);
            var recordStart = rig.Engine.Audio.FramesRendered;
            // Time is counted in rendered audio frames since recording began, so the part times
            // line up with sample positions in the file.
            double Now() => (rig.Engine.Audio.FramesRendered - recordStart) / (double)AudioSystem.SampleRate;
            // Starts a sound, steps the host for the given time and notes where that stretch lies
            // in the recording.
            void Part(string name, double seconds, Action start)
            {
                var t0 = Now();
                start();
                rig.Host.StepSeconds((float)seconds);
                parts.Add((name, t0, Now()));
            }

            Part("wall_break at 1.0", 1.5, () => facade.PlayOneShotSFX("WALL_BREAK_ONE"));
            Part("wall_break at 0.5", 1.5, () =>
            {
                SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
                facade.PlayOneShotSFX("WALL_BREAK_ONE");
            });
            // Back to full volume, or the loudness checks on the groups that follow would measure
            // half level.
            SetVolumeLevel(eVolumeChannels.SFX_GAME, 1f);
            foreach (var group in OneShotGroups)
            {
                Part(group, group == "WIN" ? 2.7 : 1.4, () => facade.PlayOneShotSFX(group));
            }
            foreach (var group in LoopGroups)
            {
                Part(group, 2.0, () => facade.PlayLoopingSFX(group));
                // A loop does not end by itself, so it is stopped and given a few frames to leave
                // before the next part is measured.
                facade.StopAllLoopingAudioByGroupName(group);
                rig.Host.StepFrames(3);
            }
            Part("MUSIC", 4.0, () => facade.PlayMusic("MUSIC"));
            // The fade lasts 1 s within a 1.5 s part, which leaves the next part wholly silent.
            Part("MUSIC fading out", 1.5, () => facade.FadeMusicOut(1f));
            Part("silence", 1.0, () => { });
            Assert.Equal(0, rig.OneShots._pUsedCount + rig.Loops._pUsedCount);
        }

        File.WriteAllLines(Path.Combine(folder, "sound-facade.txt"),
            parts.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Start:0.000}\t{p.End:0.000}\t{p.Name}")));
        output.WriteLine(path);
        var wav = WavData.Read(path);
        // RMS level of one part in dBFS, where a full-scale constant signal would give 0.
        double Db((string Name, double Start, double End) p)
        {
            // Samples are interleaved in stereo. Truncating to a whole frame before doubling keeps
            // the index on the first channel: 1.5 s at 48000 Hz is frame 72000, index 144000.
            var from = (int)(p.Start * wav.SampleRate) * 2;
            var to = (int)(p.End * wav.SampleRate) * 2;
            double sum = 0;
            for (var i = from; i < to; i++)
            {
                sum += wav.Samples[i] * (double)wav.Samples[i];
            }
            var rms = Math.Sqrt(sum / (to - from));
            return rms == 0 ? double.NegativeInfinity : 20 * Math.Log10(rms);
        }
        foreach (var p in parts)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.Name,-20} {p.Start,7:0.000} {p.End,7:0.000} {Db(p),8:0.00} dBFS"));
        }
        // Halving the amplitude changes the level by 20 * log10(0.5) = -6.02 dB, compared to one
        // decimal.
        Assert.Equal(-6.02, Db(parts[1]) - Db(parts[0]), 1);
        // Skips the two volume parts and takes 5 one-shots, 2 loops, the music and its fade:
        // indices 2 to 10 of 12, leaving out only the silence.
        foreach (var p in parts.Skip(2).Take(OneShotGroups.Length + LoopGroups.Length + 2))
        {
            Assert.True(Db(p) > -40, $"{p.Name} is at {Db(p):0.0} dBFS");
        }
        // Negative infinity needs every sample to be exactly zero, so even a faint tail would
        // fail.
        Assert.Equal(double.NegativeInfinity, Db(parts[^1]));
    }

    [Fact]
    public void WithoutADevicePoolsStillComplete()
    {
        using var rig = GameRig();
        var silent = new SilentSink();
        rig.Engine.Audio.Sink = silent;
        var done = new List<string>();
        foreach (var group in OneShotGroups)
        {
            rig.Facade.PlayOneShotSFX(group, onCompletedAction: i => done.Add(i.soundGroupName));
        }
        rig.Host.StepSeconds(3f);
        // Sorted first, because the order of completion depends on how long each clip is.
        Assert.Equal(["BUTTON_PRESS", "POP", "VOICE", "WALL_BREAK", "WIN"], done.Order());
        Assert.Equal(0, rig.OneShots._pUsedCount);
        // Three seconds of output must still have been pulled, give or take one frame of rounding.
        Assert.True(silent.FramesWritten >= 3 * AudioSystem.SampleRate - 1);
    }

    [Fact]
    public void MutedChannelsSilenceTheirGroupsInTheMix()
    {
        using var rig = GameRig();
        UserMuteChannel(eVolumeChannels.SFX_GAME, true);
        rig.Facade.PlayOneShotSFX("WALL_BREAK");
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, rig.Sink.Rms(0, rig.Sink.Frames));
        // BUTTON_PRESS is routed to the GUI group, which the SFX_GAME mute must not touch. The
        // range still includes the silent start, so a level above zero can come only from this
        // sound.
        rig.Facade.PlayOneShotSFX("BUTTON_PRESS");
        rig.Host.StepSeconds(0.1f);
        Assert.True(rig.Sink.Rms(0, rig.Sink.Frames) > 0);
    }
}
