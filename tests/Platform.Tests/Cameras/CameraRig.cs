/*
 * Sets up the scene the camera tests share: the constructor builds the main camera on a new
 * TestHost, Virtual adds cameras, Frames advances the host, and Dispose ends it.
 */
using System.Numerics;

namespace Platform.Tests.Cameras;

/// <summary>A main camera with a brain, and virtual cameras placed around it.</summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig()
    {
        var main = new SceneObject("Main Camera", T.Engine) { Tag = Camera.MainCameraTag };
        Camera = main.AddComponent<Camera>();
        Brain = main.AddComponent<CameraBrain>();
    }

    public TestHost T { get; } = new();

    public Camera Camera { get; }

    public CameraBrain Brain { get; }

    public Transform Main => Camera.Transform;

    public VirtualCamera Virtual(string name, Vector3 position, Vector3 euler, int priority, bool enabled = true, float fov = 60f)
    {
        var obj = new SceneObject(name, T.Engine);
        // Inactive while it is set up, so the camera first becomes active with its final pose,
        // priority and enabled state.
        obj.SetActive(false);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fov;
        camera.Enabled = enabled;
        obj.SetActive(true);
        return camera;
    }

    public void Frames(int count) => T.Host.StepFrames(count);

    /// <summary>
    /// The absolute value treats q and -q as the same rotation, and the cap at 1 keeps rounding
    /// from making Acos return NaN.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathX.Rad2Deg;

    public void Dispose() => T.Dispose();
}
