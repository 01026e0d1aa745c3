namespace VelmoEngine;

/// <summary>A button on a debug page: runs an action or opens another page.</summary>
public partial class VelmoDebugMenuButton
{
    protected readonly VelmoDebugMenu _parentMenu;
    protected readonly string _buttonId;
    protected string _buttonText;
    protected readonly Func<string>? _getButtonText;
    protected readonly Action? _onPress;
    protected readonly VelmoDebugMenu? _navigateToOnPress;

    /// <summary>A button with a fixed label that runs an action.</summary>
    public VelmoDebugMenuButton(VelmoDebugMenu parentMenu, string buttonText, Action? onPress)
        : this(parentMenu, buttonText, null, onPress, null)
    {
    }

    /// <summary>A button whose label is read from a function (at every showing and after every press) and that runs an action.</summary>
    public VelmoDebugMenuButton(VelmoDebugMenu parentMenu, Func<string> getButtonText, Action? onPress)
        : this(parentMenu, SafeLabel(getButtonText), getButtonText, onPress, null)
    {
    }

    /// <summary>A button labelled with the title of the page it opens.</summary>
    public VelmoDebugMenuButton(VelmoDebugMenu parentMenu, VelmoDebugMenu navigateToOnPress)
        : this(parentMenu, navigateToOnPress?._pMenuName ?? throw new ArgumentNullException(nameof(navigateToOnPress)), null, null, navigateToOnPress)
    {
    }

    private VelmoDebugMenuButton(VelmoDebugMenu parentMenu, string buttonText, Func<string>? getButtonText, Action? onPress, VelmoDebugMenu? navigateToOnPress)
    {
        ArgumentNullException.ThrowIfNull(parentMenu);
        _parentMenu = parentMenu;
        _buttonId = parentMenu._pMenuName + "_Button_" + parentMenu.NextButtonId();
        _buttonText = buttonText;
        _getButtonText = getButtonText;
        _onPress = onPress;
        _navigateToOnPress = navigateToOnPress;
    }

    /// <summary>The page the button was made for.</summary>
    public VelmoDebugMenu _pParentMenu => _parentMenu;

    /// <summary>Page title + "_Button_" + the page's running number.</summary>
    public string _pButtonId => _buttonId;

    /// <summary>The label as last read.</summary>
    public string _pButtonText => _buttonText;

    /// <summary>The page this button opens, or null for an action button.</summary>
    public VelmoDebugMenu? _pNavigateToOnPress => _navigateToOnPress;

    /// <summary>Called when its page is shown: re-reads the label from the text function, if any.</summary>
    public virtual void OnShow() => RefreshText();

    /// <summary>Runs the action, or else opens the page in the menu; then re-reads the label.</summary>
    public virtual void Press()
    {
        if (_onPress != null)
        {
            _onPress();
        }
        else if (_navigateToOnPress != null)
        {
            VelmoDebugMenuManager.OpenPage(_navigateToOnPress);
        }
        RefreshText();
    }

    /// <summary>Id and class name, as "{id} [{class}]".</summary>
    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} [{1}]", _buttonId, GetType().Name);

    private void RefreshText()
    {
        if (_getButtonText != null)
        {
            _buttonText = _getButtonText() ?? "";
        }
    }

    private static string SafeLabel(Func<string> getButtonText)
    {
        ArgumentNullException.ThrowIfNull(getButtonText);
        return getButtonText() ?? "";
    }
}
