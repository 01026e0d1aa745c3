/*
 * Plays the real start scene through Session, pressing keys and calling the screens' button
 * handlers, then reads the result from the screens, GamePause, the time scale and the sounds. Most
 * tests begin with InALevel, which goes from the front end into a running level, and then use
 * Escape to pause or go back. The screens, the controller and the pause are static state that
 * Session resets when it is created and disposed, so a test holds one session at a time. Screens
 * tween in and out, so a check on one often has to wait with RunUntil rather than follow the press
 * directly.
 */
using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>
/// Back and pause from the start scene on a headless host: the pause overlay stops the level and gives it back,
/// focus loss and minimising open it, home keeps the level still until it has gone and stays on the front end, the back button closes the
/// front end's panel and acts as home on the endings, and the sound and music switches are the facade's stored mutes.
/// </summary>
public sealed class PauseTests
{
    /// <summary>
    /// _pExists is asked first because there is no controller on the front end. A paused level
    /// still counts as running here, since pausing leaves the game state alone.
    /// </summary>
    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    /// <summary>
    /// Returns a session whose level has just begun to run, with no bot, so the test's own input is
    /// all there is. The caller disposes it. The limits are in game seconds, about 600 frames for
    /// 10.
    /// </summary>
    private static Session InALevel(int levels = 1)
    {
        var s = new Session(levels: levels, bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(Running, 20));
        return s;
    }

    /// <summary>
    /// Takes two frames: one that sees the key go down and one that sees it released, so that the
    /// next call counts as a new press. Checks after it therefore see the game two frames on.
    /// </summary>
    private static void Escape(Session s)
    {
        s.Engine.Input.PressKey(Key.Escape);
        s.Host.StepFrame();
        s.Engine.Input.ReleaseKey(Key.Escape);
        s.Host.StepFrame();
    }

    private static Joystick Stick(Session s) => s.Engine.Joysticks.Find(GameController.JOYSTICK_NAME)!;

