/*
 * Runs the accessibility settings against a small test arena, and in one test against a whole
 * level. AccessSettings is static and keeps its values in the engine's preferences, so a test
 * creates its arena first, then writes settings and reads the effect back from the engine, the
 * captions, the materials or the card. Some settings are written before Start to see a scene come
 * up with them, others after it to see them change a running one. Input and sounds take effect
 * only as frames are stepped.
 */
using System.Numerics;
using TestKit;
using VelmoEngine;

namespace Game.Tests.Access;

/// <summary>
/// The accessibility settings: what they store and where, a bad stored key set aside for the default, the UI scale
/// kept in its steps, the captions of the sound cues (and none for the others), the colour-blind palette on a level's
/// characters and materials with its distances under simulated deficiencies, and the capture rows of the card.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class AccessTests
{
    /// <summary>
    /// Builds a caption display of three lines and wires it by hand; the callers add it before the
    /// arena starts. A line's object and its text share an index, and the lines begin inactive, so
    /// a line that shows was switched on by the component.
    /// </summary>
    private static Captions AddCaptions(Arena arena)
    {
        var obj = arena.Child("Captions");
        var captions = obj.AddComponent<Captions>();
        var lines = new SceneObject[3];
        var texts = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            lines[i] = arena.Child("Line " + (i + 1), obj.Transform);
            texts[i] = lines[i].AddComponent<Text>();
            lines[i].SetActive(false);
        }
        captions._lines = lines;
        captions._texts = texts;
        return captions;
    }

    /// <summary>
    /// Covers the round trip: set, store, lose the engine's copy, apply again. Bind gives null when
    /// it takes the binding.
    /// </summary>
    [Fact]
    public void TheSettingsAreStoredInTheAccessGroupAndAppliedToTheEngine()
    {
        using var arena = new Arena(controller: false, currency: false);
        arena.Start();
        Assert.Null(AccessSettings.Bind(InputAction.SteerLeft, Key.J));
        Assert.Null(AccessSettings.Bind(InputAction.Back, GamepadButton.LeftShoulder));
        AccessSettings.SetReducedMotion(true);
        AccessSettings.SetCaptions(true);
        AccessSettings.SetPalette(true);
        AccessSettings.SetUiScale(125);
        var prefs = arena.Engine.Prefs;
        Assert.Equal("J", prefs.GetString("access_KEY_STEERLEFT", ""));
        // Only steer left was rebound, yet steer right's key is stored too, so saving writes more
        // than the action that changed.
        Assert.Equal("D", prefs.GetString("access_KEY_STEERRIGHT", ""));
        Assert.Equal("LeftShoulder", prefs.GetString("access_PAD_BACK", ""));
        // Read through the group the key has no prefix; the "access_" in the names above is what
        // the group adds in the engine's preferences.
        Assert.Equal(125, AccessSettings.Group().GetInt(AccessSettings.UI_SCALE_KEY, 0));
        Assert.True(arena.Engine.ReducedMotion);

        // A fresh start reads them back.
        arena.Engine.ReducedMotion = false;
        // Puts the bindings back to their defaults while the preferences keep their values, so
        // what is found after Apply can only have come from storage.
        arena.Engine.Input.Bindings.Reset();
        AccessSettings.Apply();
        Assert.True(arena.Engine.ReducedMotion);
        Assert.True(AccessSettings._pCaptionsOn);
        Assert.Equal(Key.J, arena.Engine.Input.Bindings.KeyFor(InputAction.SteerLeft));
        Assert.Equal(GamepadButton.LeftShoulder, arena.Engine.Input.Bindings.ButtonFor(InputAction.Back));
    }

    /// <summary>
    /// NotAKey names no key, D is already steer right's key, and Escape is refused as well. In each
    /// case steer left stays on A, and loading goes on with a warning instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("NotAKey")]
    [InlineData("D")]
    public void AStoredKeyThatCannotServeLeavesTheDefaultWithAWarning(string stored)
    {
        using var arena = new Arena(controller: false, currency: false);
        arena.Start();
        AccessSettings.Group().SetString(AccessSettings.KeyKey(InputAction.SteerLeft), stored);
        AccessSettings.Apply();
        Assert.Equal(Key.A, arena.Engine.Input.Bindings.KeyFor(InputAction.SteerLeft));
        // The brackets matter for a short value: "[D]" matches only the quoted key, where a bare D
        // could match other words of the message.
        Assert.Contains(arena.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[" + stored + "]"));
    }

    /// <summary>
    /// The steps are 100, 125 and 150, and a stored value goes to the nearest: 137 is 12 from 125
    /// and 13 from 150, so it reads 125, while 140 reads 150. Values outside the range go to its
    /// nearer end. NextUiScale adds 25 and wraps from 150 to 100.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(137, 125)]
    [InlineData(140, 150)]
    [InlineData(400, 150)]
    [InlineData(-5, 100)]
    public void TheUiScaleIsReadInItsSteps(int stored, int read)
    {
        using var arena = new Arena(controller: false, currency: false);
        AccessSettings.Group().SetInt(AccessSettings.UI_SCALE_KEY, stored);
        Assert.Equal(read, AccessSettings._pUiScale);
        Assert.Equal(read == 150 ? 100 : read + 25, AccessSettings.NextUiScale(read));
    }

    /// <summary>
    /// VOICE and POP share one caption, as both tell of a runner joining. A null caption marks a
    /// group that is deliberately silent here, such as music or button presses.
    /// </summary>
    [Theory]
    [InlineData("WALL_BREAK", Captions.WALL_BREAKS)]
    [InlineData("VOICE", Captions.RUNNER_JOINS)]
    [InlineData("POP", Captions.RUNNER_JOINS)]
    [InlineData("WIN", Captions.LEVEL_WON)]
    [InlineData("CHEER", Captions.CROWD_CHEERS)]
    [InlineData("MUSIC", null)]
    [InlineData("RUN", null)]
    [InlineData("BUTTON_PRESS", null)]
    public void EachSoundCueHasItsCaptionAndTheOthersNone(string group, string? caption) => Assert.Equal(caption, Captions.CaptionOf(group));

    [Fact]
    public void ACaptionShowsWhileItsSoundPlaysAndAWhileAfterNewestAtTheBottom()
    {
        using var arena = new Arena().WithSound();
        var captions = AddCaptions(arena);
        arena.Start();
        AccessSettings.SetCaptions(true);
        Arena.Sound.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_WALL_BREAK);
        arena.Frame(2);
        Assert.Equal(Captions.WALL_BREAKS, captions.CaptionOn(0));
        Arena.Sound.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_POP);
        Arena.Sound.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_BUTTON_PRESS);
        arena.Frame(2);
        Assert.Equal(Captions.RUNNER_JOINS, captions.CaptionOn(0));
        Assert.Equal(Captions.WALL_BREAKS, captions.CaptionOn(1));
        Assert.Null(captions.CaptionOn(2));
        // The hold begins when a sound ends, so the test first waits, for at most 10 s, until
        // neither sound plays.
        arena.Until(() => !Arena.Plays(GlobalDefines.AUDIOGROUP_WALL_BREAK) && !Arena.Plays(GlobalDefines.AUDIOGROUP_POP), 10f, "the sounds end");
        Assert.True(captions.IsShowing(Captions.WALL_BREAKS), "held a moment after its sound");
        // The extra 0.1 s steps clearly past the end of the hold, so the check does not depend on
        // the exact frame.
        arena.Seconds(Captions.HOLD_SECONDS + 0.1f);
        Assert.Null(captions.CaptionOn(0));

        // A game over has no sound of its own but is captioned.
        arena.Game!.SwitchState(EGameState.GAME_OVER);
        arena.Frame(1);
        Assert.True(captions.IsShowing(Captions.SQUAD_LOST));
    }

    /// <summary>
    /// The setting is never touched, so this also proves that captions are off by default. The
    /// sound and the frame count are those that give a caption when the setting is on.
    /// </summary>
    [Fact]
    public void WithCaptionsOffNothingShows()
    {
        using var arena = new Arena().WithSound();
        var captions = AddCaptions(arena);
        arena.Start();
        Arena.Sound.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_WALL_BREAK);
        arena.Frame(2);
        Assert.Null(captions.CaptionOn(0));
    }

    /// <summary>
    /// The looping cheer keeps a captioned cue active throughout. The 30 frames before the
    /// measurement let the caption appear, so only the steady state is measured, and that must cost
    /// 0 bytes over the arena's whole frame.
    /// </summary>
    [Fact]
    public void CaptionsAllocateNothingWhileCuesPlay()
    {
        using var arena = new Arena().WithSound();
        AddCaptions(arena);
        arena.Start();
        AccessSettings.SetCaptions(true);
        Arena.Sound.PlayLoopingSFX(GlobalDefines.AUDIOGROUP_CHEER);
        arena.Frame(30);
        Assert.Equal(0, Allocations.SteadyBytes(() => arena.Frame(20)));
    }

    /// <summary>
    /// The palette is chosen before Start, so the characters must pick it up as they come to life.
    /// Colour is checked on the loaded Red and Blade materials and on a squad member's renderer.
    /// The marks go to loose runners and enemies, and a member's marker exists but stays off.
    /// </summary>
    [Fact]
    public void TheColourBlindPaletteMarksRunnersAndColoursTheSquadEnemiesAndHazards()
    {
        using var arena = new Arena();
        var loose = arena.AddLoose(new Vector3(0, 0, 6));
        var squad = arena.AddSquad(2, Vector3.Zero);
        arena.Place("Track/Enemy", new Vector3(4, 0, 8));
        AccessSettings.SetPalette(true);
        arena.Start();
        Assert.True(loose.SceneObject.Transform.Find("Marker")!.SceneObject.ActiveSelf, "a loose runner stands on its ring");
        Assert.True(arena.Engine.FindFirst<Enemy>()!.SceneObject.Transform.Find("Marker")!.SceneObject.ActiveSelf, "an enemy wears its crown");
        Assert.Equal(AccessPalette.COLOUR_BLIND.Enemy, arena.Engine.Resources.Load<Material>("Materials/Red")!.Color);
        Assert.Equal(AccessPalette.COLOUR_BLIND.Hazard, arena.Engine.Resources.Load<Material>("Materials/Blade")!.Color);
        var member = squad.SceneObject.GetComponentInChildren<Character>()!;
        Assert.Equal(AccessPalette.COLOUR_BLIND.Squad, member._pRenderer!.Material.Color);
        Assert.False(member.SceneObject.Transform.Find("Marker")!.SceneObject.ActiveSelf, "members carry no ring");
    }

    /// <summary>
    /// The marker is found but inactive, so the palette switches it on rather than creating it.
    /// </summary>
    [Fact]
    public void TheStandardPaletteShowsNoMarks()
    {
        using var arena = new Arena();
        var loose = arena.AddLoose(new Vector3(0, 0, 6));
        arena.Start();
        Assert.False(loose.SceneObject.Transform.Find("Marker")!.SceneObject.ActiveSelf);
        Assert.Equal(AccessPalette.STANDARD.Enemy, arena.Engine.Resources.Load<Material>("Materials/Red")!.Color);
    }

    /// <summary>
    /// Table gives a printable table and the least distance between the four colours. Two checks
    /// are needed: being better than the standard palette would mean little if both were poor, so
    /// the least distance must also be above 50.
    /// </summary>
    [Fact]
    public void TheColourBlindPaletteKeepsTheFourKindsApartUnderEveryDeficiencyBetterThanTheStandardOne()
    {
        static (string, float) Table(AccessPalette.Colours p)
        {
            // Takes only the red, green and blue parts; alpha plays no role in the distances.
            static Vector3 V(Color c) => new(c.R, c.G, c.B);
            return ColourVision.Table([("squad", V(p.Squad)), ("runner", V(p.Runner)), ("enemy", V(p.Enemy)), ("hazard", V(p.Hazard))]);
        }
        var (table, least) = Table(AccessPalette.COLOUR_BLIND);
        var (_, standardLeast) = Table(AccessPalette.STANDARD);
        Assert.True(least > 50f, "the palette's colours stay far apart:\n" + table);
        Assert.True(least > standardLeast, $"the colour-blind palette's least distance {least} beats the standard {standardLeast}");
    }

    /// <summary>
    /// Neither setting may touch the game's rules, so the bot has to reach an equal result with
    /// each of them on as with both off.
    /// </summary>
    [Fact]
    public void ReducedMotionAndTheColourBlindPaletteLeaveALevelPlayedTheSame()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        LevelResult Play(bool palette, bool motion)
        {
            // Both settings are set on each run, even when off, so no run depends on what the one
            // before left behind.
            using var run = new LevelRun(assets, "Lvl 1", 1f / 60f, prepare: () =>
            {
                AccessSettings.SetPalette(palette);
                AccessSettings.SetReducedMotion(motion);
            });
            return run.PlayBot(90f, untilResult: true);
        }
        var plain = Play(false, false);
        Assert.True(plain.Won);
        // The same run twice shows that the level plays out the same each time. Without that, the
        // two comparisons after it would prove nothing.
        Assert.Equal(plain, Play(false, false));
        Assert.Equal(plain, Play(false, true));
        Assert.Equal(plain, Play(true, false));
    }

    /// <summary>
    /// A row's button starts the wait, and the next key or pad button is read when a frame is
    /// stepped. A free key is bound; a taken one is refused with the name of the action that holds
    /// it.
    /// </summary>
    [Fact]
    public void TheCardBindsAKeyPressedAfterItsRowAndRefusesOneAlreadyBound()
    {
        using var arena = new Arena(controller: false, currency: false);
        var obj = arena.Child("Access");
        var card = obj.AddComponent<AccessPanel>();
        var message = arena.Child("Message", obj.Transform).AddComponent<Text>();
        card._messageText = message;
        arena.Start();
        var input = arena.Engine.Input;

        card.OnBtnSteerRightPressed();
        Assert.True(card._pIsCapturing);
        input.PressKey(Key.L);
        arena.Frame(1);
        // Released so that pressing L again for the next row counts as a new press.
        input.ReleaseKey(Key.L);
        Assert.False(card._pIsCapturing);
        Assert.Equal("Steer right is now L.", card._pMessage);
        Assert.Equal(Key.L, input.Bindings.KeyFor(InputAction.SteerRight));

        // L was given to steer right a moment ago, so Confirm cannot have it and keeps Space. The
        // check therefore runs against the current bindings, not the defaults.
        card.OnBtnConfirmPressed();
        input.PressKey(Key.L);
        arena.Frame(1);
        Assert.Equal("L is already Steer right", card._pMessage);
        Assert.Equal(Key.Space, input.Bindings.KeyFor(InputAction.Confirm));

        // Pad rows go through the same refusal: FaceDown, shown to the player as PAD BOTTOM,
        // already serves Confirm.
        card.OnBtnPadBackPressed();
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.FaceDown, true);
        arena.Frame(1);
        Assert.Equal("PAD BOTTOM is already Confirm", card._pMessage);

        // A click elsewhere cancels the wait.
        card.OnBtnBackPressed();
        // Both the card and the input must stop waiting, or the next key press would still be
        // taken as a binding. The message names the key that Back keeps.
        input.PressMouseButton(0);
        arena.Frame(1);
        Assert.False(card._pIsCapturing);
        Assert.False(input.IsCapturing);
        Assert.Equal("Back stays BACKSPACE.", card._pMessage);
    }
}
