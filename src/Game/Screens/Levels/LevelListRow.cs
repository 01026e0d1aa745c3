using System.Globalization;

/// <summary>
/// One level in the front end's level list: its number and title, how far it went ("LVL_BEST_" + number, or not won
/// yet, or locked), and a button that plays it: PLAY for the current level, REPLAY for one reached before.
/// </summary>
public sealed class LevelListRow : Component
{
    /// <summary>The title; {0} is the level's number.</summary>
    public const string TITLE_FORMAT = "LEVEL {0}";

    /// <summary>The best result; {0} is the most members that reached the chest.</summary>
    public const string BEST_FORMAT = "BEST: {0} RUNNERS";

    /// <summary>A level reached and not won yet.</summary>
    public const string NOT_WON_TEXT = "NOT WON YET";

    /// <summary>A level not reached yet.</summary>
    public const string LOCKED_TEXT = "LOCKED";

    /// <summary>The button of the current level.</summary>
    public const string PLAY_TEXT = "PLAY";

    /// <summary>The button of a level reached before.</summary>
    public const string REPLAY_TEXT = "REPLAY";

    private static readonly System.Text.CompositeFormat TitleFormat = System.Text.CompositeFormat.Parse(TITLE_FORMAT);
    private static readonly System.Text.CompositeFormat BestFormat = System.Text.CompositeFormat.Parse(BEST_FORMAT);
    private static readonly Color Reached = new(0.25f, 0.49f, 1f, 1f);
    private static readonly Color Current = new(0.2f, 0.78f, 0.42f, 1f);
    private static readonly Color Locked = new(0.72f, 0.74f, 0.82f, 1f);

    // Set in the row.
    internal Text? _numberText;
    internal Text? _titleText;
    internal Text? _detailText;
    internal Image? _badge;
    internal Button? _button;
    internal Text? _buttonText;
    internal SceneObject? _lock;

    [NonSerialized] private LevelListPanel? _panel;
    [NonSerialized] private int _index = -1;

    /// <summary>The 0-based level index the row shows, or -1 while it shows none.</summary>
    public int _pIndex => _index;

    /// <summary>The row's play button.</summary>
    public Button? _pButton => _button;

    /// <summary>The row's detail text.</summary>
    public Text? _pDetailText => _detailText;

    /// <summary>Shows level <paramref name="index"/> (0-based) for <paramref name="panel"/>.</summary>
    public void Show(LevelListPanel panel, int index, bool reached, bool current, int best)
    {
        _panel = panel;
        _index = index;
        var number = index + 1;
        Set(_numberText, number.ToString(CultureInfo.InvariantCulture));
        Set(_titleText, string.Format(CultureInfo.InvariantCulture, TitleFormat, number));
        Set(_detailText, !reached ? LOCKED_TEXT : best > 0 ? string.Format(CultureInfo.InvariantCulture, BestFormat, best) : NOT_WON_TEXT);
        Set(_buttonText, current ? PLAY_TEXT : REPLAY_TEXT);
        if (_badge != null)
        {
            _badge.Color = !reached ? Locked : current ? Current : Reached;
        }
        if (_button != null)
        {
            _button.SceneObject.SetActive(reached);
        }
        if (_lock != null)
        {
            _lock.SetActive(!reached);
        }
    }

    /// <summary>The row shows nothing any more.</summary>
    public void Clear()
    {
        _panel = null;
        _index = -1;
    }

    /// <summary>The row's button: plays its level.</summary>
    public void OnBtnPlayPressed()
    {
        if (_panel != null && _index >= 0)
        {
            _panel.PlayLevel(_index);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null && text.Value != value)
        {
            text.Value = value;
        }
    }
}
