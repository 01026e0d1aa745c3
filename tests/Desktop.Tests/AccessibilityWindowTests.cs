/*
 * Drives the game through its own window and checks what a player would feel or see. Each test
 * opens a window on a fresh data folder, walks the menus or presses play directly, steps frames,
 * then reads both game state and screenshots. The two key-driven tests share a route:
 * OpenCardByKeys leaves the focus on the card's first row, and PlayByKeys must start from that
 * open card because it counts Escapes and arrow presses. Navigation is checked against the focused
 * button's name at nearly each stop, so a changed menu order fails there instead of pressing a
 * wrong button later. Sample turns world positions into picture colours for the palette test.
 */
using System.Numerics;
using TestKit;
using VelmoEngine;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The accessibility settings used in the real window through the X server's keys: a steering key moved to J steers
/// the squad (and A no longer does), a key already bound is refused with its reason; with reduced motion the camera
/// stays still as a wall breaks (two pictures compared, and against the shake once motion is back); captions show at a
/// pick-up and a wall break; and a level drawn in the colour-blind palette keeps its four kinds apart under simulated
/// red-green and blue-yellow deficiencies. The camera compared is the pose the picture is drawn from.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AccessibilityWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// A null screen gives false, and so does one still tweening, so waiting on this means the
    /// screen has settled before keys are sent to it.
    /// </summary>
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    /// <summary>
    /// _pExists is asked first, so the instance is not dereferenced while no level is loaded, for
    /// instance on the front end.
    /// </summary>
    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    private static ScreenNavigator Navigator => ScreenNavigator._pInstance!;

    private static string? Focused => Navigator._pFocusButton?.SceneObject.Name;

    /// <summary>
    /// The newly created data folder keeps bindings, palette and level progress of one test out of
    /// the next. With realInput false the test calls the game directly instead of sending X keys.
    /// </summary>
    private static Window Open(bool realInput = true)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-access-data-").FullName;
        return Window.Open(null, "squadrush-access-tests", ["--data-dir", data], realInput: realInput);
    }

    /// <summary>From the front end, with the arrows and Enter: SETTINGS, then KEYS AND DISPLAY; the card's first row has the focus.</summary>
    private static AccessPanel OpenCardByKeys(Window window, XInput x)
    {
        // Keys sent before the front end has settled could be lost, so the walk starts only then.
        // Three Downs have to land on Settings, which the assertion confirms before Enter is
        // pressed.
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        x.Key("Down");
        x.Key("Down");
        x.Key("Down");
        Assert.Equal("Settings", Focused);
        x.Key("Return");
        window.Until(() => Focused == "Sound", 60);
        foreach (var next in new[] { "Music", "Vibrate", "Access" })
        {
            x.Key("Down");
            Assert.Equal(next, Focused);
        }
        x.Key("Return");
        // Focus on Steer Left shows that the card is open and ready; callers count their Down
        // presses from this row.
        window.Until(() => Focused == "Steer Left", 60);
        return ScreenFrontEnd._pInstance!._pAccessPanel!;
    }

    /// <summary>Closes the card and the settings with Escape and starts PLAY with Enter.</summary>
    private static void PlayByKeys(Window window, XInput x)
    {
        // One Escape closes the card and the next closes the settings, which returns the focus to
        // the Settings button. Two Ups from there reach Start, so a changed button order breaks
        // this count.
        x.Key("Escape");
        x.Key("Escape");
        window.Frames(2);
        Assert.Equal("Settings", Focused);
        x.Key("Up");
        x.Key("Up");
        Assert.Equal("Start", Focused);
        x.Key("Return");
        window.Until(Running, 900);
    }

    /// <summary>Enter on the focused row: the card waits for a key once the press lands.</summary>
    private static void Capture(Window window, XInput x)
    {
        x.Key("Return");
        // The next key must not be sent before capturing has begun, or it would act as ordinary
        // menu input instead of becoming the new binding.
        window.Until(() => ScreenFrontEnd._pInstance!._pAccessPanel!._pIsCapturing, 10);
    }

    /// <summary>
    /// Keeps a key down across the given frames, as steering needs. The two frames after the
    /// release let the key-up reach the game, so the key does not leak into the next measurement.
    /// </summary>
    private static void Hold(Window window, string keysym, int frames)
    {
        XInput.KeyDown(keysym);
        window.Frames(frames);
        XInput.KeyUp(keysym);
        window.Frames(2);
    }

    /// <summary>
    /// Checks a rebinding at each level where it could fail: the live bindings, the card's message
    /// and label, the stored setting, and finally the squad's sideways movement in a running level.
    /// </summary>
    [XInputFact]
    public void ARemappedKeySteersAndAKeyBoundTwiceIsRefused()
    {
        using var window = Open();
        var x = XInput.For(window);
        var card = OpenCardByKeys(window, x);
        var bindings = window.Engine.Input.Bindings;

        // Steer left moves to J.
        Capture(window, x);
        Assert.Equal(AccessPanel.PressMessage(InputAction.SteerLeft, false), card._pMessage);
        window.Shot("access-card-waiting");
        x.Key("j");
        window.Until(() => !card._pIsCapturing, 10);
        // The binding table is read as well as the card's text, since a correct label alone would
        // not prove that input follows it.
        Assert.Equal(Key.J, bindings.KeyFor(InputAction.SteerLeft));
        Assert.Equal("Steer left is now J.", card._pMessage);
        Assert.Equal("STEER LEFT: J", card.SceneObject.Transform.Find("Panel/Steer Left/Label")!.SceneObject.GetComponent<Text>()!.Value);

        // J again for steer right is refused, and so is Enter, which always confirms; the key stays D.
        x.Key("Down");
        Assert.Equal("Steer Right", Focused);
        Capture(window, x);
        x.Key("j");
        window.Until(() => !card._pIsCapturing, 10);
        Assert.Equal("J is already Steer left", card._pMessage);
        Assert.Equal(Key.D, bindings.KeyFor(InputAction.SteerRight));
        // Enter opened this capture and is now offered as the candidate key, so the refusal also
        // shows that a confirming key is taken by the wait rather than pressing the row again.
        Capture(window, x);
        x.Key("Return");
        window.Until(() => !card._pIsCapturing, 10);
        Assert.Equal("ENTER is always Confirm", card._pMessage);
        // Escape while waiting cancels the wait and leaves the card open.
        Capture(window, x);
        x.Key("Escape");
        window.Until(() => !card._pIsCapturing, 10);
        Assert.Equal("Steer right stays D.", card._pMessage);
        Assert.True(card.SceneObject.ActiveSelf);
        window.Frames(2);
        window.Shot("access-card-refused");
        // Read back from the settings group, this shows the new key was stored and not merely
        // applied to the running engine.
        Assert.Equal("J", AccessSettings.Group().GetString(AccessSettings.KeyKey(InputAction.SteerLeft), null));

        PlayByKeys(window, x);
        var squad = GameController._pInstance!._pPlayerSquad!;
        var start = squad.Transform.Position.X;
        Hold(window, "a", 30);
        // A small tolerance stands in for no steering: the released A key may leave the squad at
        // most 0.05 from where it started.
        Assert.InRange(squad.Transform.Position.X - start, -0.05f, 0.05f);
        Hold(window, "j", 30);
        var moved = squad.Transform.Position.X - start;
        Assert.True(moved < -0.4f, "J steers left, moved " + moved);
        Hold(window, "d", 40);
        // Measured against the place J left the squad, not the start: if moved is -0.6, D has to
        // bring the offset above -0.2.
        Assert.True(squad.Transform.Position.X - start > moved + 0.4f, "D still steers right");
    }

    /// <summary>
    /// Records two wall breaks in one run, the first with reduced motion and the second without, so
    /// the stillness is judged against a real shake from the same level and camera.
    /// </summary>
    [XInputFact]
    public void WithReducedMotionTheCameraStaysStillAtAWallBreakAndCaptionsShowTheSounds()
    {
        using var window = Open();
        var x = XInput.For(window);
        var card = OpenCardByKeys(window, x);
        // Walks down row by row to Motion, checking each name, because Enter on a neighbouring row
        // would start a capture or change another setting.
        foreach (var next in new[] { "Steer Right", "Confirm", "Back", "Pad Confirm", "Pad Back", "Palette", "Motion" })
        {
            x.Key("Down");
            Assert.Equal(next, Focused);
        }
        x.Key("Return");
        window.Until(() => window.Engine.ReducedMotion, 10);
        x.Key("Down");
        Assert.Equal("Captions", Focused);
        x.Key("Return");
        window.Until(() => AccessSettings._pCaptionsOn, 10);
        Assert.True(window.Engine.ReducedMotion);
        Assert.True(AccessSettings._pCaptionsOn);
        window.Shot("access-card-motion-captions-on");
        PlayByKeys(window, x);

        var captions = window.Engine.FindFirst<Captions>()!;
        var noise = window.Engine.FindWithTag(GameController.FOLLOW_CAMERA_TAG)!.GetComponent<Platform.Cameras.CameraNoise>()!;
        var brain = window.Engine.MainCamera!.GetComponent<Platform.Cameras.CameraBrain>()!;
        string? pickupShot = null, wallShot = null;
        var stillness = new List<(float Moved, double Pixels)>();
        using (var steering = new KeySteering(window.Engine))
        {
            var lastGain = 0f;
            // Stops after two measured breaks, when the level ends, or after 3600 frames. The
            // assertions after the loop then fail if a caption picture or a break is missing.
            for (var i = 0; i < 60 * 60 && Running() && stillness.Count < 2; i++)
            {
                steering.Frame();
                window.StepFrame();
                if (pickupShot == null && captions.IsShowing(Captions.RUNNER_JOINS))
                {
                    pickupShot = window.Shot("caption-runner-joins");
                }
                // A wall piece breaks: the shake starts at full gain.
                var gain = noise.AmplitudeGain;
                // Catches only the frame where the gain rises to full: it is there now and was
                // below on the last reading. The 1e-4 margin absorbs float rounding, and a gain
                // that stays at full is not counted as another break.
                if (gain >= GameController.SHAKE_GAIN - 1e-4f && lastGain < GameController.SHAKE_GAIN - 1e-4f)
                {
                    var pose = brain.DrawnPose;
                    var before = window.Shot("wall-break-" + stillness.Count + "-a");
                    window.Frames(3);
                    var after = window.Shot("wall-break-" + stillness.Count + "-b");
                    var now = brain.DrawnPose;
                    // Adds the distance travelled to the angle turned in radians. The angle is
                    // twice the arc cosine of the quaternions' dot product: 0.02 radians gives cos
                    // 0.01, and doubling 0.01 restores it. Abs is needed because a quaternion and
                    // its negative are the same rotation, and Min keeps rounding above 1 from
                    // producing NaN.
                    var moved = Vector3.Distance(pose.Position, now.Position) + (MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(pose.Rotation, now.Rotation)))) * 2f);
                    using (var a = new Png(before))
                    using (var b = new Png(after))
                    {
                        // Only the top 45 percent of the picture is compared, the sky and horizon,
                        // because the ground and the running squad change between the shots even
                        // with a still camera.
                        stillness.Add((moved, Png.MeanDifference(a, b, topFraction: 0.45)));
                    }
                    Assert.True(captions.IsShowing(Captions.WALL_BREAKS), "the wall break is captioned");
                    wallShot ??= after;
                    // The next wall shakes with motion back on, for comparison.
                    AccessSettings.SetReducedMotion(false);
                }
                // Read again here because measuring a break steps three more frames; the gain from
                // before them would be out of date for the next comparison.
                lastGain = noise.AmplitudeGain;
            }
        }
        Assert.NotNull(pickupShot);
        Assert.NotNull(wallShot);
        Assert.Equal(2, stillness.Count);
        File.WriteAllText(Path.Combine(window.Shots, "wall-break-stillness.txt"), string.Join("\n", stillness));
        output.WriteLine($"camera moved {stillness[0].Moved:0.0000} with reduced motion, {stillness[1].Moved:0.0000} without; " +
                         $"sky and horizon changed {stillness[0].Pixels:0.00} and {stillness[1].Pixels:0.00} per channel");
        Assert.True(stillness[0].Moved < 0.01f, "the camera stays still with reduced motion: " + stillness[0].Moved);
        // The bound grows with the first reading: 0.002 with reduced motion demands more than 0.02
        // without it. The added 0.01 keeps the check meaningful when the first reading is zero.
        Assert.True(stillness[1].Moved > 5 * stillness[0].Moved + 0.01f, "without it the break shakes the camera: " + stillness[1].Moved);
        Assert.True(stillness[0].Pixels < stillness[1].Pixels, "the picture shakes less with reduced motion");
    }

    /// <summary>
    /// Collects one colour for each of four kinds from a played level, then requires the smallest
    /// distance in the colour table to exceed 20.
    /// </summary>
    [DisplayFact]
    public void ALevelInTheColourBlindPaletteKeepsSquadRunnersEnemiesAndHazardsApartUnderEveryDeficiency()
    {
        using var window = Open(realInput: false);
        AccessSettings.SetPalette(true);
        // Level 2 has loose runners, enemies and a saw near its start.
        VelmoEngine.SaveData.SaveDataFacade.SetInt(LevelController.SAVE_KEY, 1);
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        window.Until(Running, 900);
        var engine = window.Engine;
        var squad = GameController._pInstance!._pPlayerSquad!;
        // Confirms that the palette reached the loaded material, so the colours sampled below do
        // come from the colour-blind set.
        Assert.Equal(AccessPalette.COLOUR_BLIND.Enemy, engine.Resources.Load<Material>("Materials/Red")!.Color);
        var kinds = new Dictionary<string, Vector3>();
        using (var bot = new KeySteering(engine))
        {
            for (var i = 0; i < 60 * 40 && Running() && kinds.Count < 4; i++)
            {
                bot.Frame();
                window.StepFrame();
                // A picture is taken on one frame in twenty, at most 120 over the 2400 frames,
                // which limits the slow screenshots while leaving each kind many chances to come
                // into view.
                if (i % 20 != 0)
                {
                    continue;
                }
                using var shot = new Png(window.Shot("palette-" + i));
                Sample(kinds, "squad", shot, engine, squad.SceneObject.GetComponentsInChildren<Character>().Select(c => c.Transform.Position + new Vector3(0, 0.8f, 0)));
                Sample(kinds, "runner", shot, engine, engine.FindAll<Character>().Where(c => c._pCurrentState == Character.EState.WAITING)
                    .Select(c => c.Transform.Position + new Vector3(0, 0.8f, 0)));
                Sample(kinds, "enemy", shot, engine, engine.FindAll<Enemy>().Select(e => e.Transform.Position + new Vector3(0, 1.6f, 0)));
                Sample(kinds, "hazard", shot, engine, engine.FindAll<Saw>().Select(s => s._pBlade!.Position));
            }
        }
        Assert.Equal(4, kinds.Count);
        var (table, least) = ColourVision.Table(kinds.Select(k => (k.Key, k.Value)).ToList());
        output.WriteLine(table);
        File.WriteAllText(Path.Combine(window.Shots, "palette-distances.txt"), table);
        Assert.True(least > 20f, "every pair stays clearly apart under every vision:\n" + table);
    }

    // The median colour of a small patch round the nearest on-screen point of a kind, once per kind.
    private static void Sample(Dictionary<string, Vector3> kinds, string kind, Png shot, Engine engine, IEnumerable<Vector3> points)
    {
        // The first sample of a kind is final, so the loop can stop once the dictionary holds four
        // entries.
        if (kinds.ContainsKey(kind))
        {
            return;
        }
        var camera = engine.MainCamera!;
        // Nearest first, since a close object covers more pixels and the patch is likelier to lie
        // wholly on it. If no point qualifies, nothing is stored and a later picture tries again.
        foreach (var point in points.OrderBy(p => Vector3.DistanceSquared(p, camera.Transform.Position)))
        {
            var screen = camera.WorldToScreenPoint(point);
            var px = (int)screen.X;
            // Screen Y counts from the bottom but picture rows count from the top: in a picture
            // 720 high, Y 0 becomes row 719.
            var py = shot.Height - 1 - (int)screen.Y;
            // Skips points behind or almost at the camera and those beyond depth 30. The
            // four-pixel border keeps the patch, which reaches two pixels each way, inside the
            // picture.
            if (screen.Z <= 0.5f || screen.Z > 30f || px < 4 || py < 4 || px >= shot.Width - 4 || py >= shot.Height - 4)
            {
                continue;
            }
            var patch = new List<Vector3>();
            for (var dy = -2; dy <= 2; dy++)
            {
                for (var dx = -2; dx <= 2; dx++)
                {
                    var (r, g, b) = shot.At(px + dx, py + dy);
                    patch.Add(new Vector3(r, g, b) / 255f);
                }
            }
            // Sorts the 25 pixels by the sum of their channels and takes number 12, the middle
            // one. That is a colour really present, where an average could blend outline or
            // background into it.
            var sorted = patch.OrderBy(c => c.X + c.Y + c.Z).ToList();
            kinds[kind] = sorted[sorted.Count / 2];
            return;
        }
    }
}
