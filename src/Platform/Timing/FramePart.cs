namespace Platform.Timing;

/// <summary>A part of a frame's time.</summary>
public enum FramePart
{
    /// <summary>The whole frame.</summary>
    Total,

    /// <summary>The engine's frame without drawing: hooks, physics, routines, audio.</summary>
    Engine,

    /// <summary>Drawing the render list and the GUI, and showing the picture.</summary>
    Drawing,

    /// <summary>Waiting to keep to the target frame rate.</summary>
    Waiting,
}
