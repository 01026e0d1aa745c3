using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// One developer page of the debug menu: a title, an information text read from a text source, and buttons.
/// The first button is always "...", which goes back one page.
/// </summary>
public partial class VelmoDebugMenu
{
    /// <summary>Line break used in page texts: line feed, then carriage return.</summary>
    public static readonly string NEW_LINE = "\n\r";

    /// <summary>One tab, for page texts.</summary>
    public static readonly string TAB = "\t";

    /// <summary>Two tabs, for page texts.</summary>
    public static readonly string DOUBLE_TAB = "\t\t";

    /// <summary>Label of the back button every page starts with.</summary>
    public const string BACK_BUTTON_TEXT = "...";

    /// <summary>Label of the button that re-reads the information text.</summary>
    public const string REFRESH_INFO_BUTTON_TEXT = "Refresh Info";

    protected string _debugMenuName;
    protected readonly List<VelmoDebugMenuButton> _debugMenuButtons = new();
    private int _buttonIdGenerator;
    protected Func<string>? _refreshTextAreaFunction;
    protected string _debugText = "";
    protected bool _hasTextDefined;
    protected Vector2 _infoScrollPosition;
    protected Vector2 _buttonScrollPosition;
    protected bool _isShowing;
    protected int _menuDepth = -1;

    /// <summary>A page with its "..." button.</summary>
    public VelmoDebugMenu(string menuName)
    {
        ArgumentNullException.ThrowIfNull(menuName);
        _debugMenuName = menuName;
        AddBackButton();
    }

    /// <summary>Raised at the end of every showing.</summary>
    public event Action<VelmoDebugMenu>? _onShown;

    /// <summary>Raised at the end of every hiding.</summary>
    public event Action<VelmoDebugMenu>? _onHidden;

    /// <summary>The page title, also the label of buttons that open it.</summary>
    public string _pMenuName
    {
        get => _debugMenuName;
        set => _debugMenuName = value ?? "";
    }

    /// <summary>The buttons in display order, "..." first.</summary>
    public IReadOnlyList<VelmoDebugMenuButton> _pButtons => _debugMenuButtons;

    /// <summary>The information text as last fetched; empty before the first fetch.</summary>
    public string _pDebugText => _debugText;

    /// <summary>Whether a text has been fetched at least once.</summary>
    public bool _pHasTextDefined => _hasTextDefined;

    /// <summary>Scroll offset of the information area.</summary>
    public Vector2 _pInfoScrollPosition
    {
        get => _infoScrollPosition;
        set => _infoScrollPosition = value;
    }

    /// <summary>Scroll offset of the button area.</summary>
    public Vector2 _pButtonScrollPosition
    {
        get => _buttonScrollPosition;
        set => _buttonScrollPosition = value;
    }

    /// <summary>Whether the page lays its buttons out in one column.</summary>
    public bool _pIsSingleColumn { get; set; }

    /// <summary>Buttons per row: 1 for a single-column page, else the menu's setting.</summary>
    public int _pColumnCount => _pIsSingleColumn
        ? 1
        : VelmoDebugMenuManager._pNavigator?._pButtonColumnCountDefault ?? DebugPageStack.DEFAULT_BUTTON_COLUMNS;

    /// <summary>Rows shown without scrolling: the menu's setting.</summary>
    public int _pRowCount => VelmoDebugMenuManager._pNavigator?._pButtonRowCountDefault ?? DebugPageStack.DEFAULT_BUTTON_ROWS;

    /// <summary>Whether the page is on the menu's stack.</summary>
    public bool _pIsShowing => _isShowing;

    /// <summary>Position on the stack while showing, -1 otherwise.</summary>
    public int _pMenuDepth => _menuDepth;

    /// <summary>
    /// Reading calls the text source (null without one). Writing shows the given text once: the next refresh
    /// shows the text source's text again.
    /// </summary>
    public string? _pInfoText
    {
        get => _refreshTextAreaFunction?.Invoke();
        set
        {
            var previous = _refreshTextAreaFunction;
            var text = value ?? "";
            _refreshTextAreaFunction = () => text;
            RefreshText();
            _refreshTextAreaFunction = previous;
        }
    }

    /// <summary>Adds a button unless it is on the page already.</summary>
    public void AddButton(VelmoDebugMenuButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!_debugMenuButtons.Contains(button))
        {
            _debugMenuButtons.Add(button);
        }
    }

    /// <summary>Removes a button; one not on the page does nothing.</summary>
    public void RemoveButton(VelmoDebugMenuButton button) => _debugMenuButtons.Remove(button);

    /// <summary>Removes every button and adds a new "..." button.</summary>
    public void RemoveAllButtons()
    {
        _debugMenuButtons.Clear();
        AddBackButton();
    }

    /// <summary>The first button that opens the given page, or null.</summary>
    public VelmoDebugMenuButton? FindButtonByNavigateTo(VelmoDebugMenu page) =>
        _debugMenuButtons.Find(b => b._pNavigateToOnPress == page);

    /// <summary>The first button with that label, or null.</summary>
    public VelmoDebugMenuButton? FindButtonByText(string buttonText) =>
        _debugMenuButtons.Find(b => b._pButtonText == buttonText);

    /// <summary>Sets the source of the information text; optionally adds a "Refresh Info" button that re-reads it.</summary>
    public void AddInfoTextFunction(Func<string>? textAreaFunction, bool addTextRefreshButton)
    {
        _refreshTextAreaFunction = textAreaFunction;
        if (addTextRefreshButton)
        {
            AddButton(new VelmoDebugMenuButton(this, REFRESH_INFO_BUTTON_TEXT, RefreshText));
        }
    }

    /// <summary>Shows the page at a stack depth: pre-show, sizes and text, button labels, then the shown event.</summary>
    public void Show(int menuDepth)
    {
        OnPreShow();
        _isShowing = true;
        RecalculateSizes();
        // Buttons may be rebuilt by the showing itself; take a copy so a button's label function may change the list.
        foreach (var button in _debugMenuButtons.ToArray())
        {
            button.OnShow();
        }
        _menuDepth = menuDepth;
        OnShown();
        _onShown?.Invoke(this);
    }

    /// <summary>Takes the page off the stack.</summary>
    public void Hide()
    {
        _isShowing = false;
        _menuDepth = -1;
        OnHidden();
        _onHidden?.Invoke(this);
    }

    /// <summary>Resets the scroll offsets and re-reads the text (at showing and when the menu's layout changes).</summary>
    public virtual void RecalculateSizes()
    {
        _infoScrollPosition = Vector2.Zero;
        _buttonScrollPosition = Vector2.Zero;
        RefreshText();
    }

    /// <summary>Called first in every showing; pages rebuild their buttons here.</summary>
    public virtual void OnPreShow()
    {
    }

    /// <summary>Called when the showing is done, before the shown event.</summary>
    public virtual void OnShown()
    {
    }

    /// <summary>Called when the page has been hidden, before the hidden event.</summary>
    public virtual void OnHidden()
    {
    }

    /// <summary>Fetches the information text from the text source, if there is one.</summary>
    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction == null)
        {
            return;
        }
        _debugText = _refreshTextAreaFunction() ?? "";
        _hasTextDefined = true;
        LayOutText();
    }

    /// <summary>The next button id of this page: 0, 1, 2, ...</summary>
    internal int NextButtonId() => _buttonIdGenerator++;

    private void AddBackButton() =>
        _debugMenuButtons.Add(new VelmoDebugMenuButton(this, BACK_BUTTON_TEXT, VelmoDebugMenuManager.NavigateBack));
}
