using System.Numerics;

namespace Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost graphic under <paramref name="screenPoint"/> (pixels, Y up) that takes the pointer: a raycast
    /// target, in a group that blocks raycasts, inside its clip; screen-space canvases before world-space ones.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, out UiRaycastHit hit)
    {
        for (var i = _orderCount - 1; i >= 0; i--)
        {
            var canvas = _order[i];
            if (canvas.ResolvedPass != LayoutPass || !ScreenPointToCanvasPoint(canvas, screenPoint, out var p))
            {
                continue;
            }
            var items = canvas.Items;
            for (var j = canvas.ItemCount - 1; j >= 0; j--)
            {
                ref readonly var item = ref items[j];
                if (Hits(item, p))
                {
                    hit = new UiRaycastHit(item.Graphic, canvas, p);
                    return true;
                }
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Every graphic under the point that takes the pointer, topmost first, added to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = _orderCount - 1; i >= 0; i--)
        {
            var canvas = _order[i];
            if (canvas.ResolvedPass != LayoutPass || !ScreenPointToCanvasPoint(canvas, screenPoint, out var p))
            {
                continue;
            }
            for (var j = canvas.ItemCount - 1; j >= 0; j--)
            {
                if (Hits(canvas.Items[j], p))
                {
                    results.Add(new UiRaycastHit(canvas.Items[j].Graphic, canvas, p));
                }
            }
        }
    }

    /// <summary>
    /// The screen point (pixels, Y up) in <paramref name="canvas"/>'s units: divided by the scale factor on a
    /// screen-space canvas; on a world-space one, where the event camera's ray meets the canvas's plane (false when
    /// it misses the plane or there is no camera).
    /// </summary>
    public static bool ScreenPointToCanvasPoint(Canvas canvas, Vector2 screenPoint, out Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.RootCanvas;
        if (root.IsScreenSpace)
        {
            var k = root.ResolvedScaleFactor > 0f ? root.ResolvedScaleFactor : 1f;
            canvasPoint = screenPoint / k;
            return true;
        }
        if (ScreenPointToPlane(root, screenPoint, root.EventCameraOrMain, out var world))
        {
            var local = root.Transform.InverseTransformPoint(world);
            canvasPoint = new Vector2(local.X, local.Y);
            return true;
        }
        canvasPoint = default;
        return false;
    }

    /// <summary>
    /// The world point on the plane of <paramref name="rect"/>'s canvas under a screen point: for a screen-space
    /// canvas the pixel position itself (Z 0); for a world-space one where <paramref name="camera"/>'s ray (the
    /// canvas's event camera when null) meets the plane. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.Canvas ?? rect.GetComponentInParent<Canvas>();
        if (canvas == null || canvas.RootCanvas.IsScreenSpace)
        {
            worldPoint = new Vector3(screenPoint, 0f);
            return true;
        }
        var root = canvas.RootCanvas;
        return ScreenPointToPlane(root, screenPoint, camera ?? root.EventCameraOrMain, out worldPoint);
    }

    /// <summary>The screen point relative to <paramref name="rect"/>'s pivot, in its own units; false when it misses the canvas's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.Canvas;
        if (canvas == null || !ScreenPointToCanvasPoint(canvas, screenPoint, out var p))
        {
            localPoint = default;
            return false;
        }
        var s = rect.ResolvedScale;
        localPoint = new Vector2(s.X != 0f ? (p.X - rect.ResolvedOrigin.X) / s.X : 0f, s.Y != 0f ? (p.Y - rect.ResolvedOrigin.Y) / s.Y : 0f);
        return true;
    }

    /// <summary>Whether the screen point lies inside <paramref name="rect"/> as last laid out (and inside its clip).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var canvas = rect.Canvas;
        if (canvas == null || !rect.IsLaidOut || !ScreenPointToCanvasPoint(canvas, screenPoint, out var p))
        {
            return false;
        }
        return rect.CanvasRect.Contains(p) && (!rect.ResolvedHasClip || rect.ResolvedClip.Contains(p));
    }

    private static bool Hits(in UiItem item, Vector2 p) =>
        item.BlocksRaycasts && item.Graphic.RaycastTarget && item.Graphic.Enabled && !item.Graphic.IsDestroyed &&
        item.Rect.Contains(p) && (!item.HasClip || item.Clip.Contains(p));

    private static bool ScreenPointToPlane(Canvas root, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        world = default;
        if (camera == null)
        {
            return false;
        }
        var eye = camera.Transform.Position;
        var through = camera.ScreenToWorldPoint(new Vector3(screenPoint, 1f));
        var direction = through - eye;
        var t = root.Transform;
        var normal = t.Forward;
        var denominator = Vector3.Dot(normal, direction);
        if (MathF.Abs(denominator) < 1e-9f)
        {
            return false;
        }
        var distance = Vector3.Dot(t.Position - eye, normal) / denominator;
        if (distance <= 0f)
        {
            return false;
        }
        world = eye + direction * distance;
        return true;
    }
}
