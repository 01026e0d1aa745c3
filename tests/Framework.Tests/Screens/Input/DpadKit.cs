using VelmoEngine;

namespace Framework.Tests.Screens.Input;

/// <summary>A screen for D-pad tests: a list of elements, a depth, blocking and scrolling flags, and a journal of focus calls.</summary>
internal sealed class FakeScreen(string name, int depth = 0, bool blocking = false) : DpadUI.IScreen
{
    public readonly List<FakeElement> Elements = new();

    public string Name { get; } = name;

    public List<string>? Journal { get; set; }

    public int Depth { get; set; } = depth;

    public bool Blocking { get; set; } = blocking;

    public bool ScrollsHorizontally { get; set; }

    public bool ScrollsVertically { get; set; }

    public int? BlockingElementDepth { get; set; }

    public FakeElement? Initial { get; set; }

    /// <summary>Adds an element with its rectangle given by its centre and size (pixels, Y up).</summary>
    public FakeElement Add(string name, float x, float y, float w = 100, float h = 50, int depth = 0)
    {
        var e = new FakeElement(name, this, new Rect(x - w / 2, y - h / 2, w, h), depth) { Journal = Journal };
        Elements.Add(e);
        return e;
    }

    int DpadUI.IScreen._pElementCount => Elements.Count;

    DpadUI.IElement DpadUI.IScreen.GetElement(int i) => Elements[i];

    DpadUI.IElement? DpadUI.IScreen._pInitialFocusElement => Initial;

    int DpadUI.IScreen._pDepth => Depth;

    bool DpadUI.IScreen._pIsBlocking => Blocking;

    bool DpadUI.IScreen._pIsScrollingHorizontal => ScrollsHorizontally;

    bool DpadUI.IScreen._pIsScrollingVertical => ScrollsVertically;

    bool DpadUI.IScreen.GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = BlockingElementDepth ?? 0;
        return BlockingElementDepth.HasValue;
    }

    void DpadUI.IScreen.OnElementGainedFocus(DpadUI.IElement element) => Journal?.Add(Name + " gained " + ((FakeElement)element).Name);

    void DpadUI.IScreen.OnElementLostFocus(DpadUI.IElement element) => Journal?.Add(Name + " lost " + ((FakeElement)element).Name);
}

/// <summary>An element for D-pad tests with a settable rectangle; <see cref="Rect"/> is what it reports after its next refresh.</summary>
internal sealed class FakeElement(string name, FakeScreen screen, Rect rect, int depth) : DpadUI.IElement
{
    private Rect _reported = rect;

    public string Name { get; } = name;

    public Rect Rect { get; set; } = rect;

    public bool Visible { get; set; } = true;

    public int Refreshes { get; private set; }

    public List<string>? Journal { get; set; }

    DpadUI.IScreen DpadUI.IElement._pScreen => screen;

    Rect DpadUI.IElement._pRect => _reported;

    int DpadUI.IElement._pDepth => depth;

    bool DpadUI.IElement._pIsVisible => Visible;

    void DpadUI.IElement.RefreshRect()
    {
        _reported = Rect;
        Refreshes++;
    }

    void DpadUI.IElement.OnGainedFocus() => Journal?.Add(Name + " gained");

    void DpadUI.IElement.OnLostFocus() => Journal?.Add(Name + " lost");

    public override string ToString() => Name;
}
