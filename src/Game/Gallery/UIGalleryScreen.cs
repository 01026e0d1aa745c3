using VelmoEngine;

/// <summary>A screen of the UI gallery: its buttons move to the next screen, go back, open the overlay or close it.</summary>
public abstract class UIGalleryScreen : ScreenBase
{
    /// <summary>What the device back button does on a gallery screen.</summary>
    public enum EBackAction
    {
        NONE,
        BACK,
        CLOSE,
    }

    /// <summary>Scene setting: the screen the next button shows.</summary>
    protected internal ScreenBase? _next;

    /// <summary>Scene setting: the overlay the overlay button opens.</summary>
    protected internal ScreenBase? _overlay;

    /// <summary>Scene setting: the screen the home button returns to.</summary>
    protected internal ScreenBase? _home;

    /// <summary>Scene setting: what the back button does.</summary>
    protected internal EBackAction _backAction;

    /// <summary>Shows the next screen, keeping this one in the history.</summary>
    public void OnBtnNext()
    {
        if (_next != null)
        {
            Navigate(_next, false, true, null);
        }
    }

    /// <summary>Goes back to the previous screen.</summary>
    public void OnBtnBack() => NavigateBack(null);

    /// <summary>Opens the overlay above this screen.</summary>
    public void OnBtnOverlay()
    {
        if (_overlay != null)
        {
            ShowPopupOverlay(_overlay, null, null);
        }
    }

    /// <summary>Closes this screen's flow (an overlay closes itself).</summary>
    public void OnBtnClose() => EndFlow(null);

    /// <summary>Closes this overlay and returns the main flow to the home screen with a clear history.</summary>
    public void OnBtnHome()
    {
        var home = _home;
        EndFlow(() =>
        {
            if (home != null)
            {
                Facades<ScreenFacade>.Instance?.ShowScreen(home, true, true, null);
            }
        });
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        base.OnDeviceBackButtonPressed(ref isHandled);
        switch (_backAction)
        {
            case EBackAction.BACK:
                OnBtnBack();
                isHandled = true;
                break;
            case EBackAction.CLOSE:
                OnBtnClose();
                isHandled = true;
                break;
        }
    }
}
