using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z), with +X to the right of the picture and +Y up.
/// The engine draws through its main camera: the enabled base camera tagged "MainCamera" with the highest depth,
/// or, when none is tagged, the enabled base camera with the highest depth; then the overlay cameras of its stack
/// draw over that picture. An overlay camera in no drawn stack draws nothing.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 1000f;

    [NonSerialized] private CameraOverlays? _stack;

    /// <summary>The main camera of the current engine, or null when no camera is enabled.</summary>
    public static Camera? Main => Engine.Current?.MainCamera;

    /// <summary>Vertical field of view in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0f and < 180f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is an angle in degrees above 0 and below 180.");
    }

    /// <summary>Distance of the near clip plane, above 0.</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The near clip plane must be a distance above 0.");
    }

    /// <summary>Distance of the far clip plane; it is kept beyond the near plane when the matrices are made.</summary>
    public float FarClipPlane
    {
        get => _far;
        set => _far = value > 0f && !float.IsNaN(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The far clip plane must be a distance above 0.");
    }

    /// <summary>The colour the picture is cleared to before drawing; with a sky, the colour at the horizon and of the fog.</summary>
    public Color ClearColor { get; set; } = new(0.42f, 0.62f, 0.85f);

    /// <summary>A flat clear colour, or a sky gradient from <see cref="SkyColor"/> overhead to the clear colour at the horizon.</summary>
    public CameraBackground Background { get; set; } = CameraBackground.SolidColor;

    /// <summary>The sky's colour straight overhead.</summary>
    public Color SkyColor { get; set; } = new(0.22f, 0.48f, 0.92f);

    /// <summary>Drawing priority among cameras: the higher depth wins the main camera.</summary>
    public float Depth { get; set; }

    /// <summary>Whether the camera draws its own picture (base) or only inside a base camera's stack (overlay).</summary>
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>The overlay cameras this camera draws over its picture while it is a base camera.</summary>
    public CameraOverlays Stack => _stack ??= new CameraOverlays(this);

    /// <summary>Bit mask of the object layers this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var screen = Engine?.Screen;
            return screen == null || screen.Height <= 0 ? 1f : screen.Width / (float)screen.Height;
        }
    }

    /// <summary>World to camera space: X right, Y up, Z forward (row vectors: camera = world * matrix).</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix(Transform.Position, Transform.Rotation);

    /// <summary>Camera space to clip space, depth from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(_fieldOfView, Aspect, _near, _far);

    /// <summary>
    /// Screen position of a world point: X pixels from the left, Y pixels from the bottom, Z its distance in front
    /// of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var (width, height) = ScreenSize();
        if (MathF.Abs(clip.W) < 1e-12f)
        {
            return new Vector3(width / 2f, height / 2f, view.Z);
        }
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, view.Z);
    }

    /// <summary>The world point at screen position X, Y (pixels from the bottom left) and distance Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (width, height) = ScreenSize();
        var ndcX = width > 0 ? screen.X / width * 2f - 1f : 0f;
        var ndcY = height > 0 ? screen.Y / height * 2f - 1f : 0f;
        var tanY = MathF.Tan(_fieldOfView * MathX.Deg2Rad / 2f);
        var view = new Vector3(ndcX * tanY * Aspect * screen.Z, ndcY * tanY * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The view matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>
    /// Perspective projection for camera space with Z forward (row vectors), depth -1 at <paramref name="near"/>
    /// and 1 at <paramref name="far"/>; a far plane not beyond the near one is moved just past it.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (far <= near)
        {
            far = near + 1e-3f;
        }
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathX.Deg2Rad / 2f);
        var m = new Matrix4x4
        {
            M11 = f / (aspect > 0f ? aspect : 1f),
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.RenderRegistry.Add(this);
    }

    protected override void OnDisable()
    {
        Engine?.RenderRegistry.Remove(this);
        base.OnDisable();
    }

    private (int Width, int Height) ScreenSize()
    {
        var screen = Engine?.Screen;
        return screen == null ? (0, 0) : (screen.Width, screen.Height);
    }
}
