namespace Platform.Rendering.Particles;

/// <summary>Where particles start and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, within the shape angle of the object's up (+Y); radius 0 is a point.</summary>
    Cone,

    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,

    /// <summary>From inside a box of the shape size, along the object's up (+Y) within the shape angle.</summary>
    Box,
}
