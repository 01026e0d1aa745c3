using System.Globalization;
using System.Numerics;
using VelmoEngine;

/// <summary>
/// The front end's level list: a card over the screen with every level of the build in a scrolling pooled list
/// (<see cref="VerticalScrollingPooledList"/>), each reached one playable (<see cref="LevelListRow"/>). It opens scrolled
/// to the current level, with the focus on it. The current level plays as PLAY does; any other reached level is
/// replayed, which leaves the level index as it is.
/// </summary>
public sealed class LevelListPanel : Component, ScrollingPooledListBase.IOwner
{
    /// <summary>The summary line; {0} is the highest level reached, {1} the number of levels.</summary>
    public const string SUMMARY_FORMAT = "{0} OF {1} REACHED";

    private static readonly System.Text.CompositeFormat SummaryFormat = System.Text.CompositeFormat.Parse(SUMMARY_FORMAT);

    // Set in the screen.
    internal VerticalScrollingPooledList? _list;
    internal Text? _summaryText;
    internal DpadLayer? _layer;

    [NonSerialized] private int _count;
    [NonSerialized] private int _reached;
    [NonSerialized] private int _current;
    [NonSerialized] private bool _scrollPending;

    /// <summary>The list.</summary>
    public VerticalScrollingPooledList? _pList => _list;

    /// <summary>The 0-based index of the level PLAY starts, as the list shows it.</summary>
    public int _pCurrentIndex => _current;

    /// <summary>Number of levels listed.</summary>
    public int _pElementCount => _count;

    /// <summary>Levels button of the front end: opens the card.</summary>
    public void OnBtnLevelsPressed()
    {
        SetShown(true);
        ScreenBaseProject.DoButtonFeedback();
    }

    /// <summary>Close button of the card.</summary>
    public void OnBtnCloseLevelsPressed()
    {
        SetShown(false);
        ScreenBaseProject.DoButtonFeedback();
    }

    /// <summary>Opens or closes the card.</summary>
    public void SetShown(bool shown) => SceneObject.SetActive(shown);

    /// <summary>The row showing level <paramref name="index"/>, if it is in view.</summary>
    public LevelListRow? RowOf(int index) => _list?.FindElementUI(index)?.GetComponent<LevelListRow>();

    /// <summary>Plays level <paramref name="index"/>: the current one as PLAY does, one reached before as a replay.</summary>
    public void PlayLevel(int index)
    {
        if (!LevelProgress.IsReached(index + 1) || index >= _count)
        {
            return;
        }
        ScreenBaseProject.DoButtonFeedback();
        if (index == LevelController.PlayableLevelIndex())
        {
            LevelController.LoadLevel();
        }
        else
        {
            LevelController.ReplayLevel(index);
        }
    }

    public void InitialiseElementUI(SceneObject rowObject, int elementIdx)
    {
        var row = rowObject.GetComponent<LevelListRow>();
        var number = elementIdx + 1;
        row?.Show(this, elementIdx, number <= _reached, elementIdx == _current, LevelProgress.BestResult(number));
    }

    public void UninitialiseElementUI(SceneObject rowObject, int elementIdx) => rowObject.GetComponent<LevelListRow>()?.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        _count = LevelProgress.LevelCount();
        _reached = Math.Min(LevelProgress._pReachedLevel, _count);
        _current = LevelController.PlayableLevelIndex();
        if (_summaryText != null)
        {
            _summaryText.Value = string.Format(CultureInfo.InvariantCulture, SummaryFormat, _reached, _count);
        }
        if (_list != null && _list._pContent != null)
        {
            _list._pContent.AnchoredPosition = Vector2.Zero;
            _list.OnElementCountChanged();
            // Rows already in view show the progress as it is now.
            foreach (var slot in _list._pActiveElementUIs)
            {
                if (slot._go != null)
                {
                    InitialiseElementUI(slot._go, slot._idx);
                }
            }
        }
        _scrollPending = true;
        if (_layer != null)
        {
            _layer._pInitialFocus = null;
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!_scrollPending || _list?._pViewport is not { } viewport || _list._pScrollRect is not { } view || _list._pViewportSize <= 0f)
        {
            return;
        }
        // Once the list has been laid out: the current level in the middle of the view, and the focus on its button.
        _scrollPending = false;
        var step = _list._pListElementSize + _list._listElementSpacing;
        var centre = _list._listPadding.Top + step * _current + _list._pListElementSize / 2f;
        view.ScrollBy(new Vector2(0f, Math.Max(0f, centre - viewport.LocalRect.Height / 2f)));
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Once scrolled there, the current level's button takes the focus.
        if (!_scrollPending && _layer != null && _layer._pInitialFocus == null && RowOf(_current) is { _pButton: { } button })
        {
            _layer._pInitialFocus = button;
        }
    }
}
