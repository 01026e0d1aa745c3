using System.Numerics;

namespace VelmoEngine;

/// <summary>How a page draws itself in the open menu, and its place in D-pad navigation: a blocking screen with no elements of its own, scrolling vertically.</summary>
public partial class VelmoDebugMenu : DpadUI.IScreen
{
    // Average glyph width of the title face per pixel of size, for fitting long titles.
    private const float TitleGlyphWidth = 0.56f;

    private Action<Rect, GuiStyle>? _drawInfoAreaGUI;
    private GuiText _debugGuiText = GuiText.Empty;
    protected Rect _textContentRect;
    protected Rect _buttonRect;

    /// <summary>Size of the information text content.</summary>
    public Rect _pTextContentRect => _textContentRect;

    /// <summary>Size of the button content.</summary>
    public Rect _pButtonRect => _buttonRect;

    int DpadUI.IScreen._pElementCount => 0;

    DpadUI.IElement? DpadUI.IScreen._pInitialFocusElement => null;

    int DpadUI.IScreen._pDepth => _menuDepth;

    bool DpadUI.IScreen._pIsBlocking => true;

    bool DpadUI.IScreen._pIsScrollingHorizontal => false;

    bool DpadUI.IScreen._pIsScrollingVertical => true;

    DpadUI.IElement DpadUI.IScreen.GetElement(int i) => throw new ArgumentOutOfRangeException(nameof(i), i, "A debug page lists no elements.");

    bool DpadUI.IScreen.GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = 0;
        return false;
    }

    void DpadUI.IScreen.OnElementGainedFocus(DpadUI.IElement element)
    {
    }

    void DpadUI.IScreen.OnElementLostFocus(DpadUI.IElement element)
    {
    }

    /// <summary>Sets a drawing function for the information area, used while the page has no text.</summary>
    public void AddInfoAreaFunction(Action<Rect, GuiStyle>? drawInfoAreaGUI) => _drawInfoAreaGUI = drawInfoAreaGUI;

    /// <summary>The information text laid out for drawing.</summary>
    public GuiText _pDebugGuiText => _debugGuiText;

    /// <summary>Draws the page in the GUI pass: its title, its buttons, its information area.</summary>
    public virtual void OnGUI()
    {
        var manager = VelmoDebugMenuManager._pCurrent;
        if (manager == null)
        {
            return;
        }
        var title = manager._pMenuTitleArea;
        var gui = manager._pWidgets.DrawList;
        var style = manager._pTitleTextStyle;
        // A long title (a deep object path) is drawn smaller, down to half size, then cut at the box.
        var size = style.Size;
        var fit = (title.Width - 8f) / MathF.Max(1f, _debugMenuName.Length * TitleGlyphWidth);
        style.Size = MathF.Floor(MathF.Max(size * 0.5f, MathF.Min(size, fit)));
        gui.PushClip(title.X, title.Y, title.Width, title.Height);
        manager._pWidgets.Label(title, _debugMenuName, style);
        gui.PopClip();
        style.Size = size;
        DrawButtons();
        DrawInfoText();
    }

    /// <summary>The buttons in a scroll view over the button region, then disabled cells up to one screen of them.</summary>
    public virtual void DrawButtons()
    {
        var manager = VelmoDebugMenuManager._pCurrent;
        if (manager == null)
        {
            return;
        }
        var widgets = manager._pWidgets;
        var area = manager._pMenuButtonArea;
        var cells = _pColumnCount * _pRowCount;
        RefreshButtonRect(manager);
        _buttonScrollPosition = widgets.BeginScrollView(area, _buttonScrollPosition, _buttonRect, horizontal: false, vertical: true);
        var count = _debugMenuButtons.Count;
        for (var i = 0; i < count && i < _debugMenuButtons.Count; i++)
        {
            _debugMenuButtons[i].OnGUI(i);
        }
        var tint = widgets.Tint;
        widgets.Tint = new Color(tint.R, tint.G, tint.B, tint.A * 0.5f);
        for (var i = count; i < cells; i++)
        {
            widgets.Button(manager.GetButtonPosition(i, this), null, manager._pButtonTextStyle, enabled: false);
        }
        widgets.Tint = tint;
        widgets.EndScrollView();
    }

    /// <summary>The information text in a scroll view, or the custom drawing function when there is no text.</summary>
    public virtual void DrawInfoText()
    {
        var manager = VelmoDebugMenuManager._pCurrent;
        if (manager == null)
        {
            return;
        }
        var area = manager._pInfoTextDisplayArea;
        if (_hasTextDefined && _debugText.Length > 0)
        {
            DrawTextColumn(manager, area, _debugGuiText, ref _infoScrollPosition, _textContentRect);
        }
        else
        {
            _drawInfoAreaGUI?.Invoke(area, manager._pInfoTextStyle);
        }
    }

    /// <summary>A laid-out text in a scroll view over <paramref name="area"/>.</summary>
    protected static void DrawTextColumn(VelmoDebugMenuManager manager, Rect area, GuiText text, ref Vector2 scroll, Rect content)
    {
        var widgets = manager._pWidgets;
        scroll = widgets.BeginScrollView(area, scroll, content);
        widgets.Label(new Rect(0f, 0f, content.Width, content.Height), text, manager._pInfoTextStyle);
        widgets.EndScrollView();
    }

    /// <summary>Lays a text out for drawing and measures it in the information style: its natural size plus one pixel of width.</summary>
    protected static GuiText LayOut(string text, out Rect content, int wrapColumns = 0)
    {
        var laid = text.Length == 0 ? GuiText.Empty : new GuiText(text, richText: true, wrapColumns);
        var manager = VelmoDebugMenuManager._pCurrent;
        if (manager == null)
        {
            content = default;
            return laid;
        }
        var (width, height) = laid.Measure(manager._pMonoSpaceFont, manager._pInfoTextStyle.Size);
        content = new Rect(0f, 0f, width + 1f, height);
        return laid;
    }

    /// <summary>Lays the fetched text out again; pages with columns override it.</summary>
    protected virtual void LayOutText()
    {
        _debugGuiText = LayOut(_debugText, out _textContentRect);
    }

    private void RefreshButtonRect(VelmoDebugMenuManager manager)
    {
        var count = Math.Max(_debugMenuButtons.Count, _pColumnCount * _pRowCount);
        var last = manager.GetButtonPosition(count - 1, this);
        var first = manager.GetButtonPosition(0, this);
        // The union of the cells, narrowed so that no horizontal scrolling appears beside the vertical bar.
        var width = MathF.Max(0f, manager._pMenuButtonArea.Width - manager._pScrollBarWidth - 5f);
        _buttonRect = new Rect(0f, 0f, width, last.YMax + first.Y);
    }
}
