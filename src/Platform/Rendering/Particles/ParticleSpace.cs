namespace Platform.Rendering.Particles;

/// <summary>Which space particles move in once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>The system's object: particles move along with it.</summary>
    Local,

    /// <summary>The world: particles stay where they were emitted while the object moves on.</summary>
    World,
}
