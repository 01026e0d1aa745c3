/*
 * Checks how the facade plays music on two alternating tracks and fades the game effects channel,
 * reading results as mixer decibels, where -80 is silence and 0 is full level. Rig supplies the
 * groups MUSIC and MENU and frames of 0.25 s, so four stepped frames are one second of fade. A
 * test starts a cut or fade, steps the host and compares levels through Snapshot or rig.Db. Fades
 * advance only as frames are stepped, but one of zero length takes effect within the call. The
 * static volume calls reach the rig's facade through shared state, hence the static state
 * collection.
 */
using VelmoEngine;
using static VelmoEngine.SoundFacade;

namespace Framework.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class SoundFacadeMusicTests
{
    // Quarter-second frames keep the fade arithmetic exact.
    private static SoundRig Rig() => new(step: 0.25f, configure: f =>
    {
        f._music.Add(SoundRig.Music("MUSIC", "tune_a", "tune_b"));
        f._music.Add(SoundRig.Music("MENU", "menu"));
    });

    /// <summary>
    /// Gathers both track levels, the state and both playing flags into one tuple, so a single
    /// comparison also catches a wrong value on the track a test is not about.
    /// </summary>
    private static (float M1, float M2, eMusicState State, bool P1, bool P2) Snapshot(SoundRig rig) =>
        (rig.Db("Music1Volume"), rig.Db("Music2Volume"), rig.Facade._pMusicState,
            rig.Facade._pMusicSource1!.IsPlaying, rig.Facade._pMusicSource2!.IsPlaying);

