using System.Numerics;

namespace Platform.UI;

/// <summary>A graphic under a screen point: the graphic, its canvas, and the point in that canvas's units.</summary>
public readonly struct UiRaycastHit
{
    public UiRaycastHit(Graphic graphic, Canvas canvas, Vector2 canvasPoint)
    {
        Graphic = graphic;
        Canvas = canvas;
        CanvasPoint = canvasPoint;
    }

    /// <summary>The graphic hit.</summary>
    public Graphic Graphic { get; }

    /// <summary>The canvas it was drawn in.</summary>
    public Canvas Canvas { get; }

    /// <summary>The screen point in the canvas's units.</summary>
    public Vector2 CanvasPoint { get; }

    /// <summary>The object of the graphic hit, where event handlers are looked up.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}
