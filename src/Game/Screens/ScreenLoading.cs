/// <summary>
/// The screen shown while a scene loads behind it. A load that fails turns it into an error card: the one-line
/// reason and a HOME button, so the player is never left waiting on a load that will not come.
/// </summary>
public sealed class ScreenLoading : ScreenBaseProject<ScreenLoading>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenLoading] ";

    // Set in the screen: the error card (inactive until a load fails) and its text.
    internal SceneObject? _errorPanel;
    internal Text? _errorText;

    /// <summary>The error shown, or null while the screen shows a load in progress.</summary>
    public string? _pError { get; private set; }

    /// <summary>Shows why a load failed, with the way home, until the screen is shown again or HOME is pressed.</summary>
    public void ShowError(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        _pError = message;
        if (_errorText != null)
        {
            _errorText.Value = message;
        }
        if (EngineObject.Exists(_errorPanel))
        {
            _errorPanel!.SetActive(true);
        }
    }

    /// <summary>HOME on the error card: back to the front-end menu.</summary>
    public void BtnOnHomePressed()
    {
        DoButtonFeedback();
        ClearError();
        LevelController.LoadFrontEnd();
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        ClearError();
    }

    private void ClearError()
    {
        _pError = null;
        if (EngineObject.Exists(_errorPanel))
        {
            _errorPanel!.SetActive(false);
        }
    }
}
