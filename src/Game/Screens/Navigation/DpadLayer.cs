/// <summary>
/// A panel over the rest of its screen (settings, shop, level list) for D-pad navigation: its buttons are at its depth,
/// and while it is open the buttons of the screen beneath it cannot take the focus. Opening it moves the focus onto it;
/// closing it gives the focus back to where it was.
/// </summary>
public sealed class DpadLayer : Component
{
    // Set in the screen.
    internal int _depth = 1;
    internal Button? _initialFocus;

    /// <summary>The depth of the panel's buttons within their screen.</summary>
    public int _pDepth => _depth;

    /// <summary>The button that takes the focus when the panel opens; its first button when unset.</summary>
    public Button? _pInitialFocus
    {
        get => _initialFocus;
        set => _initialFocus = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ScreenNavigator._pInstance?.OnLayerChanged(this, true);
    }

    protected override void OnDisable()
    {
        ScreenNavigator._pInstance?.OnLayerChanged(this, false);
        base.OnDisable();
    }
}
