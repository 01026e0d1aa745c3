namespace Platform.Cameras;

/// <summary>Places the <see cref="VirtualCamera"/> on its object on a <see cref="DollyPath"/>, at a path position.</summary>
public sealed class TrackedDolly : Component
{
    /// <summary>The path the camera rides.</summary>
    public DollyPath? Path { get; set; }

    /// <summary>Where on the path the camera stands, in waypoint units (clamped or wrapped by the path).</summary>
    public float PathPosition { get; set; }

    /// <summary>Moves the object to the path's point at the current path position.</summary>
    internal void Place()
    {
        if (Path != null && EngineObject.Exists(Path))
        {
            Transform.Position = Path.EvaluatePosition(PathPosition);
        }
    }
}
