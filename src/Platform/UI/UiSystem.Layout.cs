/*
 * Walks the object tree under each active root canvas and turns anchored, scaled and grouped
 * elements into flat rectangles in canvas units. Layout seeds a NodeState per root, and Visit
 * recurses depth first, refining its own copy of that state and writing the results to
 * RectTransforms, graphics and the canvas's item list. Results carry the current LayoutPass
 * number, so readers such as Raycast can tell fresh data from data left by an earlier pass.
 * SortCanvases runs last, once the visited canvases have their traversal indexes.
 */
using System.Numerics;

namespace Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Next canvas index in this pass. The walk is depth first, so a canvas gets a lower number
    /// than the canvases nested in it.
    /// </summary>
    private int _traversal;

    /// <summary>What an element hands down to its children while laying out.</summary>
    private struct NodeState
    {
        /// <summary>
        /// The element's pivot in canvas units; Local is measured from here, before Scale is
        /// applied.
        /// </summary>
        public Vector2 Origin;
        public Vector2 Scale;
        public Rect Local;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public Rect Clip;
        public bool HasClip;
        /// <summary>
        /// The nearest enabled canvas at or above the element, which receives its graphics' items.
        /// </summary>
        public Canvas Canvas;
    }

    /// <summary>Places every element of every enabled root canvas, recording rectangles, opacity, input state and clipping.</summary>
    public void Layout()
    {
        // Raising the number makes all earlier results stale at once, so skipped canvases and
        // elements need no clearing.
        LayoutPass++;
        _traversal = 0;
        var screen = _engine.Screen;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // Nested canvases are reached through their root's walk; starting from them here would
            // place them twice.
            if (!canvas.IsActiveAndEnabled || canvas.FindParentCanvas() != null)
            {
                continue;
            }
            var rt = RectTransform.Of(canvas.SceneObject);
            var state = new NodeState
            {
                Origin = Vector2.Zero,
                Scale = Vector2.One,
                Alpha = 1f,
                Interactable = true,
                Blocks = true,
                Canvas = canvas,
            };
            if (canvas.IsScreenSpace)
            {
                var k = canvas.ScaleFactorFor(screen.Width, screen.Height);
                canvas.ResolvedScaleFactor = k;
                // Pixels become canvas units: a 1920 x 1080 screen at factor 2 gives a 960 x 540
                // root rectangle.
                state.Local = new Rect(0f, 0f, screen.Width / k, screen.Height / k);
            }
            else
            {
                // Must be set before BeginCanvas, which copies the root's factor.
                canvas.ResolvedScaleFactor = 1f;
                var size = rt.SizeDelta;
                state.Local = new Rect(-size * rt.Pivot, size);
            }
            BeginCanvas(canvas, canvas);
            Visit(canvas.Transform, state, isRoot: true);
        }
        SortCanvases();
    }

    private void BeginCanvas(Canvas canvas, Canvas root)
    {
        // Only the count is reset; readers stop at ItemCount, so older entries beyond it are
        // ignored.
        canvas.ItemCount = 0;
        canvas.ResolvedPass = LayoutPass;
        canvas.ResolvedRoot = root;
        canvas.ResolvedScaleFactor = root.ResolvedScaleFactor;
        canvas.TraversalIndex = _traversal++;
    }

    /// <summary>
    /// The state is passed by value, so what an element changes reaches its descendants but not its
    /// siblings. The stack arguments count only when stacked is true.
    /// </summary>
    private void Visit(Transform transform, NodeState state, bool isRoot, bool stacked = false, Vector2 stackPivot = default, float stackScale = 1f)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }
        var components = obj.Components;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        Canvas? nested = null;
        var hidden = false;
        StackLayout? stack = null;
        // One scan gathers the layout components; where several of a kind are enabled, the first
        // wins.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup g when g.Enabled:
                    group ??= g;
                    break;
                case RectMask m when m.Enabled:
                    mask ??= m;
                    break;
                case Canvas c when !isRoot:
                    // A nested canvas switched off hides what it holds, without deactivating anything.
                    hidden |= !c.Enabled;
                    nested ??= c.Enabled ? c : null;
                    break;
                case StackLayout l when l.Enabled:
                    stack ??= l;
                    break;
            }
        }

        // The root keeps the rectangle Layout gave it.
        if (rt != null && !isRoot)
        {
            Rect local;
            Vector2 pivot;
            var scale = transform.LocalScale;
            var by = new Vector2(scale.X, scale.Y);
            if (stacked)
            {
                // Placed by the stack above: its own size, where the stack put its pivot, at the stack's scale.
                var size = Vector2.Abs(rt.SizeDelta);
                local = new Rect(-size * rt.Pivot, size);
                pivot = stackPivot;
                by *= stackScale;
            }
            else
            {
                local = rt.Place(state.Local, out pivot);
            }
            // The pivot is in the parent's units, so the origin moves before the scale changes.
            // With parent origin (100, 50), scale 2 and pivot (10, 5), the origin becomes (120,
            // 60).
            state.Origin += state.Scale * pivot;
            state.Scale *= by;
            state.Local = local;
        }
        // Leaving before anything is recorded keeps the old pass number on this whole branch, so
        // Raycast passes over the canvas.
        if (hidden)
        {
            return;
        }
        if (nested != null)
        {
            // Origin, scale, opacity and clip carry on unchanged, so a nested canvas shares its
            // root's units.
            BeginCanvas(nested, state.Canvas.RootCanvas);
            state.Canvas = nested;
        }
        if (group != null)
        {
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha;
                state.Interactable = group.Interactable;
                state.Blocks = group.BlocksRaycasts;
            }
            else
            {
                // Groups combine downwards: 0.5 inside 0.5 gives 0.25, and one parent that refuses
                // input refuses it for all below unless a group ignores its parents.
                state.Alpha *= group.Alpha;
                state.Interactable &= group.Interactable;
                state.Blocks &= group.BlocksRaycasts;
            }
        }

        var rect = CanvasRectOf(state);
        if (rt != null)
        {
            rt.ResolvedOrigin = state.Origin;
            rt.ResolvedScale = state.Scale;
            rt.ResolvedLocalRect = state.Local;
            rt.ResolvedCanvas = state.Canvas;
            rt.ResolvedPass = LayoutPass;
            rt.ResolvedAlpha = state.Alpha;
            rt.ResolvedInteractable = state.Interactable;
            rt.ResolvedBlocksRaycasts = state.Blocks;
            rt.ResolvedClip = state.Clip;
            rt.ResolvedHasClip = state.HasClip;
        }

        // Added before the children are visited, so children come later in the list; Raycast reads
        // it backwards and finds them first.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.Enabled)
            {
                graphic.ResolvedAlpha = state.Alpha;
                graphic.ResolvedPass = LayoutPass;
                state.Canvas.AddItem(new UiItem
                {
                    Graphic = graphic,
                    Rect = rect,
                    Clip = state.Clip,
                    HasClip = state.HasClip,
                    Alpha = state.Alpha,
                    BlocksRaycasts = state.Blocks,
                });
            }
        }

        // Applied after the element's own items were added, so a mask clips its descendants but
        // not graphics on its own object. Padding is scaled to canvas units by the smaller axis:
        // scale (2, 3) multiplies it by 2.
        if (mask != null)
        {
            var area = rect.Expand(mask.Padding * MathF.Min(MathF.Abs(state.Scale.X), MathF.Abs(state.Scale.Y)));
            state.Clip = state.HasClip ? state.Clip.Intersect(area) : area;
            state.HasClip = true;
        }
        var children = transform.Children;
        if (stack != null)
        {
            // Must precede the loop, which reads the placements back by child index; a child
            // without one is placed by its own anchors.
            stack.Arrange(state.Local, children);
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (stack != null && stack.Placement(i, out var at, out var by))
            {
                Visit(children[i], state, isRoot: false, stacked: true, at, by);
            }
            else
            {
                Visit(children[i], state, isRoot: false);
            }
        }
    }

    private static Rect CanvasRectOf(in NodeState state) =>
        Rect.MinMax(state.Origin + state.Scale * state.Local.Min, state.Origin + state.Scale * state.Local.Max);
}
