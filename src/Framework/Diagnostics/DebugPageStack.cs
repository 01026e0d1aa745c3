namespace VelmoEngine;

/// <summary>
/// The stack of open debug pages, bottom first: the menu is showing while it is not empty.
/// Pushing shows a page at its stack depth; popping hides it and shows the page below again.
/// </summary>
public sealed class DebugPageStack : IDebugMenuNavigator
{
    /// <summary>Buttons per row when the menu has no other setting.</summary>
    public const int DEFAULT_BUTTON_COLUMNS = 6;

    /// <summary>Rows shown without scrolling when the menu has no other setting.</summary>
    public const int DEFAULT_BUTTON_ROWS = 4;

    private readonly List<VelmoDebugMenu> _navigationStack = new();

    /// <summary>Raised after every push and pop with the new top page, or null once the stack is empty.</summary>
    public event Action<VelmoDebugMenu?>? _pOnNavigated;

    /// <summary>Open pages, bottom first.</summary>
    public IReadOnlyList<VelmoDebugMenu> _pPages => _navigationStack;

    /// <summary>The page drawn now, or null when the menu is closed.</summary>
    public VelmoDebugMenu? _pTopPage => _navigationStack.Count > 0 ? _navigationStack[^1] : null;

    /// <summary>Whether any page is open.</summary>
    public bool _pIsShowing => _navigationStack.Count > 0;

    /// <inheritdoc/>
    public int _pButtonColumnCountDefault { get; set; } = DEFAULT_BUTTON_COLUMNS;

    /// <inheritdoc/>
    public int _pButtonRowCountDefault { get; set; } = DEFAULT_BUTTON_ROWS;

    /// <summary>Pushes the page and shows it with the depth of its first occurrence on the stack.</summary>
    public void NavigateTo(VelmoDebugMenu page)
    {
        ArgumentNullException.ThrowIfNull(page);
        _navigationStack.Add(page);
        page.Show(_navigationStack.IndexOf(page));
        _pOnNavigated?.Invoke(page);
    }

    /// <summary>Hides and removes the top page; the new top page, if any, runs its showing again.</summary>
    public void NavigateToPrevious()
    {
        if (_navigationStack.Count == 0)
        {
            return;
        }
        var top = _navigationStack[^1];
        _navigationStack.RemoveAt(_navigationStack.Count - 1);
        top.Hide();
        var next = _pTopPage;
        next?.Show(_navigationStack.IndexOf(next));
        _pOnNavigated?.Invoke(next);
    }

    /// <summary>Pops pages until the menu is closed.</summary>
    public void ExitAllMenus()
    {
        while (_navigationStack.Count > 0)
        {
            NavigateToPrevious();
        }
    }
}
