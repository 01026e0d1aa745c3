using System.Numerics;

namespace Platform.Rendering.Particles;

/// <summary>One live particle of a particle system, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;

    /// <summary>Size now: the start size times the size over life.</summary>
    public float Size;

    public Color StartColor;

    /// <summary>Colour now: the start colour times the colour over life.</summary>
    public Color Color;

    /// <summary>Turn in radians: about the view axis for billboards, about <see cref="Axis"/> for spinning quads.</summary>
    public float Rotation;

    /// <summary>Radians per second.</summary>
    public float AngularSpeed;

    /// <summary>Unit axis a spinning quad turns about.</summary>
    public Vector3 Axis;

    /// <summary>Age over lifetime, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
