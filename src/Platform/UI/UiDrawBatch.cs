using System.Numerics;

namespace Platform.UI;

/// <summary>The commands of one canvas, in drawing order, and where they go: the window, or a rectangle in the world.</summary>
public struct UiDrawBatch
{
    /// <summary>The canvas drawn.</summary>
    public Canvas Canvas;

    /// <summary>Whether the batch is a world-space rectangle (drawn into a texture of <see cref="TextureWidth"/> × <see cref="TextureHeight"/>).</summary>
    public bool WorldSpace;

    /// <summary>Index of the batch's first command.</summary>
    public int First;

    /// <summary>Number of commands.</summary>
    public int Count;

    /// <summary>World-space batches: canvas units to world (row vectors).</summary>
    public Matrix4x4 CanvasToWorld;

    /// <summary>World-space batches: the canvas's rectangle in canvas units, which the texture covers.</summary>
    public Rect CanvasRect;

    /// <summary>World-space batches: texture width in pixels.</summary>
    public int TextureWidth;

    /// <summary>World-space batches: texture height in pixels.</summary>
    public int TextureHeight;
}
