using VelmoEngine;

/// <summary>A UI button as a D-pad element: where it was last laid out on screen, at the depth of the panel holding it.</summary>
public sealed class DpadButton : DpadUI.IElement
{
    private readonly ScreenBaseProject _screen;
    private readonly DpadLayer? _layer;
    private Rect _rect;

    internal DpadButton(ScreenBaseProject screen, Button button)
    {
        _screen = screen;
        _pButton = button;
        _layer = button.SceneObject.GetComponentInParent<DpadLayer>();
    }

    /// <summary>The button.</summary>
    public Button _pButton { get; }

    /// <summary>The scrolling list the button sits in, if any.</summary>
    public ScrollingPooledListBase? _pList => _pButton.IsDestroyed ? null : _pButton.SceneObject.GetComponentInParent<ScrollingPooledListBase>();

    DpadUI.IScreen DpadUI.IElement._pScreen => _screen;

    Rect DpadUI.IElement._pRect => _rect;

    int DpadUI.IElement._pDepth => EngineObject.Exists(_layer) ? _layer!._pDepth : 0;

    /// <summary>Shown on screen and taking input: only a button that a tap would press can hold the focus.</summary>
    bool DpadUI.IElement._pIsVisible
    {
        get
        {
            var button = _pButton;
            if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable)
            {
                return false;
            }
            var rt = RectTransform.Of(button.SceneObject);
            return rt.IsLaidOut && rt.GroupAlpha > 0.01f && rt.GroupInteractable;
        }
    }

    void DpadUI.IElement.RefreshRect()
    {
        if (!_pButton.IsDestroyed)
        {
            _rect = RectTransform.Of(_pButton.SceneObject).ScreenRect;
        }
    }

    void DpadUI.IElement.OnGainedFocus()
    {
    }

    void DpadUI.IElement.OnLostFocus()
    {
    }

    public override string ToString() => _pButton.IsDestroyed ? "(destroyed)" : _pButton.SceneObject.Path;
}
