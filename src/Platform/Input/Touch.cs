using System.Numerics;

namespace Platform.Input;

/// <summary>One finger on the screen in one frame. Positions are pixels from the bottom left of the screen.</summary>
public struct Touch
{
    /// <summary>Stable number of the finger while it stays down.</summary>
    public int FingerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 DeltaPosition { get; set; }

    /// <summary>Seconds since the last frame.</summary>
    public float DeltaTime { get; set; }

    public TouchPhase Phase { get; set; }

    /// <summary>Taps in quick succession at about the same place, this one included.</summary>
    public int TapCount { get; set; }

    public override readonly string ToString() => $"Touch {FingerId} {Phase} at {Position}";
}
