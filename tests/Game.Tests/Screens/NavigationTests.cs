/*
 * Drives whole game sessions through the engine's input and checks which button holds the focus,
 * whether its ring is shown and what a press does. OnTheFrontEnd starts a session and waits until
 * the front end has settled; Pad and Press then hold a button or key, release it and step some
 * frames, after which Focused gives the name of the focused button. Input only takes effect as
 * frames are stepped, so each change of input is followed by steps before anything is asserted.
 */
using System.Numerics;
using Game.Tests.Levels;
using VelmoEngine;

namespace Game.Tests.Screens;

/// <summary>
/// The screens driven by a gamepad and the keys, headless: the focus over the front end and its panels, presses that go
/// through the UI as taps, the back button, the ring that the pointer hides, the overlays that block, and steering by
/// the stick.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class NavigationTests
{
    private static ScreenNavigator Navigator => ScreenNavigator._pInstance!;

    private static string? Focused => Navigator._pFocusButton?.SceneObject.Name;

    /// <summary>
    /// The button is held for two frames so that its going down is seen, and the frames after the
    /// release let the resulting tap or change of focus get through before the caller looks.
    /// </summary>
    private static void Pad(Session s, GamepadButton button, int frames = 3)
    {
        s.Engine.Input.SetGamepadButton(button, true);
        s.Host.StepFrames(2);
        s.Engine.Input.SetGamepadButton(button, false);
        s.Host.StepFrames(frames);
    }

    private static void Press(Session s, Key key)
    {
        s.Engine.Input.PressKey(key);
        s.Host.StepFrames(2);
        s.Engine.Input.ReleaseKey(key);
        s.Host.StepFrames(3);
    }

    /// <summary>
    /// A session with three levels and no bot, which the caller disposes. The wait ends only when
    /// the front end is showing and no longer tweening, since the tests expect the focus to be in
    /// place already.
    /// </summary>
    private static Session OnTheFrontEnd(int stored = 0)
    {
        var s = new Session(levels: 3, stored: stored, bot: false);
        // Laid out as in the smallest window.
        s.Engine.Screen.SetSize(540, 960);
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        s.Host.StepFrames(2);
        return s;
    }

    [Fact]
    public void TheGamepadMovesTheFocusOverTheFrontEndOpensAPanelWithItsButtonAndBackClosesIt()
    {
        using var s = OnTheFrontEnd(stored: 1);
        var front = ScreenFrontEnd._pInstance!;
        Assert.Equal("Start", Focused);
        Assert.False(Navigator._pIsRingWanted);

        // The first press shows the ring where the focus is; the stick and D-pad move it.
        Pad(s, GamepadButton.DpadDown);
        // The focus was on Start before the press and is still there, so the first press is used
        // up on showing the ring and only the second one moves.
        Assert.True(Navigator._pRing!._pIsShown);
        Assert.Equal("Start", Focused);
        Pad(s, GamepadButton.DpadDown);
        Assert.Equal("Levels", Focused);
        // On the stick's vertical axis -1 is down. It goes back to zero before the next press, so
        // that a held stick cannot move the focus any further.
        s.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        s.Host.StepFrames(2);
        s.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        s.Host.StepFrames(2);
        Assert.Equal("Settings", Focused);
        Pad(s, GamepadButton.DpadUp);
        Assert.Equal("Levels", Focused);

        // A press goes through the UI as a tap: the button is clicked on the frame after the next.
        var levels = front._pLevelsPanel!;
        s.Engine.Input.SetGamepadButton(GamepadButton.FaceDown, true);
        s.Host.StepFrame();
        s.Engine.Input.SetGamepadButton(GamepadButton.FaceDown, false);
        // Only one frame has run since the button went down, so the panel must still be closed;
        // the two frames that follow complete the tap.
        Assert.False(levels.SceneObject.ActiveSelf);
        s.Host.StepFrames(2);
        Assert.True(levels.SceneObject.ActiveSelf, "LEVELS was pressed");
        // Rows count from zero, and the session was begun with a stored level of 1, so the current
        // level is the second row.
        Assert.True(s.RunUntil(() => levels.RowOf(1) is { _pButton: { } play } && Navigator._pFocusButton == play, 2), "the focus lands on the current level");

        // The screen beneath does not take the focus while the card is open.
        Pad(s, GamepadButton.DpadUp);
        Assert.Same(levels.RowOf(0)!._pButton, Navigator._pFocusButton);
        // More presses than the three levels have rows: the focus must end on Close and must not
        // leave the card for the buttons beneath it.
        for (var i = 0; i < 5; i++)
        {
            Pad(s, GamepadButton.DpadDown);
        }
        Assert.Equal("Close", Focused);
        Assert.True(Navigator._pFocusButton!.Transform.IsChildOf(levels.Transform));

        // B is the back button: the card closes, and the focus goes back to LEVELS.
        Pad(s, GamepadButton.FaceRight);
        Assert.False(levels.SceneObject.ActiveSelf);
        Assert.Equal("Levels", Focused);
        // Only the start scene has been loaded, so none of these presses has started a level by
        // accident.
        Assert.Equal(["Main"], s.Loads);
    }

    [Fact]
    public void TheSettingsPanelTakesTheFocusOnItsFirstSwitchAndEnterPressesIt()
    {
        using var s = OnTheFrontEnd();
        var front = ScreenFrontEnd._pInstance!;
        // The panel is opened through its handler and not by a press, so the focus has to find the
        // first switch without any help from the gamepad or keys.
        front.OnBtnSettingsPressed();
        s.Host.StepFrames(3);
        Assert.Equal("Sound", Focused);
        var before = front._pSoundText!.Value;
        Press(s, Key.Space);
        // The text beside the switch is compared before and after, so the test holds whichever way
        // the sound was set at the start.
        Assert.NotEqual(before, front._pSoundText.Value);
        Press(s, Key.DownArrow);
        Press(s, Key.DownArrow);
        Assert.Equal("Vibrate", Focused);
        Assert.True(front._pSettingsPanel!.ActiveSelf);
    }

    [Fact]
    public void ThePointerHidesTheRingAndAKeyBringsItBackWhereTheFocusIs()
    {
        using var s = OnTheFrontEnd();
        // The first press brings up the ring on Start and the second moves it to Levels.
        Press(s, Key.DownArrow);
        Press(s, Key.DownArrow);
        Assert.True(Navigator._pRing!._pIsShown);
        Assert.Equal("Levels", Focused);
        // The pointer is set twice with a frame between, so that the second position is a movement
        // from a place already seen.
        s.Engine.Input.SetMousePosition(new Vector2(10, 10));
        s.Host.StepFrame();
        s.Engine.Input.SetMousePosition(new Vector2(200, 300));
        s.Host.StepFrames(2);
        Assert.False(Navigator._pRing._pIsShown);
        Press(s, Key.UpArrow);
        Assert.True(Navigator._pRing._pIsShown);
        // The key that brings the ring back does not move the focus as well; had it done so, Up
        // would have gone to Start.
        Assert.Equal("Levels", Focused);
    }

    [Fact]
    public void InALevelTheStickSteersStartPausesAndThePauseCardHoldsTheFocus()
    {
        using var s = OnTheFrontEnd();
        // The focus rests on Start when the front end opens, so this press plays the level. During
        // the run no button has the focus, which leaves the stick free to steer.
        Pad(s, GamepadButton.FaceDown);
        Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));
        Assert.Null(Navigator._pFocusButton);
        var squad = GameController._pInstance!._pPlayerSquad!;
        // The position is taken before the stick moves, because only the sideways distance covered
        // in the 30 frames matters.
        var x = squad.Transform.Position.X;
        s.Engine.Input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        s.Host.StepFrames(30);
        s.Engine.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        Assert.True(squad.Transform.Position.X > x + 0.5f, "the stick steers the squad right");
        Assert.False(ScreenGame._pInstance!._pFtue!.ActiveSelf, "the stick takes the hint away as a key does");

        Pad(s, GamepadButton.Start);
        Assert.True(GamePause._pIsPaused);
        var pause = ScreenOverlayPause._pInstance!;
        // The focus is asked for only once the card has finished tweening in, as on the front end.
        Assert.True(s.RunUntil(() => pause is { _pIsShowing: true, _pIsTweening: false }, 2));
        s.Host.StepFrames(2);
        Assert.Equal("Resume", Focused);
        Pad(s, GamepadButton.DpadUp);
        Assert.Equal("Resume", Focused);
        Pad(s, GamepadButton.DpadDown);
        Pad(s, GamepadButton.DpadDown);
        Assert.Equal("Music", Focused);
        Pad(s, GamepadButton.Start);
        Assert.False(GamePause._pIsPaused, "Start again resumes");
    }

    [Fact]
    public void TheConfirmKeyPutsANoticeAwayBeforeItPressesAnything()
    {
        using var s = OnTheFrontEnd();
        s.Engine.Notices.Show("Your progress could not be saved.");
        Press(s, Key.Enter);
        Assert.Equal(0, s.Engine.Notices.Count);
        s.Host.StepFrames(3);
        // The first Enter has cleared the notice, and even after further frames no second scene
        // has been asked for, so that press did not reach PLAY as well.
        Assert.Equal(["Main"], s.Loads);
        Press(s, Key.Enter);
        Assert.True(s.RunUntil(() => s.Loads.Count == 2, 30), "the next Enter presses PLAY");
    }

    [Fact]
    public void ALoadThatFailsPutsTheFocusOnTheErrorCardsHome()
    {
        using var s = OnTheFrontEnd();
        var loading = ScreenLoading._pInstance!;
        // The loading screen is shown directly, without a load behind it. While it only waits, no
        // button has the focus; the error then brings up the one to go home with.
        Facades<ScreenFacade>.Instance!.ShowScreen(loading, true, true, null);
        Assert.True(s.RunUntil(() => loading is { _pIsShowing: true, _pIsTweening: false }, 5));
        Assert.Null(Navigator._pFocusButton);
        loading.ShowError("Lvl 9 could not be loaded: gone");
        s.Host.StepFrames(3);
        Assert.Equal("Home", Focused);
        Assert.True(Navigator._pFocusButton!.Transform.IsChildOf(loading.Transform), "nothing beneath the loading screen takes it");
    }
}
