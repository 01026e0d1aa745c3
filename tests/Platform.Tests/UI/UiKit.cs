using System.Numerics;

namespace Platform.Tests.UI;

/// <summary>A headless host with a 540 × 960 screen (half the reference size) and helpers to build and poke UI.</summary>
internal sealed class UiKit : IDisposable
{
    public UiKit(int width = 540, int height = 960)
    {
        Test = new TestHost(step: 1f / 64f);
        Engine.Screen.SetSize(width, height);
    }

    public TestHost Test { get; }

    public Engine Engine => Test.Engine;

    public InputState Input => Engine.Input;

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name, Engine);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
            RectTransform.Of(obj).Stretch();
        }
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public EventSystem EventSystem() => new SceneObject("EventSystem", Engine).AddComponent<EventSystem>();

    /// <summary>An element under <paramref name="parent"/> with the given anchors, pivot, position and size.</summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent.Engine!);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = RectTransform.Of(obj);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of <paramref name="size"/> at <paramref name="position"/> from its parent's centre.</summary>
    public static RectTransform Centred(string name, Component parent, Vector2 position, Vector2 size) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Centred(name, parent, position, size).SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = Image(name, parent, position, size);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>Screen pixels (Y up) of a canvas point on a canvas scaled by <paramref name="scale"/>.</summary>
    public static Vector2 Px(Vector2 canvasPoint, float scale = 0.5f) => canvasPoint * scale;

    /// <summary>Screen pixels of the centre of an element, as last laid out.</summary>
    public static Vector2 CentreOf(Component c) => RectTransform.Of(c.SceneObject).ScreenRect.Center;

    public void Frame(int frames = 1) => Test.Host.StepFrames(frames);

    public void Press(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.PressMouseButton(0);
        Frame();
    }

    public void MoveTo(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Frame();
    }

    public void Release()
    {
        Input.ReleaseMouseButton(0);
        Frame();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void Dispose() => Test.Dispose();
}
