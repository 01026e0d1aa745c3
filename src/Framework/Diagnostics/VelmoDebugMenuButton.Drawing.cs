namespace VelmoEngine;

/// <summary>How a button draws itself, and its place in D-pad navigation: an element at depth 0, always visible.</summary>
public partial class VelmoDebugMenuButton : DpadUI.IElement
{
    // The label as laid out last: up to three lines in the button's width, shrunk when it still does not fit.
    private string? _laidText;
    private float _laidWidth = -1f;
    private float _laidHeight = -1f;
    private float _laidBaseSize = -1f;
    private string[] _labelLines = [];
    private readonly GuiStyle _labelStyle = new(1f, Color.White, TextAnchor.MiddleCenter);
    protected Rect _buttonRect;
    protected System.Numerics.Vector2 _lastTopLeft;

    /// <summary>Where the button was last drawn, relative to the button region's content.</summary>
    public Rect _pButtonRect => _buttonRect;

    /// <summary>The lines its label was last laid out in.</summary>
    public IReadOnlyList<string> _pLabelLines => _labelLines;

    /// <summary>The text size its label was last drawn at.</summary>
    public float _pLabelSize => _labelStyle.Size;

    DpadUI.IScreen DpadUI.IElement._pScreen => _parentMenu;

    Rect DpadUI.IElement._pRect => _buttonRect;

    int DpadUI.IElement._pDepth => 0;

    bool DpadUI.IElement._pIsVisible => true;

    void DpadUI.IElement.RefreshRect()
    {
    }

    void DpadUI.IElement.OnGainedFocus()
    {
    }

    void DpadUI.IElement.OnLostFocus()
    {
    }

    /// <summary>Draws the button at its place in the grid; a click presses it.</summary>
    public virtual void OnGUI(int buttonIndex)
    {
        var manager = VelmoDebugMenuManager._pCurrent;
        if (manager == null)
        {
            return;
        }
        var widgets = manager._pWidgets;
        var rect = manager.GetButtonPosition(buttonIndex, _parentMenu);
        _buttonRect = rect;
        _lastTopLeft = rect.Min;
        var style = manager._pButtonTextStyle;
        LayOutLabel(manager, rect, style);
        var pressed = widgets.Button(rect, null, style);
        var lineHeight = manager._pMonoSpaceFont.LineSpacing(_labelStyle.Size);
        var top = rect.Y + (rect.Height - lineHeight * _labelLines.Length) * 0.5f;
        for (var i = 0; i < _labelLines.Length; i++)
        {
            widgets.Label(new Rect(rect.X, top + i * lineHeight, rect.Width, lineHeight), _labelLines[i], _labelStyle);
        }
        if (pressed)
        {
            Press();
        }
    }

    private void LayOutLabel(VelmoDebugMenuManager manager, Rect rect, GuiStyle style)
    {
        _labelStyle.Font = style.Font;
        _labelStyle.Color = style.Color;
        if (ReferenceEquals(_laidText, _buttonText) && _laidWidth == rect.Width && _laidHeight == rect.Height && _laidBaseSize == style.Size)
        {
            return;
        }
        _laidText = _buttonText;
        _laidWidth = rect.Width;
        _laidHeight = rect.Height;
        _laidBaseSize = style.Size;
        var font = manager._pMonoSpaceFont;
        var room = MathF.Max(1f, rect.Width - 6f);
        // Whole words at the style's size if they fit, smaller down to 75 % of it; past that, long words are cut.
        for (var size = style.Size; ; size--)
        {
            var columns = Math.Max(1, (int)(room / font.Advance(size)));
            var mayCut = size <= style.Size * 0.75f;
            var lines = Wrap(_buttonText, columns, mayCut, out var tooLong);
            var fits = !tooLong && lines.Count * font.LineSpacing(size) <= rect.Height - 4f;
            if (fits || size <= 6f)
            {
                _labelLines = lines.ToArray();
                _labelStyle.Size = size;
                return;
            }
        }
    }

    /// <summary>Words into lines of at most <paramref name="columns"/> characters (with <paramref name="mayCut"/> a longer word is cut across lines, else it is reported), line breaks kept.</summary>
    internal static List<string> Wrap(string text, int columns, bool mayCut, out bool tooLong)
    {
        tooLong = false;
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = "";
            foreach (var whole in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var word = whole;
                tooLong |= !mayCut && word.Length > columns;
                while (mayCut && word.Length > columns)
                {
                    if (line.Length > 0)
                    {
                        lines.Add(line);
                        line = "";
                    }
                    lines.Add(word[..columns]);
                    word = word[columns..];
                }
                if (word.Length == 0)
                {
                    continue;
                }
                if (line.Length == 0)
                {
                    line = word;
                }
                else if (line.Length + 1 + word.Length <= columns)
                {
                    line += " " + word;
                }
                else
                {
                    lines.Add(line);
                    line = word;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
