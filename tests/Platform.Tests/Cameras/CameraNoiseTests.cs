/*
 * Checks the camera shake that CameraNoise adds on top of a virtual camera's pose. Each test steps
 * a CameraRig frame by frame and compares the main camera with the virtual camera's transform,
 * which stays at rest. The shake scales with AmplitudeGain and is repeatable by Seed. Under
 * ReducedMotion it still moves the main transform but is kept out of the drawn pose, so the two
 * are read separately.
 */
using System.Numerics;

namespace Platform.Tests.Cameras;

public class CameraNoiseTests
{
    [Fact]
    public void ANoiseGainOfZeroLeavesThePose()
    {
        using var rig = new CameraRig();
        var camera = rig.Virtual("Follow", new Vector3(1, 5, -7), new Vector3(15, 10, 0), 10);
        var noise = camera.SceneObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        // Equality is exact and checked on each frame, so even a tiny leftover shake at zero gain
        // would fail.
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Frames(1);
            Assert.Equal(new Vector3(1, 5, -7), rig.Main.Position);
            Assert.Equal(camera.Transform.Rotation, rig.Main.Rotation);
        }
    }

    [Fact]
    public void AGainShakesThePoseSmoothlyWithinItsAmplitudeAndFadesBackToRest()
    {
        using var rig = new CameraRig();
        var rest = new Vector3(1, 5, -7);
        var camera = rig.Virtual("Follow", rest, new Vector3(15, 10, 0), 10);
        var noise = camera.SceneObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0.75f;
        var largest = 0f;
        var largestStep = 0f;
        var turned = 0f;
        // Starts at rest, so the first frame's step is measured as well and a jump at the onset is
        // caught.
        var last = rest;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Frames(1);
            var p = rig.Main.Position;
            largest = MathF.Max(largest, Vector3.Distance(p, rest));
            largestStep = MathF.Max(largestStep, Vector3.Distance(p, last));
            turned = MathF.Max(turned, CameraRig.Angle(rig.Main.Rotation, camera.Transform.Rotation));
            last = p;
        }
        // The farthest the shake can reach: the length of the per-axis amplitudes, scaled by the
        // gain. The lower bound of a fifth of it proves that the noise really moves the camera,
        // and the small margin on the upper bound absorbs rounding.
        var reach = (noise.PositionAmplitude * 0.75f).Length();
        Assert.True(largest > reach * 0.2f, $"the shake moved only {largest}");
        Assert.True(largest <= reach + 1e-4f);
        Assert.True(turned > 0.1f);
        // Smooth: no frame jumps by more than a fraction of the shake.
        Assert.True(largestStep < reach * 0.5f, $"a frame jumped {largestStep}");
        // The transform itself never shakes: only the shown pose does.
        Assert.Equal(rest, camera.Transform.Position);

        // Turning the gain to zero brings back the exact rest position on the next frame, with no
        // drift left over.
        noise.AmplitudeGain = 0f;
        rig.Frames(1);
        Assert.Equal(rest, rig.Main.Position);
    }

    [Fact]
    public void WithReducedMotionTheShakeIsNotDrawnButTheCameraStillMovesForWhatSteersByIt()
    {
        using var rig = new CameraRig();
        var rest = new Vector3(1, 5, -7);
        var camera = rig.Virtual("Follow", rest, new Vector3(15, 10, 0), 10);
        var noise = camera.SceneObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0.75f;
        rig.T.Engine.ReducedMotion = true;
        var shaken = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Frames(1);
            // What is drawn stays still in both the brain's pose and the render list, while the
            // main transform is measured separately below.
            Assert.Equal(rest, rig.Brain.DrawnPose.Position);
            Assert.Equal(camera.Transform.Rotation, rig.Brain.DrawnPose.Rotation);
            Assert.Equal(rest, rig.T.Engine.RenderList.Camera.Position);
            shaken = MathF.Max(shaken, Vector3.Distance(rig.Main.Position, rest));
        }
        Assert.True(shaken > 0.01f, "the camera's transform shakes as before, so play is the same");
        rig.T.Engine.ReducedMotion = false;
        rig.Frames(1);
        // Once the setting is off, the drawn camera matches the main transform again within one
        // frame.
        Assert.Equal(rig.Main.Position, rig.T.Engine.RenderList.Camera.Position);
        Assert.NotEqual(rest, rig.Brain.DrawnPose.Position);
    }

    [Fact]
    public void TheSameSeedGivesTheSameShake()
    {
        // Builds a fresh rig for each call so that time starts from the same point; the seed is
        // then the one thing that differs between runs.
        float[] Run(int seed)
        {
            using var rig = new CameraRig();
            var camera = rig.Virtual("Cam", Vector3.Zero, Vector3.Zero, 10);
            var noise = camera.SceneObject.AddComponent<CameraNoise>();
            noise.Seed = seed;
            var xs = new float[30];
            for (var i = 0; i < xs.Length; i++)
            {
                rig.Frames(1);
                xs[i] = rig.Main.Position.X;
            }
            return xs;
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }
}