    [Fact]
    public void CutsAlternateTracksAndIgnoreTheSameGroup()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.PlayMusic("MUSIC");
        Assert.Equal((0f, -80f, eMusicState.TRACK1, true, false), Snapshot(rig));
        // Without allowRetrigger, asking for the current group changes nothing: track 1 plays on
        // and no switch to track 2 takes place.
        facade.PlayMusic("MUSIC");
        Assert.Equal((0f, -80f, eMusicState.TRACK1, true, false), Snapshot(rig));
        facade.PlayMusic("MUSIC", 0f, allowRetrigger: true);
        Assert.Equal((-80f, 0f, eMusicState.TRACK2, false, true), Snapshot(rig));
        // The track that was cut is silenced twice: its mixer level is -80 dB and the source's own
        // volume is 0.
        Assert.Equal(0f, facade._pMusicSource1!.Volume);
        facade.PlayMusic("MENU");
        Assert.Equal((0f, -80f, eMusicState.TRACK1, true, false), Snapshot(rig));
        Assert.Equal("menu", facade._pMusicSource1.Clip!.Name);
        Assert.True(facade._pMusicSource1.Loop);
    }

    [Fact]
    public void CrossFadeFollowsTheCircularCurves()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.PlayMusic("MENU");
        facade.PlayMusic("MUSIC", crossFadeTime: 2f);
        // The state names the incoming track as soon as the fade starts, not when it ends.
        Assert.Equal(eMusicState.TRACK2, facade._pMusicState);
        Assert.True(facade._pMusicSource2!.IsPlaying);
        // Four frames are 1 s of the 2 s fade, so progress is 0.5. The incoming weight is sqrt(1 -
        // 0.5²) = 0.866, which puts both tracks at about -10.72 dB: the incoming one at -80 +
        // 69.28, the outgoing one at -80 * 0.134.
        rig.Host.StepFrames(4);
        var wIn = MathF.Sqrt(0.75f);
        Assert.Equal(-80f + 80f * wIn, rig.Db("Music2Volume"), 3);
        Assert.Equal(-80f * (1f - wIn), rig.Db("Music1Volume"), 3);
        Assert.True(facade._pMusicSource1!.IsPlaying);
        rig.Host.StepFrames(4);
        Assert.Equal((-80f, 0f, eMusicState.TRACK2, false, true), Snapshot(rig));
        Assert.False(facade._pIsMusicFading);
    }

    [Fact]
    public void CrossFadeBackToTheFirstTrackEndsWithTheSecondSilentAndStopped()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.PlayMusic("MENU");
        facade.PlayMusic("MUSIC", crossFadeTime: 2f);
        rig.Host.StepFrames(8);
        Assert.Equal(eMusicState.TRACK2, facade._pMusicState);

        facade.PlayMusic("MENU", crossFadeTime: 2f);
        Assert.Equal(eMusicState.TRACK1, facade._pMusicState);
        // Seven frames are 1.75 s of 2 s: the outgoing track must still be audible and playing.
        // The eighth frame completes the fade and stops it.
        rig.Host.StepFrames(7);
        Assert.True(rig.Db("Music2Volume") > -80f);
        Assert.True(facade._pMusicSource2!.IsPlaying);
        rig.Host.StepFrame();

        Assert.Equal((0f, -80f, eMusicState.TRACK1, true, false), Snapshot(rig));
        Assert.Equal("menu", facade._pMusicSource1!.Clip!.Name);
        Assert.False(facade._pIsMusicFading);
    }

    [Fact]
    public void FadeOutEndsInSilenceAndForgetsTheGroup()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.PlayMusic("MUSIC");
        facade.FadeMusicOut(1f);
        // The state drops to NONE at once, while track 1 is still fading and can be heard.
        Assert.Equal(eMusicState.NONE, facade._pMusicState);
        // Half of the 1 s fade has passed, so the level is -80 * 0.134, about -10.72 dB. The group
        // is forgotten by the time the fade has ended.
        rig.Host.StepFrames(2);
        var wOut = 1f - MathF.Sqrt(0.75f);
        Assert.Equal(-80f * wOut, rig.Db("Music1Volume"), 3);
        Assert.Equal(-80f, rig.Db("Music2Volume"));
        rig.Host.StepFrames(2);
        Assert.Equal((-80f, -80f, eMusicState.NONE, false, false), Snapshot(rig));
        Assert.Null(facade._pCurrentMusicGroup);
    }

    [Fact]
    public void FadeOutOfZeroStopsAtOnce()
    {
        using var rig = Rig();
        rig.Facade.PlayMusic("MUSIC");
        rig.Facade.FadeMusicOut(0f);
        Assert.Equal((-80f, -80f, eMusicState.NONE, false, false), Snapshot(rig));
        Assert.Null(rig.Facade._pCurrentMusicGroup);
    }

    [Fact]
    public void SameGroupAskedForDuringAFadeOutStartsAgain()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.PlayMusic("MUSIC");
        facade.FadeMusicOut(2f);
        rig.Host.StepFrames(2);
        // MUSIC was the last group asked for, yet the request is not ignored as a repeat, because
        // the fade-out is under way. The 12 frames that follow are 3 s, longer than the 1.5 s the
        // old fade had left, so a fade still running would have pulled the level down.
        facade.PlayMusic("MUSIC");
        rig.Host.StepFrames(12);
        Assert.Equal((0f, -80f, eMusicState.TRACK1, true, false), Snapshot(rig));
        Assert.Equal("MUSIC", facade._pCurrentMusicGroup!.musicGroupName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CutOrStopEndsARunningFade(bool cut)
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.PlayMusic("MENU");
        facade.PlayMusic("MUSIC", crossFadeTime: 4f);
        rig.Host.StepFrames(2);
        if (cut)
        {
            // The crossfade already made MUSIC the current group, so MENU counts as a change and
            // cuts back to track 1.
            facade.PlayMusic("MENU");
        }
        else
        {
            facade.FadeMusicOut(0f);
        }
        Assert.False(facade._pIsMusicFading);
        var levels = (rig.Db("Music1Volume"), rig.Db("Music2Volume"));
        // Twenty frames are 5 s, past the 3.5 s left of the 4 s crossfade. Levels that stay equal
        // show that the old fade no longer writes to the mixer.
        rig.Host.StepFrames(20);
        Assert.Equal(levels, (rig.Db("Music1Volume"), rig.Db("Music2Volume")));
        Assert.Equal(cut ? (0f, -80f) : (-80f, -80f), levels);
    }

    [Fact]
    public void UnknownMusicIsReported()
    {
        using var rig = Rig();
        rig.Facade.PlayMusic("NOPE");
        Assert.True(rig.Log.Contains("No Music with Group ID Key: NOPE", LogLevel.Error));
        Assert.Equal(eMusicState.NONE, rig.Facade._pMusicState);
    }

    [Fact]
    public void MusicFromTheResourceFolderIsUsedWhenAGroupListsNoClips()
    {
        using var rig = new SoundRig(configure: f =>
        {
            // The clip is registered with the engine under the same name that the group lists, so
            // the facade can find it by that name.
            Engine.Current!.RegisterClip(AudioTestKit.Constant(0.25f, 48000, name: "music_loop"));
            f._music.Add(new SoundFacadeMusicInfo
            {
                musicGroupName = "MUSIC",
                resourceLoadedAudioClips = ["music_loop"],
                volume = 0.7f,
                pan = -0.2f,
            });
        });
        rig.Facade.PlayMusic("MUSIC");
        var source = rig.Facade._pMusicSource1!;
        Assert.Equal(("music_loop", 0.7f, -0.2f, true), (source.Clip!.Name, source.Volume, source.PanStereo, source.IsPlaying));
    }

    [Fact]
    public void FadesRunOnUnscaledTimeWhileTheGameIsPaused()
    {
        using var rig = Rig();
        // A time scale of 0 stops scaled time, yet four frames still complete the 1 s fade.
        rig.Engine.Time.TimeScale = 0f;
        rig.Facade.PlayMusic("MUSIC", crossFadeTime: 1f);
        rig.Host.StepFrames(4);
        Assert.Equal((0f, -80f), (rig.Db("Music1Volume"), rig.Db("Music2Volume")));
    }

    [Fact]
    public void GameEffectsFadeOutAndComeBackOnASceneChange()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.FadeGameSFXOut(1f);
        rig.Host.StepFrames(2);
        Assert.Equal(-80f * (1f - MathF.Sqrt(0.75f)), rig.Db("SFXGameVolume"), 3);
        rig.Host.StepFrames(2);
        Assert.Equal(-80f, rig.Db("SFXGameVolume"));
        Assert.False(facade._pIsGameSfxFading);
        // The fade was started with the default reset, so changing the active scene brings the
        // channel back to its level.
        ChangeScene(rig);
        Assert.Equal(0f, rig.Db("SFXGameVolume"));
    }

    [Fact]
    public void AnImmediateEffectsFadeOutEndsARunningOne()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        facade.FadeGameSFXOut(4f);
        rig.Host.StepFrames(2);
        Assert.True(facade._pIsGameSfxFading);
        Assert.True(rig.Db("SFXGameVolume") > -80f);

        // A fade of zero length replaces the running 4 s one within the call; the later 5 s of
        // frames would reveal a leftover.
        facade.FadeGameSFXOut(0f);
        Assert.False(facade._pIsGameSfxFading);
        Assert.Equal(-80f, rig.Db("SFXGameVolume"));
        rig.Host.StepFrames(20);
        Assert.Equal(-80f, rig.Db("SFXGameVolume"));
    }

    [Fact]
    public void SceneChangeKeepsAMutedGameChannelMuted()
    {
        using var rig = Rig();
        // The reset returns to the stored volume, not to 0 dB: 20 * log10(0.5) = -6.0206. A muted
        // channel stays at -80 dB after the reset.
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
        rig.Facade.FadeGameSFXOut(1f);
        rig.Host.StepFrames(1);
        ChangeScene(rig);
        Assert.Equal(-6.0206f, rig.Db("SFXGameVolume"), 3);
        UserMuteChannel(eVolumeChannels.SFX_GAME, true);
        rig.Facade.FadeGameSFXOut(0f);
        ChangeScene(rig);
        Assert.Equal(-80f, rig.Db("SFXGameVolume"));
        Assert.False(rig.Facade._pIsGameSfxFading);
    }

    [Fact]
    public void FadeWithoutSceneResetStaysThroughSceneChanges()
    {
        using var rig = Rig();
        rig.Facade.FadeGameSFXOut(0f, resetFadeOnActiveSceneChange: false);
        ChangeScene(rig);
        Assert.Equal(-80f, rig.Db("SFXGameVolume"));
        // With the scene reset turned off, the channel stays silent until this explicit call.
        rig.Facade.ResetGameSFXFade();
        Assert.Equal(0f, rig.Db("SFXGameVolume"));
    }

    /// <summary>
    /// Needs at least two loaded scenes, since First throws when no other one is found. Levels are
    /// read one frame after the switch.
    /// </summary>
    private static void ChangeScene(SoundRig rig)
    {
        // Any other loaded scene becoming the active one is a change of the active scene.
        var engine = rig.Engine;
        engine.ActiveScene = engine.LoadedScenes.First(s => s != engine.ActiveScene);
        rig.Host.StepFrame();
    }
}
