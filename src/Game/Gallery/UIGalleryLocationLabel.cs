using VelmoEngine;

/// <summary>Shows the screen system's dotted location string in a text, refreshed whenever it changes.</summary>
public class UIGalleryLocationLabel : Component
{
    /// <summary>Scene setting: the text that shows the location.</summary>
    protected internal Text? _text;

    /// <summary>Scene setting: put before the location.</summary>
    protected internal string _prefix = "";

    protected override void OnEnable()
    {
        base.OnEnable();
        ScreenFacade._pOnCurrentLocationChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        ScreenFacade._pOnCurrentLocationChanged -= Refresh;
        base.OnDisable();
    }

    private void Refresh()
    {
        if (_text != null)
        {
            _text.Value = _prefix + (Facades<ScreenFacade>.Instance?._pCurrentLocation ?? "");
        }
    }
}
