using System.Globalization;

/// <summary>
/// The front end's offer of endless play and the daily level, with the best run and today's best result, in place of
/// the hint once "ENDLESS_OPEN" is set; refreshed each time the front end shows.
/// </summary>
public sealed class EndlessOffer : Component
{
    /// <summary>The best run's text; {0} is the most levels won in one run.</summary>
    public const string BEST_FORMAT = "BEST RUN {0}";

    /// <summary>The best run's text before the first level of a run is won.</summary>
    public const string FIRST_RUN = "FIRST RUN";

    /// <summary>Today's text; {0} is the most members brought to the chest today.</summary>
    public const string TODAY_FORMAT = "TODAY {0} AT THE CHEST";

    /// <summary>Today's text before today's level is won.</summary>
    public const string NEW_TODAY = "NEW TODAY";

    private static readonly System.Text.CompositeFormat BestFormat = System.Text.CompositeFormat.Parse(BEST_FORMAT);
    private static readonly System.Text.CompositeFormat TodayFormat = System.Text.CompositeFormat.Parse(TODAY_FORMAT);

    // Set in the screen.
    internal SceneObject? _row;
    internal SceneObject? _hint;
    internal Text? _bestText;
    internal Text? _dailyText;

    /// <summary>The buttons' row, shown while endless play is open.</summary>
    public SceneObject? _pRow => _row;

    /// <summary>The best run's text, if any.</summary>
    public Text? _pBestText => _bestText;

    /// <summary>Today's text, if any.</summary>
    public Text? _pDailyText => _dailyText;

    /// <summary>Endless button: a new run from its first level.</summary>
    public void OnBtnEndlessPressed()
    {
        ScreenBaseProject.DoButtonFeedback();
        EndlessMode.StartEndless();
    }

    /// <summary>Daily button: today's level.</summary>
    public void OnBtnDailyPressed()
    {
        ScreenBaseProject.DoButtonFeedback();
        EndlessMode.StartDaily();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>Shows the row (and hides the hint) while endless play is open, with the best run and today's best.</summary>
    public void Refresh()
    {
        var open = EndlessProgress._pIsOpen;
        if (EngineObject.Exists(_row))
        {
            _row!.SetActive(open);
        }
        if (EngineObject.Exists(_hint))
        {
            _hint!.SetActive(!open);
        }
        if (!open)
        {
            return;
        }
        if (EngineObject.Exists(_bestText))
        {
            var best = EndlessProgress._pBestRun;
            _bestText!.Value = best > 0 ? string.Format(CultureInfo.InvariantCulture, BestFormat, best) : FIRST_RUN;
        }
        if (EngineObject.Exists(_dailyText))
        {
            _dailyText!.Value = EndlessProgress.DailyBest(EndlessMode.DailyDate()) is { } today
                ? string.Format(CultureInfo.InvariantCulture, TodayFormat, today)
                : NEW_TODAY;
        }
    }
}
