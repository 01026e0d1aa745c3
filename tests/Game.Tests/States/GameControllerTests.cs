/*
 * Drives the game controller through intro, running, win and game over, and checks what each state
 * sets off in the sounds, cameras, overlays, joystick and saved level. Most tests start an arena,
 * switch the state directly and then step simulated time to just before and just after a delay is
 * due. Others cover the camera shake, the progress value and what happens when the controller, the
 * camera or the squad is missing. The state events and the sound facade are static, so the class
 * shares a collection with other tests that must not run beside it.
 */
using System.Numerics;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.States;

/// <summary>The level's states, their sounds, the overlays after their delays, the camera shake and the joystick.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class GameControllerTests
{
    /// <summary>
    /// Allows half a step of sampling error and a little for float rounding.
    /// </summary>
    private const float HalfFrame = Arena.Step / 2f + 1e-4f;

    [Fact]
    public void TheIntroFliesInForFourSecondsThenTheGameRunsOnce()
    {
        using var arena = new Arena().WithSound();
        var (follow, intro) = arena.WithCameras();
        var joystick = arena.Child("Joystick").AddComponent<Joystick>();
        arena.AddSquad(2, Vector3.Zero);
        var running = 0;
        GameController._OnGameRunning += () => running++;
        arena.Start();
        var game = arena.Game!;
        Assert.Equal(EGameState.INTRO, game._pGameState);
        // Starting the arena already runs one frame, which the timing below has to subtract.
        Assert.Equal(1, arena.Engine.Time.FrameCount);
        Assert.True(SoundFacade._pInstance!._pMusicState != SoundFacade.eMusicState.NONE, "the music starts when the controller wakes");
        Assert.False(joystick.ShowVisual);
        // The camera with the higher priority is the live one: the intro camera leads at first,
        // and within a second the follow camera takes over so the view can fly in.
        Assert.Equal((0, 1), (follow.Priority, intro.Priority));
        arena.Seconds(1f);
        Assert.Equal((1, 0), (follow.Priority, intro.Priority));
        var start = 1f / 60f;
        arena.Until(() => game._pGameState == EGameState.RUNNING, 5f, "running");
        // Four seconds at 60 frames a second are 240 frames, plus the one run by the start.
        Assert.Equal(241, arena.Engine.Time.FrameCount);
        Assert.InRange(arena.Now - start - 4f, -HalfFrame, HalfFrame);
        Assert.Equal(1, running);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true), "the squad's run loop starts with the running");
        // One more second shows that the running event is not raised again on later frames.
        arena.Seconds(1f);
        Assert.Equal(1, running);
    }

    [Fact]
    public void AWinStoresTheNextLevelAtOnceAndShowsTheOverlayEightSecondsLater()
    {
        using var arena = new Arena().WithSound().WithLevelProgress();
        var (_, complete) = arena.WithOverlays();
        var joystick = arena.Child("Joystick").AddComponent<Joystick>();
        arena.Start().Run();
        arena.Frame(2);
        Assert.Equal(0, LevelController._pCurrentLevelIndex);
        var wins = 0;
        GameController._OnWin += () => wins++;
        arena.Game!.SwitchState(EGameState.WIN);

        Assert.Equal(1, wins);
        // The default of -1 tells a level that was never stored from a stored level 0.
        Assert.Equal(1, SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1));
        Assert.Equal(1, LevelController._pCurrentLevelIndex);
        Assert.False(joystick.Enabled);
        Assert.True(SoundFacade._pInstance!._pIsMusicFading);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_CHEER, looping: true));
        // The cheer starts with the win, but the win sound is due at 2 s: silent at 1.9 s, playing
        // at 2.1 s.
        arena.Seconds(1.9f);
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_WIN));
        arena.Seconds(0.2f);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_WIN));
        // Brings the time since the win to 7.9 s, so the overlay must still be hidden; the next
        // 0.2 s carries it past 8 s.
        arena.Seconds(5.8f);
        Assert.False(complete._pIsShowing);
        arena.Seconds(0.2f);
        Assert.True(complete._pIsShowing);
        Assert.NotNull(complete._pScreenFlow);
    }

    [Fact]
    public void EndingsRepeatWhenEnteredAgainAWinAfterAGameOverIncluded()
    {
        using var arena = new Arena().WithLevelProgress();
        arena.Start().Run();
        arena.Frame(2);
        var overs = 0;
        var wins = 0;
        GameController._OnGameOver += () => overs++;
        GameController._OnWin += () => wins++;
        // Switching to the state already held is not ignored, and a game over does not block a
        // later win. Each win also moves the stored level on, so two wins from level 0 store 2.
        arena.Game!.SwitchState(EGameState.GAME_OVER);
        arena.Game.SwitchState(EGameState.GAME_OVER);
        arena.Game.SwitchState(EGameState.WIN);
        arena.Game.SwitchState(EGameState.WIN);
        Assert.Equal((2, 2), (overs, wins));
        Assert.Equal(2, SaveDataFacade.GetInt(LevelController.SAVE_KEY, -1));
    }

    [Fact]
    public void AGameOverStopsTheLoopsAtOnceAndShowsItsOverlayTwoSecondsLater()
    {
        using var arena = new Arena().WithSound();
        var (gameOver, complete) = arena.WithOverlays();
        arena.AddSquad(3, Vector3.Zero);
        arena.Start().Run();
        arena.Frame();
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        var overs = 0;
        GameController._OnGameOver += () => overs++;
        arena.Game!.SwitchState(EGameState.GAME_OVER);
        Assert.Equal(1, overs);
        // No frame has passed since the switch, so the loop must be stopped within the call
        // itself.
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        Assert.True(SoundFacade._pInstance!._pIsMusicFading);
        // Checks both sides of the 2 s delay, at 1.9 s and at 2.1 s.
        arena.Seconds(1.9f);
        Assert.False(gameOver._pIsShowing);
        arena.Seconds(0.2f);
        Assert.True(gameOver._pIsShowing);
        Assert.False(complete._pIsShowing);
        Assert.Equal(ScreenOverlayGameOver._pInstance, gameOver);
    }

    [Fact]
    public void AShakeFadesFromThreeQuartersToNothingInSixTenthsAndOverlappingShakesFadeFaster()
    {
        using var arena = new Arena();
        var (follow, _) = arena.WithCameras();
        arena.Start();
        var noise = follow.GetComponent<CameraNoise>()!;
        arena.Game!.ShakeCamera(0f);
        Assert.Equal(0.75f, noise.AmplitudeGain);
        arena.Seconds(0.3f);
        // The fade is linear: halfway through 0.6 s, half of 0.75 is left.
        Assert.Equal(0.375f, noise.AmplitudeGain, 3);
        // 0.6 s, give or take the rounding of the last step.
        arena.Seconds(0.3f);
        Assert.Equal(0f, noise.AmplitudeGain, 5);
        arena.Frame();
        Assert.Equal(0f, noise.AmplitudeGain);

        // The first shake is half done when the second sets the gain back to 0.75. Each takes off
        // 0.75 / 0.6 = 1.25 a second, so both together take 2.5 and reach zero after 0.3 s instead
        // of 0.6 s.
        arena.Game.ShakeCamera(0f);
        arena.Seconds(0.3f);
        arena.Game.ShakeCamera(0f);
        Assert.Equal(0.75f, noise.AmplitudeGain);
        var started = arena.Now;
        arena.Until(() => noise.AmplitudeGain == 0f, 1f, "the shakes to fade");
        // The upper bound is two whole steps wide, since the fade may need a further frame to land
        // on exactly zero.
        Assert.InRange(arena.Now - started, 0.3f - HalfFrame, 0.3f + 2f * Arena.Step);

        // The argument is a delay: at 0.45 s nothing has begun, and at 0.55 s the shake has run
        // for about 0.05 s, leaving roughly 0.69.
        arena.Game.ShakeCamera(0.5f);
        arena.Seconds(0.45f);
        Assert.Equal(0f, noise.AmplitudeGain);
        arena.Seconds(0.1f);
        Assert.True(noise.AmplitudeGain > 0.6f);
    }

    [Fact]
    public void WithoutAFollowCameraAShakeDoesNothingAndOneWhoseCameraGoesStops()
    {
        using var arena = new Arena();
        arena.Start();
        arena.Game!.ShakeCamera(0f);
        arena.Frame();
        Assert.Empty(arena.Errors);

        using var second = new Arena();
        var (follow, _) = second.WithCameras();
        second.Start().Run();
        second.Game!.ShakeCamera(0f);
        second.Frame();
        // The camera goes one frame into the shake; the rest must end without an error and leave
        // no routine behind.
        EngineObject.Destroy(follow.SceneObject);
        second.Seconds(1f);
        Assert.Empty(second.Errors);
        Assert.Equal(0, second.Engine.RoutineCount);
    }

    [Fact]
    public void GameplayWithoutAControllerNeverMakesOne()
    {
        // The track holds a loose character, a wall and an end point, so their code is exercised
        // with no controller to report to.
        using var arena = new Arena(roadPieces: 3, controller: false);
        var squad = arena.AddSquad(3, Vector3.Zero);
        arena.AddLoose(new Vector3(0f, 0f, 4f));
        arena.Place("Track/Walls/Wall 3", new Vector3(0f, 0f, 9f));
        arena.Place("Track/End Point", new Vector3(0f, 0f, 20f));
        arena.Start();
        arena.Seconds(5f);
        Assert.False(GameController._pExists);
        // Getting beyond 15 means the squad has passed the wall at 9.
        Assert.True(squad.Transform.Position.Z > 15f, "without a controller the squad runs, as nothing stops it");
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void LevelProgressIsTheSquadsShareOfTheWayAndM2_1_3_ZeroWithTheEndAtZero()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(1, new Vector3(0f, 0f, 10f));
        var end = arena.Place("Track/End Point", new Vector3(0f, 0f, 40f));
        arena.Start();
        // The squad stands at 10 of the 40 to the end point: 10 / 40 = 0.25.
        Assert.Equal(0.25f, arena.Game!._pLevelProgress, 3);
        Assert.Equal(end.Transform.Find("Chest")!.Position, arena.Game._pChestPosition);
        end.Transform.Position = new Vector3(0f, 0f, 0f);
        // With the end at zero the share would be a division by zero, so the progress has to be 0.
        Assert.Equal(0f, arena.Game._pLevelProgress);
        // Removed immediately, because the next reading comes without a frame in between.
        EngineObject.DestroyImmediate(squad.SceneObject);
        end.Transform.Position = new Vector3(0f, 0f, 40f);
        Assert.Equal(0f, arena.Game._pLevelProgress);

        // With neither squad nor end point the values fall back to zero and null instead of
        // throwing.
        using var empty = new Arena();
        empty.Start();
        Assert.Equal(0f, empty.Game!._pLevelProgress);
        Assert.Equal(Vector3.Zero, empty.Game._pChestPosition);
        Assert.Null(empty.Game._pChestTrans);
    }

    [Fact]
    public void DestroyingTheControllerStopsTheLoopingSounds()
    {
        using var arena = new Arena().WithSound();
        arena.AddSquad(2, Vector3.Zero);
        arena.Start().Run();
        arena.Frame();
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        // The removal takes effect over the following frame, so the loop is checked only after it.
        EngineObject.Destroy(arena.Game!.SceneObject);
        arena.Frame();
        Assert.False(Arena.Plays(GlobalDefines.AUDIOGROUP_RUN, looping: true));
        Assert.False(GameController._pExists);
    }
}
