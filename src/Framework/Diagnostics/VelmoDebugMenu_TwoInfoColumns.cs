using System.Numerics;

namespace VelmoEngine;

/// <summary>A debug page whose information area is split into a left and a right column, each with its own text.</summary>
public class VelmoDebugMenu_TwoInfoColumns : VelmoDebugMenu
{
    protected Func<string>? _refreshSecondTextAreaFunction;
    protected string _secondDebugText = "";
    protected Vector2 _secondInfoScrollPosition;
    private GuiText _firstColumn = GuiText.Empty;
    private GuiText _secondColumn = GuiText.Empty;
    private Rect _firstContentRect;
    private Rect _secondContentRect;

    /// <summary>A two-column page with its "..." button.</summary>
    public VelmoDebugMenu_TwoInfoColumns(string menuName)
        : base(menuName)
    {
    }

    /// <summary>The right column's text as last fetched.</summary>
    public string _pSecondDebugText => _secondDebugText;

    /// <summary>Scroll offset of the right column.</summary>
    public Vector2 _pSecondInfoScrollPosition
    {
        get => _secondInfoScrollPosition;
        set => _secondInfoScrollPosition = value;
    }

    /// <summary>Sets the sources of both columns; optionally adds a "Refresh Info" button.</summary>
    public void AddInfoTextFunction(Func<string>? textAreaFunction, Func<string>? secondTextAreaFunction, bool addTextRefreshButton)
    {
        _refreshSecondTextAreaFunction = secondTextAreaFunction;
        AddInfoTextFunction(textAreaFunction, addTextRefreshButton);
    }

    /// <inheritdoc/>
    public override void RecalculateSizes()
    {
        _secondInfoScrollPosition = Vector2.Zero;
        base.RecalculateSizes();
    }

    /// <summary>Fetches both columns' texts.</summary>
    public override void RefreshText()
    {
        base.RefreshText();
        if (_refreshSecondTextAreaFunction != null)
        {
            _secondDebugText = _refreshSecondTextAreaFunction() ?? "";
            _hasTextDefined = true;
        }
        LayOutText();
    }

    /// <summary>Each column in its own scroll view over one half of the information area, as tall as its text at the column's width.</summary>
    public override void DrawInfoText()
    {
        var manager = VelmoDebugMenuManager._pCurrent;
        if (manager == null || !_hasTextDefined)
        {
            return;
        }
        var (left, right) = Halves(manager);
        DrawTextColumn(manager, left, _firstColumn, ref _infoScrollPosition, _firstContentRect);
        DrawTextColumn(manager, right, _secondColumn, ref _secondInfoScrollPosition, _secondContentRect);
    }

    /// <inheritdoc/>
    protected override void LayOutText()
    {
        var manager = VelmoDebugMenuManager._pCurrent;
        var wrap = 0;
        if (manager != null)
        {
            var (left, _) = Halves(manager);
            wrap = Math.Max(1, (int)((left.Width - manager._pScrollBarWidth - 5f) / manager._pMonoSpaceFont.Advance(manager._pInfoTextStyle.Size)));
        }
        _firstColumn = LayOut(_debugText, out _firstContentRect, wrap);
        _secondColumn = LayOut(_secondDebugText, out _secondContentRect, wrap);
    }

    private static (Rect Left, Rect Right) Halves(VelmoDebugMenuManager manager)
    {
        var area = manager._pInfoTextDisplayArea;
        var half = area.Width * 0.5f;
        return (new Rect(area.X, area.Y, half, area.Height), new Rect(area.X + half, area.Y, half, area.Height));
    }
}
