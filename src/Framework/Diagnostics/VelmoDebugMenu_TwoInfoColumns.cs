using System.Numerics;

namespace VelmoEngine;

/// <summary>A debug page whose information area is split into a left and a right column, each with its own text.</summary>
public class VelmoDebugMenu_TwoInfoColumns : VelmoDebugMenu
{
    protected Func<string>? _refreshSecondTextAreaFunction;
    protected string _secondDebugText = "";
    protected Vector2 _secondInfoScrollPosition;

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
    }
}
