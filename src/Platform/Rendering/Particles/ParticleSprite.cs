namespace Platform.Rendering.Particles;

/// <summary>What is drawn on each particle's quad.</summary>
public enum ParticleSprite
{
    /// <summary>The whole quad: a flake of confetti when the quad is oblong.</summary>
    Square,

    /// <summary>A round spot with a soft edge.</summary>
    Disc,

    /// <summary>A coin: a disc with a raised rim and a shine.</summary>
    Coin,
}
