namespace Platform.Rendering.Particles;

/// <summary>How each particle's quad is turned.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera, turned about the view axis by the particle's rotation.</summary>
    Billboard,

    /// <summary>A flat quad turning in space about the particle's own axis, lit by the sun as it turns.</summary>
    Spinning,
}
