/*
 * Steps an arena frame by frame to check two camera helpers: the rig that follows the squad and
 * the label that turns with the camera. The rig is compared with a lerp worked out by hand, and
 * must hold still before the run, after game over and without a squad.
 */
using System.Numerics;

namespace Game.Tests.Cameras;

/// <summary>The follow rig and the labels that face the camera.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class CameraComponentTests
{
    [Fact]
    public void TheFollowRigEasesTowardsTheSquadOnlyWhileTheGameRuns()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(2, new Vector3(0f, 0f, 6f));
        var rig = arena.Child("Rig").AddComponent<FollowCamera>();
        rig._followSpeed = 6f;
        rig._rotateSpeed = 2f;
        arena.Start();
        // The squad stands 6 units ahead, so a rig that followed before the run would have left
        // the origin by now.
        arena.Seconds(1f);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        arena.Run();
        var before = rig.Transform.Position;
        arena.Frame();
        // One frame closes Step * 6 of the gap. The target is read after the frame, when the squad
        // may have moved on a little, hence the 0.02 tolerance.
        var expected = Vector3.Lerp(before, squad.Transform.Position, Arena.Step * 6f);
        Assert.True(Vector3.Distance(expected, rig.Transform.Position) < 0.02f, $"rig at {rig.Transform.Position}, expected {expected}");
        arena.Seconds(2f);
        // Easing trails a moving target, so the rig has to be near the squad, not on it.
        Assert.True(Vector3.Distance(squad.Transform.Position, rig.Transform.Position) < 1.5f);
        arena.Game!.SwitchState(EGameState.GAME_OVER);
        var stopped = rig.Transform.Position;
        arena.Seconds(0.5f);
        Assert.Equal(stopped, rig.Transform.Position);
    }

    [Fact]
    public void WithoutASquadTheRigStaysPut()
    {
        using var arena = new Arena();
        var rig = arena.Child("Rig").AddComponent<FollowCamera>();
        arena.Start().Run();
        arena.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void ALabelFacesTheWayTheCameraLooksAndFindsACameraThatComesLater()
    {
        using var arena = new Arena();
        var label = arena.Child("Label");
        label.Transform.Position = new Vector3(3f, 2f, 10f);
        label.AddComponent<UILookAtCamera>();
        arena.Start();
        // A frame with no camera at all must pass and leave the label unturned.
        arena.Frame();
        Assert.Equal(Quaternion.Identity, label.Transform.Rotation);
        var camera = new SceneObject("Main Camera", arena.Engine) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(35f, -20f, 0f));
        arena.Frame();
        // Forward directions are the same, not opposite: the label copies the camera's orientation
        // instead of aiming at its position. A dot product of 0.9999 allows about 0.8 degrees.
        Assert.True(Vector3.Dot(label.Transform.Forward, camera.Transform.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(label.Transform.Up, camera.Transform.Up) > 0.9999f);
    }
}
