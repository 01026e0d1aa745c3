namespace Platform.Rendering;

/// <summary>
/// The overlay cameras a base camera draws over its picture, in order. Only enabled cameras set to
/// <see cref="CameraRenderType.Overlay"/> are drawn; others stay listed but are skipped.
/// </summary>
public sealed class CameraOverlays
{
    private readonly Camera _owner;
    private readonly List<Camera> _cameras = new();

    internal CameraOverlays(Camera owner) => _owner = owner;

    /// <summary>Number of cameras listed.</summary>
    public int Count => _cameras.Count;

    /// <summary>The listed camera at <paramref name="index"/>, in drawing order.</summary>
    public Camera this[int index] => _cameras[index];

    /// <summary>Adds <paramref name="camera"/> at the end (drawn last, on top); a camera already listed stays where it is.</summary>
    public void Add(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (ReferenceEquals(camera, _owner))
        {
            throw new ArgumentException("A camera cannot be in its own stack; stack it on another base camera.", nameof(camera));
        }
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    /// <summary>Takes <paramref name="camera"/> out; false when it was not listed.</summary>
    public bool Remove(Camera? camera) => camera != null && _cameras.Remove(camera);

    /// <summary>Whether <paramref name="camera"/> is listed.</summary>
    public bool Contains(Camera? camera) => camera != null && _cameras.Contains(camera);

    /// <summary>Whether <paramref name="camera"/> is drawn as part of this stack: listed, an overlay and enabled.</summary>
    public bool Draws(Camera? camera) =>
        camera != null && camera.RenderType == CameraRenderType.Overlay && camera.IsActiveAndEnabled && _cameras.Contains(camera);
}
