using System.Numerics;
using Platform.Desktop;
using Platform.Navigation;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>
/// Checks the layout a player sees of one screen or panel in a real window: every button and every text (texts
/// inside a button count as the button) lies wholly on screen, no two of them overlap, each text's drawn lines fit
/// its rectangle, and no text is drawn smaller than <see cref="MinTextPixels"/>. What a mask clips (a list's rows
/// beyond its view) counts only for the part it shows. Give it the object whose subtree is the thing shown (a screen,
/// its safe area, an open panel) once its tweens have settled. <see cref="CheckFocusRing"/> checks the D-pad focus ring;
/// <see cref="CheckClearOfPlay"/> that a part of the in-game screen never covers the squad or a hazard.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>The window sizes every screen is checked at: portrait and landscape, small and full HD.</summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>The smallest text, in pixels, a player is expected to read.</summary>
    public const float MinTextPixels = 14f;

    // Rounding of the layout: rectangles this close count as touching, not overlapping or leaving.
    private const float Slack = 0.75f;

    /// <summary>One button or text as placed on screen, in pixels from the bottom left.</summary>
    public readonly record struct Item(string Path, Rect Rect, bool IsButton);

    /// <summary>The buttons and texts shown under <paramref name="root"/>, as last laid out: the parts of them their masks let show.</summary>
    public static List<Item> ItemsOf(Transform root)
    {
        var items = new List<Item>();
        foreach (var button in root.SceneObject.GetComponentsInChildren<Button>())
        {
            if (Shown(button) && VisibleRect(button) is { } rect)
            {
                items.Add(new Item(button.SceneObject.Path, rect, true));
            }
        }
        foreach (var text in root.SceneObject.GetComponentsInChildren<Text>())
        {
            if (Shown(text) && !string.IsNullOrEmpty(text.Value) && text.SceneObject.GetComponentInParent<Button>() == null && VisibleRect(text) is { } rect)
            {
                items.Add(new Item(text.SceneObject.Path, rect, false));
            }
        }
        return items;
    }

    /// <summary>
    /// Fails unless the focus ring is drawn round the focused button: the whole ring on screen, round all of the
    /// button that shows, standing out from it by no more than twice its margin.
    /// </summary>
    public static void CheckFocusRing(Window window, string what)
    {
        var screen = window.Engine.Screen;
        var bounds = new Rect(0, 0, screen.Width, screen.Height);
        var navigator = ScreenNavigator._pInstance ?? throw new Xunit.Sdk.XunitException("no screen navigator");
        var faults = new List<string>();
        var button = navigator._pFocusButton;
        var ring = navigator._pRing;
        if (button == null || ring == null || !ring._pIsShown || !ring._pRing!.SceneObject.ActiveInHierarchy)
        {
            faults.Add("no ring is shown round a focused button");
        }
        else
        {
            var ringRect = RectTransform.Of(ring._pRing.SceneObject).ScreenRect;
            var shown = VisibleRect(button) ?? default;
            var k = RectTransform.Of(ring.SceneObject).Canvas!.ScaleFactor;
            var most = 2f * FocusRing.MARGIN * k;
            if (ringRect.XMin < bounds.XMin - Slack || ringRect.YMin < bounds.YMin - Slack || ringRect.XMax > bounds.XMax + Slack || ringRect.YMax > bounds.YMax + Slack)
            {
                faults.Add($"the ring {ringRect} leaves the screen {bounds}");
            }
            if (ringRect.XMin > shown.XMin + Slack || ringRect.YMin > shown.YMin + Slack || ringRect.XMax < shown.XMax - Slack || ringRect.YMax < shown.YMax - Slack)
            {
                faults.Add($"the ring {ringRect} does not go round {button.SceneObject.Path} {shown}");
            }
            if (shown.XMin - ringRect.XMin > most || ringRect.XMax - shown.XMax > most || shown.YMin - ringRect.YMin > most || ringRect.YMax - shown.YMax > most)
            {
                faults.Add($"the ring {ringRect} stands far off {button.SceneObject.Path} {shown}");
            }
        }
        Assert.True(faults.Count == 0, $"{what} at {screen.Width} x {screen.Height}:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>The part of <paramref name="c"/>'s rectangle its masks let show, or null when they hide it all.</summary>
    private static Rect? VisibleRect(Component c)
    {
        var rt = RectTransform.Of(c.SceneObject);
        var rect = rt.ScreenRect;
        if (rt.ScreenClip is not { } clip)
        {
            return rect;
        }
        var visible = rect.Intersect(clip);
        return visible.Width > Slack && visible.Height > Slack ? visible : null;
    }

    /// <summary>Fails with every fault found in what <paramref name="root"/> shows, naming <paramref name="what"/> and the window size.</summary>
    public static void Check(Window window, Transform root, string what)
    {
        var screen = window.Engine.Screen;
        var bounds = new Rect(0, 0, screen.Width, screen.Height);
        var items = ItemsOf(root);
        var faults = new List<string>();
        if (!items.Exists(i => i.IsButton) && !items.Exists(i => !i.IsButton))
        {
            faults.Add("nothing is shown");
        }
        foreach (var item in items)
        {
            if (item.Rect.XMin < bounds.XMin - Slack || item.Rect.YMin < bounds.YMin - Slack ||
                item.Rect.XMax > bounds.XMax + Slack || item.Rect.YMax > bounds.YMax + Slack)
            {
                faults.Add($"{item.Path} {item.Rect} leaves the screen {bounds}");
            }
        }
        for (var a = 0; a < items.Count; a++)
        {
            for (var b = a + 1; b < items.Count; b++)
            {
                var overlap = items[a].Rect.Intersect(items[b].Rect);
                if (overlap.Width > Slack && overlap.Height > Slack)
                {
                    faults.Add($"{items[a].Path} {items[a].Rect} overlaps {items[b].Path} {items[b].Rect}");
                }
            }
        }
        CheckTexts(window, root, faults);
        Assert.True(faults.Count == 0, $"{what} at {screen.Width} x {screen.Height}:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>
    /// Fails when what <paramref name="root"/> shows (its drawn images and texts) covers any of the play the player must
    /// see: a member of the player's squad and, with <paramref name="hazards"/>, a wall, a saw, a cube or a hole in the
    /// road, each as the window last drew it through its camera, the world bend included.
    /// </summary>
    public static void CheckClearOfPlay(Window window, Transform root, string what, bool hazards = true)
    {
        var engine = window.Engine;
        var list = engine.RenderList;
        var screen = engine.Screen;
        var bounds = new Rect(0, 0, screen.Width, screen.Height);
        Assert.True(list.HasCamera, $"{what}: no camera draws the level");
        var shown = new List<Rect>();
        foreach (var graphic in root.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (Shown(graphic) && graphic.DrawnColor.A > 0.01f && VisibleRect(graphic) is { } rect)
            {
                shown.Add(rect);
            }
        }
        Assert.True(shown.Count > 0, $"{what}: nothing is shown");
        var play = new List<(string Path, Rect Rect)>();
        void AddDrawn(SceneObject obj)
        {
            foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>())
            {
                if (renderer.Enabled && renderer.SceneObject.ActiveInHierarchy && renderer.Mesh != PrimitiveMesh.Plane)
                {
                    var half = renderer.Mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
                    AddBox(renderer.SceneObject.Path, renderer.Transform.LocalToWorld, Vector3.Zero, half);
                }
            }
        }
        void AddBox(string path, Matrix4x4 world, Vector3 centre, Vector3 half)
        {
            if (DrawnRect(list, world, centre, half) is { } rect && rect.Intersect(bounds) is { Width: > Slack, Height: > Slack } on)
            {
                play.Add((path, on));
            }
        }
        var squad = GameController._pInstance?._pPlayerSquad;
        Assert.True(squad != null, $"{what}: no squad to keep clear of");
        AddDrawn(squad!.SceneObject);
        foreach (var member in squad._pCharacters)
        {
            if (!member.Transform.IsChildOf(squad.Transform))
            {
                AddDrawn(member.SceneObject);
            }
        }
        var squadParts = play.Count;
        Assert.True(squadParts > 0, $"{what}: the squad is not on screen");
        foreach (var hazard in engine.FindAll<Wall>().Cast<Component>().Concat(engine.FindAll<Saw>()).Concat(engine.FindAll<Cube>()))
        {
            if (hazards)
            {
                AddDrawn(hazard.SceneObject);
            }
        }
        foreach (var hole in engine.FindAll<NavAreaVolume>())
        {
            if (hazards && hole.Area == "Death")
            {
                AddBox(hole.SceneObject.Path, hole.Transform.LocalToWorld, hole.Center, hole.Size / 2f);
            }
        }
        var faults = new List<string>();
        foreach (var rect in shown)
        {
            foreach (var (path, drawn) in play)
            {
                var overlap = rect.Intersect(drawn);
                if (overlap.Width > Slack && overlap.Height > Slack)
                {
                    faults.Add($"{rect} covers {path} {drawn}");
                    break;
                }
            }
        }
        Assert.True(faults.Count == 0, $"{what} at {screen.Width} x {screen.Height}:\n  " + string.Join("\n  ", faults.Distinct()));
    }

    /// <summary>Where the window draws a box (in the space of <paramref name="world"/>), in pixels from the bottom left; null when it is behind the camera.</summary>
    private static Rect? DrawnRect(RenderList list, Matrix4x4 world, Vector3 centre, Vector3 half)
    {
        ref readonly var camera = ref list.Camera;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var bent = CurvedWorld.Apply(Vector3.Transform(corner, world), list.Bend);
            var clip = Vector4.Transform(new Vector4(bent, 1f), camera.ViewProjection);
            if (clip.W <= camera.Near)
            {
                return null;
            }
            var at = new Vector2((clip.X / clip.W + 1f) * 0.5f * list.Width, (clip.Y / clip.W + 1f) * 0.5f * list.Height);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>Each shown text's lines, measured as the window draws them, fit its rectangle at a readable size.</summary>
    private static void CheckTexts(Window window, Transform root, List<string> faults)
    {
        var measured = new HashSet<Text>();
        foreach (var command in window.Engine.UI.DrawList.Commands)
        {
            if (command.Kind != UiDrawKind.Text || command.Source is not Text text || !measured.Add(text) ||
                !text.Transform.IsChildOf(root) || !Shown(text))
            {
                continue;
            }
            var size = window.Host.MeasureText(command);
            var box = RectTransform.Of(text.SceneObject).ScreenRect;
            if (size.X > box.Width + 1f || size.Y > box.Height + 1f)
            {
                faults.Add($"{text.SceneObject.Path} \"{text.Value}\" needs {size.X:0} x {size.Y:0} px in {box.Width:0} x {box.Height:0}");
            }
            if (command.FontSize < MinTextPixels)
            {
                faults.Add($"{text.SceneObject.Path} \"{text.Value}\" is drawn at {command.FontSize:0.#} px");
            }
        }
    }

    private static bool Shown(Component c) =>
        c.Enabled && c.SceneObject.ActiveInHierarchy && RectTransform.Of(c.SceneObject) is { IsLaidOut: true, GroupAlpha: > 0.01f };
}
