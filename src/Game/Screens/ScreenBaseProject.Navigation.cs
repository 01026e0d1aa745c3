using VelmoEngine;

public partial class ScreenBaseProject : DpadUI.IScreen
{
    // Set in the screen.
    protected internal Button? _initialFocus;
    protected internal bool _isDpadBlocking;
    protected internal bool _isDpadScrollingVertical;

    [NonSerialized] private readonly List<DpadButton> _dpadElements = new();
    [NonSerialized] private readonly List<DpadLayer> _dpadLayers = new();

    /// <summary>Whether the screen's buttons take part in D-pad navigation; the in-game screen's do not (its keys steer).</summary>
    protected virtual bool _pIsNavigable => true;

    /// <summary>The screen's buttons as D-pad elements, in the order they lie in the screen.</summary>
    public IReadOnlyList<DpadButton> _pDpadElements => _dpadElements;

    /// <summary>The D-pad element of <paramref name="button"/>, if it is one of the screen's.</summary>
    public DpadButton? DpadElementOf(Button? button)
    {
        if (button == null)
        {
            return null;
        }
        foreach (var element in _dpadElements)
        {
            if (ReferenceEquals(element._pButton, button))
            {
                return element;
            }
        }
        return null;
    }

    /// <summary>Takes the screen's buttons and panels afresh (shown or not: each button says whether it can take the focus).</summary>
    internal void CollectDpadElements()
    {
        _dpadLayers.Clear();
        _dpadLayers.AddRange(SceneObject.GetComponentsInChildren<DpadLayer>(includeInactive: true));
        if (!_pIsNavigable)
        {
            _dpadElements.Clear();
            return;
        }
        var buttons = SceneObject.GetComponentsInChildren<Button>(includeInactive: true);
        // Elements are kept by button, so the focus survives a fresh collection.
        var kept = new List<DpadButton>(buttons.Count);
        foreach (var button in buttons)
        {
            kept.Add(DpadElementOf(button) ?? new DpadButton(this, button));
        }
        _dpadElements.Clear();
        _dpadElements.AddRange(kept);
    }

    int DpadUI.IScreen._pElementCount => _dpadElements.Count;

    DpadUI.IElement DpadUI.IScreen.GetElement(int i) => _dpadElements[i];

    DpadUI.IElement? DpadUI.IScreen._pInitialFocusElement => DpadElementOf(_initialFocus);

    int DpadUI.IScreen._pDepth => _pDepth;

    bool DpadUI.IScreen._pIsBlocking => _isDpadBlocking;

    bool DpadUI.IScreen._pIsScrollingHorizontal => false;

    bool DpadUI.IScreen._pIsScrollingVertical => _isDpadScrollingVertical;

    /// <summary>The deepest open panel of the screen blocks what lies beneath it.</summary>
    bool DpadUI.IScreen.GetBlockingElementDepth(out int blockingElementDepth)
    {
        var found = false;
        blockingElementDepth = 0;
        foreach (var layer in _dpadLayers)
        {
            if (EngineObject.Exists(layer) && layer.IsActiveAndEnabled && (!found || layer._pDepth > blockingElementDepth))
            {
                blockingElementDepth = layer._pDepth;
                found = true;
            }
        }
        return found;
    }

    void DpadUI.IScreen.OnElementGainedFocus(DpadUI.IElement element)
    {
    }

    void DpadUI.IScreen.OnElementLostFocus(DpadUI.IElement element)
    {
    }
}
