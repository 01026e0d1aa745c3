/*
 * Turns the latest layout into a drawing order and a list of draw commands. SortCanvases runs at
 * the end of Layout and fills _order from the canvases that pass placed; FillDrawList then walks
 * _order, opens one batch per canvas and asks its visible graphics to add their commands. Raycasts
 * read the same _order, so a change to Before alters both what is painted on top and what takes
 * the pointer. Item rectangles arrive in canvas units and leave in target pixels.
 */
using System.Numerics;

namespace Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>The largest side of a world-space canvas's texture, in pixels.</summary>
    public const int MaxWorldTextureSize = 4096;

    /// <summary>
    /// Only the first _orderCount entries belong to the latest pass; the array doubles when full
    /// and is refilled from the start.
    /// </summary>
    private Canvas[] _order = new Canvas[16];
    private int _orderCount;

    /// <summary>
    /// Laid-out canvases in drawing order: world-space ones (farthest first), then screen-space ones by sorting order.
    /// A screen-space camera canvas whose camera does not draw this frame is left out (and takes no pointer).
    /// </summary>
    internal ReadOnlySpan<Canvas> DrawOrder => _order.AsSpan(0, _orderCount);

    private void FillDrawList()
    {
        var list = DrawList;
        list.Clear();
        for (var i = 0; i < _orderCount; i++)
        {
            var canvas = _order[i];
            var root = canvas.RootCanvas;
            // The ref points into the list's batch array, which a later BeginBatch may reallocate,
            // so this batch must be ended before the next one begins.
            ref var batch = ref list.BeginBatch(canvas);
            float k;
            Vector2 offset;
            if (root.RenderMode == CanvasRenderMode.WorldSpace)
            {
                var rootRect = RectTransform.Of(root.SceneObject).ResolvedLocalRect;
                k = root.PixelsPerUnit;
                // A width of 10 units at 1000 pixels per unit asks for 10000, is clamped to 4096,
                // and lowers k to 409.6 or less below. The lower bound gives an empty canvas one
                // pixel.
                var width = Math.Clamp((int)MathF.Ceiling(rootRect.Width * k), 1, MaxWorldTextureSize);
                var height = Math.Clamp((int)MathF.Ceiling(rootRect.Height * k), 1, MaxWorldTextureSize);
                // A canvas too big for the largest texture is drawn at a lower density rather than cut off.
                k = MathF.Min(k, MathF.Min(width / MathF.Max(rootRect.Width, 1e-6f), height / MathF.Max(rootRect.Height, 1e-6f)));
                batch.WorldSpace = true;
                batch.CanvasRect = rootRect;
                batch.CanvasToWorld = root.Transform.LocalToWorld;
                batch.TextureWidth = width;
                batch.TextureHeight = height;
                // The local rectangle can start at negative coordinates, so its minimum is
                // subtracted to put that corner at pixel (0, 0).
                offset = rootRect.Min;
            }
            else
            {
                k = root.ResolvedScaleFactor;
                offset = Vector2.Zero;
            }
            var items = canvas.Items;
            for (var j = 0; j < canvas.ItemCount; j++)
            {
                ref readonly var item = ref items[j];
                // Zero alpha only stops drawing: Hits does not test it, so such an item can still
                // take the pointer.
                if (item.Alpha <= 0f || !EngineObject.Exists(item.Graphic))
                {
                    continue;
                }
                var state = new UiDrawState(ToTarget(item.Rect, offset, k), ToTarget(item.Clip, offset, k), item.HasClip, k, item.Alpha);
                if (state.HasClip && (state.Clip.Width <= 0f || state.Clip.Height <= 0f))
                {
                    continue;
                }
                // Commands added before a graphic throws stay in the batch, and the remaining
                // graphics are still drawn.
                try
                {
                    item.Graphic.AddCommands(list, state);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e);
                }
            }
            list.EndBatch(ref batch);
        }
    }

    private static Rect ToTarget(Rect r, Vector2 offset, float k) => new((r.X - offset.X) * k, (r.Y - offset.Y) * k, r.Width * k, r.Height * k);

    /// <summary>Orders the laid-out canvases for drawing; raycasts walk the same order backwards.</summary>
    private void SortCanvases()
    {
        _orderCount = 0;
        var camera = _engine.MainCamera;
        var eye = camera != null ? camera.Transform.Position : Vector3.Zero;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.ResolvedPass != LayoutPass || !c.RootCanvas.IsDrawnByItsCamera)
            {
                continue;
            }
            if (_orderCount == _order.Length)
            {
                Array.Resize(ref _order, _order.Length * 2);
            }
            // Insertion sort: stable, and the list is short and mostly in order already.
            var at = _orderCount++;
            // With sorting orders 0 and 5 placed, a 2 moves past the 5 and stops after the 0.
            while (at > 0 && Before(c, _order[at - 1], eye))
            {
                _order[at] = _order[at - 1];
                at--;
            }
            _order[at] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b, Vector3 eye)
    {
        var aWorld = a.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
        var bWorld = b.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld)
        {
            return aWorld;
        }
        // Canvases under one world-space root share its distance, so they are ordered by the rules
        // below.
        if (aWorld && a.RootCanvas != b.RootCanvas)
        {
            var da = Vector3.DistanceSquared(a.RootCanvas.Transform.Position, eye);
            var db = Vector3.DistanceSquared(b.RootCanvas.Transform.Position, eye);
            if (da != db)
            {
                return da > db;
            }
        }
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder < b.SortingOrder;
        }
        // Layout numbers a parent canvas before those nested in it, so at equal sorting orders the
        // nested one is drawn on top.
        return a.TraversalIndex < b.TraversalIndex;
    }
}