    [Fact]
    public void EscapePausesTheLevelStillAndEscapeOrResumeGivesItBack()
    {
        using var s = InALevel();
        var squad = GameController._pInstance!._pPlayerSquad!;
        var pause = ScreenOverlayPause._pInstance!;
        // Checked before pausing, so that its absence later shows the pause stopped it.
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));

        Escape(s);
        Assert.True(GamePause._pIsPaused);
        Assert.True(pause._pIsShowing);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.False(Stick(s).Enabled);
        var z = squad.Transform.Position.Z;
        // The host keeps stepping frames during the pause; only the time scale of 0 holds the
        // squad where it is.
        s.Host.StepSeconds(2);
        Assert.Equal(z, squad.Transform.Position.Z);
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        Assert.Equal(EGameState.RUNNING, GameController._pInstance!._pGameState);

        Escape(s);
        Assert.False(GamePause._pIsPaused);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.True(Stick(s).Enabled);
        // Time and steering are back at once, while the overlay still needs a moment to leave.
        Assert.True(s.RunUntil(() => !pause._pIsShowing, 2));
        s.Host.StepSeconds(0.5f);
        Assert.True(squad.Transform.Position.Z > z);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));

        // The pause button and the resume button do the same.
        ScreenGame._pInstance!.OnBtnPausePressed();
        Assert.True(GamePause._pIsPaused);
        // Waits until the overlay has settled, so that resume is pressed on a fully open one and
        // its leaving can be caught below.
        Assert.True(s.RunUntil(() => pause._pIsShowing && !pause._pIsTweening, 2));
        pause.OnBtnResumePressed();
        Assert.False(GamePause._pIsPaused);
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        // Paused again while the overlay is still leaving: it opens again once it has gone.
        Assert.True(pause._pIsTweening);
        Escape(s);
        Assert.True(GamePause._pIsPaused);
        // The overlay may still be showing from before, so _pIsShowing alone could hold too early.
        // It must also have finished its tween and be the facade's current screen.
        Assert.True(s.RunUntil(() => pause._pIsShowing && !pause._pIsTweening && Facades<ScreenFacade>.Instance!._pCurrentScreen == pause, 2));
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LosingFocusOrMinimisingPausesAndComingBackLeavesItPaused(bool focus)
    {
        // The true case loses and regains focus, the false case minimises and restores. Both must
        // end the same way.
        using var s = InALevel();
        if (focus)
        {
            s.Engine.RaiseFocus(false);
        }
        else
        {
            s.Engine.RaisePause(true);
        }
        s.Host.StepFrame();
        Assert.True(GamePause._pIsPaused);
        Assert.True(ScreenOverlayPause._pInstance!._pIsShowing);

        if (focus)
        {
            s.Engine.RaiseFocus(true);
        }
        else
        {
            s.Engine.RaisePause(false);
        }
        // A full second gives a late resume time to show itself.
        s.Host.StepSeconds(1);
        Assert.True(GamePause._pIsPaused, "the player resumes, not the window");
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void NothingPausesOutsideAPlayingLevel()
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        s.Engine.RaiseFocus(false);
        Escape(s);
        Assert.False(GamePause._pIsPaused);
        Assert.False(ScreenOverlayPause._pInstance!._pIsShowing);
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(s.RunUntil(Running, 20));
        // The level is still loaded but its state has left RUNNING, so neither losing focus nor
        // asking directly may pause it. Pause reports the refusal by returning false.
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        s.Engine.RaiseFocus(false);
        Assert.False(GamePause.Pause(GamePause.SOURCE_PLAYER));
        Assert.False(ScreenOverlayPause._pInstance._pIsShowing);
    }

    [Fact]
    public void HomeFromThePauseKeepsTheLevelStillUntilItHasGoneAndStaysOnTheFrontEndUntilPlay()
    {
        using var s = InALevel();
        // Kept now because the controller is gone once the front end has loaded, and the position
        // is compared after that.
        var squad = GameController._pInstance!._pPlayerSquad!;
        Escape(s);
        var z = squad.Transform.Position.Z;
        ScreenOverlayPause._pInstance!.OnBtnHomePressed();
        Assert.True(s.RunUntil(() => s.Loads.Contains("FrontEnd"), 10));
        // Still while the loading screen covered it: the squad never moved on.
        Assert.Equal(z, squad.Transform.Position.Z);

        // The front end shows and stays: no level underneath, nothing paused, no level sound.
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        // Three seconds leave room for a level to start by itself, which the exact list of loads
        // would then show.
        s.Host.StepSeconds(3);
        Assert.Equal(["Main", "Lvl 1", "FrontEnd"], s.Loads);
        Assert.True(ScreenFrontEnd._pInstance!._pIsShowing);
        Assert.False(ScreenLoading._pInstance!._pIsShowing);
        Assert.False(ScreenGame._pInstance!._pIsShowing);
        Assert.False(GameController._pExists);
        Assert.False(GamePause._pIsPaused);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.False(ScreenOverlayPause._pInstance._pIsShowing);
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        var sound = SoundFacade._pInstance!;
        // The state alone is not enough: the music may still be fading after it changes, so both
        // are checked.
        Assert.Equal(SoundFacade.eMusicState.NONE, sound._pMusicState);
        Assert.False(sound._pIsMusicFading, "the level's music has faded out");

        ScreenFrontEnd._pInstance.OnBtnStartPressed();
        Assert.True(s.RunUntil(Running, 20));
        Assert.Equal(["Main", "Lvl 1", "FrontEnd", "Lvl 1"], s.Loads);
        Assert.True(Stick(s).Enabled);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        Assert.NotEqual(SoundFacade.eMusicState.NONE, sound._pMusicState);
        // Either source may carry the music, so it is enough that one of them plays.
        Assert.True(sound._pMusicSource1 is { IsPlaying: true } || sound._pMusicSource2 is { IsPlaying: true }, "the music plays again");
    }

    [Theory]
    [InlineData(EGameState.GAME_OVER)]
    [InlineData(EGameState.WIN)]
    public void EscapeOnAnEndingGoesHome(EGameState ending)
    {
        using var s = InALevel();
        // The ending is forced, without playing the level to its end, and the matching overlay is
        // then waited for until it has settled.
        GameController._pInstance!.SwitchState(ending);
        ScreenBase overlay = ending == EGameState.WIN ? ScreenOverlayLevelComplete._pInstance! : ScreenOverlayGameOver._pInstance!;
        Assert.True(s.RunUntil(() => overlay._pIsShowing && !overlay._pIsTweening, 12));

        Escape(s);
        Assert.True(s.RunUntil(() => s.Loads.Contains("FrontEnd"), 10));
        // On an ending the same key must go home and not open a pause.
        Assert.False(GamePause._pIsPaused);
        Assert.True(s.RunUntil(() => !overlay._pIsShowing, 2));
        // Home is the front-end menu, which stays; the ending's sounds stop with its level.
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        s.Host.StepSeconds(2);
        Assert.Equal(["Main", "Lvl 1", "FrontEnd"], s.Loads);
        Assert.True(ScreenFrontEnd._pInstance!._pIsShowing);
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_CHEER, looping: true));
    }

    [Fact]
    public void EscapeClosesTheSettingsPanelAndOtherwiseLeavesTheFrontEndAsItIs()
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        var front = ScreenFrontEnd._pInstance!;
        front.OnBtnSettingsPressed();
        Escape(s);
        Assert.False(front._pSettingsPanel!.ActiveSelf);
        // With the panel closed there is nothing left to close, so this second press must neither
        // hide the front end nor load a scene.
        Escape(s);
        s.Host.StepSeconds(1);
        Assert.True(front._pIsShowing);
        Assert.Equal(["Main"], s.Loads);
    }

    [Fact]
    public void TheSoundAndMusicSwitchesMuteTheirChannelsAndAreStoredAtOnce()
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        var front = ScreenFrontEnd._pInstance!;
        var mixer = SoundFacade._pInstance!._pMixer!;
        Assert.Equal("Sound: On", front._pSoundText!.Value);
        Assert.Equal("Music: On", front._pMusicText!.Value);

        front.OnBtnSettingsPressed();
        front.OnBtnSoundPressed();
        front.OnBtnMusicPressed();
        Assert.Equal("Sound: Off", front._pSoundText.Value);
        Assert.Equal("Music: Off", front._pMusicText.Value);
        Assert.True(mixer.GetFloat(SoundFacade.MIXER_PARAM_VOL_SFX_MASTER, out var sfx) && sfx <= SoundFacade.VOLUME_DB_MIN);
        Assert.True(mixer.GetFloat(SoundFacade.MIXER_PARAM_VOL_MUSIC_MASTER, out var music) && music <= SoundFacade.VOLUME_DB_MIN);
        // A stored 1 means muted and 0 means on, with sfm_2 for the sound and sfm_1 for the music.
        // The default of -1 tells a key that was never written from a stored 0. No frame is
        // stepped after the presses, so the write cannot wait for one.
        Assert.Equal(1, s.Engine.Prefs.GetInt("sfm_2", -1));
        Assert.Equal(1, s.Engine.Prefs.GetInt("sfm_1", -1));

        // The pause overlay shows and flips the same switches.
        front.OnBtnStartPressed();
        Assert.True(s.RunUntil(Running, 20));
        Escape(s);
        var pause = ScreenOverlayPause._pInstance!;
        Assert.Equal("Sound: Off", pause._pSoundText!.Value);
        pause.OnBtnMusicPressed();
        Assert.Equal("Music: On", pause._pMusicText!.Value);
        Assert.Equal(0, s.Engine.Prefs.GetInt("sfm_1", -1));
        // The volume is in decibels, so above -1 means practically full again.
        Assert.True(mixer.GetFloat(SoundFacade.MIXER_PARAM_VOL_MUSIC_MASTER, out music) && music > -1f);
    }

    [Fact]
    public void StoredSwitchesAreReadAtTheNextStart()
    {
        // The preference is set before Main loads, so the game finds it as it starts. The music
        // has no stored value and must come up as on.
        using var s = new Session(bot: false, prefs: p => p.SetInt("sfm_2", 1));
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        Assert.Equal("Sound: Off", ScreenFrontEnd._pInstance!._pSoundText!.Value);
        Assert.Equal("Music: On", ScreenFrontEnd._pInstance._pMusicText!.Value);
        Assert.True(SoundFacade.IsChannelMutedByUser(SoundFacade.eVolumeChannels.SFX_MASTER));
    }

    [Fact]
    public void TheHintHidesOnTheFirstSteeringKeyButNotOnAPressWhilePaused()
    {
        using var s = InALevel();
        var game = ScreenGame._pInstance!;
        Assert.True(s.RunUntil(() => game._pFtue!.ActiveSelf, 10));

        Escape(s);
        // A press made during the pause belongs to the overlay and must leave the hint for when
        // play goes on.
        s.Engine.Input.PressMouseButton(0);
        s.Host.StepFrame();
        s.Engine.Input.ReleaseMouseButton(0);
        s.Host.StepFrame();
        Assert.True(game._pFtue!.ActiveSelf);
        Escape(s);

        s.Engine.Input.PressKey(Key.D);
        s.Host.StepFrames(2);
        Assert.False(game._pFtue.ActiveSelf);
        Assert.True(Stick(s).ShowVisual);
    }

    // The front end's own frames allocate a little already (40 bytes a frame before any of this); what is measured
    // here is that fitting the screens adds nothing to it, open settings and a paused level alike.
    [Fact]
    public void FittingTheScreensAllocatesNothingFrameToFrame()
    {
        using var s = new Session(bot: false);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        var front = ScreenFrontEnd._pInstance!;
        front.OnBtnSettingsPressed();
        AssertStacksAddNothing(s);

        front.OnBtnStartPressed();
        var game = ScreenGame._pInstance!;
        // Waiting for the hint means the in-game screen is up with all it shows before the pause
        // covers it.
        Assert.True(s.RunUntil(() => game._pFtue!.ActiveSelf, 20));
        Escape(s);
        AssertStacksAddNothing(s);
        Assert.True(ScreenOverlayPause._pInstance!._pIsShowing);
    }

    /// <summary>
    /// Measures the same frames with the stack layouts on and then off. What the rest of the game
    /// allocates is in both figures, so any difference comes from the layouts.
    /// </summary>
    private static void AssertStacksAddNothing(Session s)
    {
        var stacks = s.Engine.FindAll<StackLayout>();
        Assert.NotEmpty(stacks);
        // Sixty frames let one-off work settle before measuring, and again after the layouts are
        // switched off.
        s.Host.StepFrames(60);
        var stacked = Allocations.SteadyBytes(() => s.Host.StepFrames(20));
        stacks.ForEach(l => l.Enabled = false);
        s.Host.StepFrames(60);
        var plain = Allocations.SteadyBytes(() => s.Host.StepFrames(20));
        // Switched on again because the caller goes on with the same session and measures a second
        // time.
        stacks.ForEach(l => l.Enabled = true);
        Assert.Equal(plain, stacked);
    }
}
