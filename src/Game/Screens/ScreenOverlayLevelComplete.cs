using System.Collections;

/// <summary>
/// The overlay shown eight seconds after a win: the gold banked counts up as "+N", then the bonus when there is
/// one, with the new total; continue to the next level or go home.
/// </summary>
public sealed class ScreenOverlayLevelComplete : ScreenBaseProject<ScreenOverlayLevelComplete>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayLevelComplete] ";

    /// <summary>Seconds the card waits, once shown, before counting.</summary>
    public const float COUNT_DELAY = 0.35f;

    /// <summary>Seconds a count takes at most; a small one takes a twentieth of a second per coin.</summary>
    public const float COUNT_SECONDS = 1.0f;

    /// <summary>The total's text; {0} is the stored gold total.</summary>
    public const string TOTAL_FORMAT = "TOTAL {0}";

    /// <summary>The bonus's text after its "+N".</summary>
    public const string BONUS_SUFFIX = " BONUS";

    private static readonly System.Text.CompositeFormat TotalFormat = System.Text.CompositeFormat.Parse(TOTAL_FORMAT);

    // Set in the screen.
    internal Text? _rewardText;
    internal Pop? _rewardPop;
    internal SceneObject? _bonus;
    internal Text? _bonusText;
    internal Text? _totalText;

    [NonSerialized] private Routine? _count;

    /// <summary>The gold the card counts to.</summary>
    public int _pReward { get; private set; }

    /// <summary>The bonus the card counts to; 0 shows none.</summary>
    public int _pBonus { get; private set; }

    /// <summary>Whether the count has reached its end.</summary>
    public bool _pIsCounted { get; private set; }

    /// <summary>The "+N" text, if the card has one.</summary>
    public Text? _pRewardText => _rewardText;

    /// <summary>The bonus text, if the card has one.</summary>
    public Text? _pBonusText => _bonusText;

    /// <summary>The total text, if the card has one.</summary>
    public Text? _pTotalText => _totalText;

    /// <summary>Continue button: the next level (the index moved on at the win), then the overlay's flow ends.</summary>
    public void BtnOnContinuePressed()
    {
        DoButtonFeedback();
        LevelController.LoadLevel();
        EndFlow(null);
    }

    /// <summary>Home button: back to the front-end menu behind the loading screen, then the overlay's flow ends.</summary>
    public void BtnOnHomePressed()
    {
        DoButtonFeedback();
        LevelController.LoadFrontEnd();
        EndFlow(null);
    }

    /// <summary>The back button acts as the home button.</summary>
    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled || !_pIsShowing || _pIsTweening)
        {
            return;
        }
        isHandled = true;
        BtnOnHomePressed();
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        var currency = CurrencyController._pExists ? CurrencyController._pInstance : null;
        _pReward = currency?._pBankedGold ?? 0;
        _pBonus = currency?._pBankedBonus ?? 0;
        var total = Shop._pGold;
        StopCount();
        _count = StartRoutine(CountRoutine(total));
    }

    protected override void OnExitScreen()
    {
        StopCount();
        base.OnExitScreen();
    }

    private void StopCount()
    {
        if (_count != null)
        {
            StopRoutine(_count);
            _count = null;
        }
    }

    private IEnumerator CountRoutine(int total)
    {
        _pIsCounted = false;
        var before = total - _pReward - _pBonus;
        SetText(_rewardText, NumberText.WithPlus(0));
        SetText(_totalText, Total(before));
        if (EngineObject.Exists(_bonus))
        {
            _bonus!.SetActive(false);
        }
        var start = Engine!.Time.UnscaledTimeAsDouble + COUNT_DELAY;
        while (Engine!.Time.UnscaledTimeAsDouble < start)
        {
            yield return null;
        }
        var seconds = Math.Min(COUNT_SECONDS, 0.05f * Math.Max(_pReward, 1));
        yield return Count(_pReward, seconds, value =>
        {
            SetText(_rewardText, NumberText.WithPlus(value));
            SetText(_totalText, Total(before + value));
        });
        if (EngineObject.Exists(_rewardPop))
        {
            _rewardPop!.Play();
        }
        if (_pBonus > 0 && EngineObject.Exists(_bonus))
        {
            _bonus!.SetActive(true);
            yield return Count(_pBonus, Math.Min(COUNT_SECONDS * 0.5f, 0.05f * _pBonus), value =>
            {
                SetText(_bonusText, NumberText.WithPlus(value) + BONUS_SUFFIX);
                SetText(_totalText, Total(before + _pReward + value));
            });
        }
        SetText(_totalText, Total(total));
        _pIsCounted = true;
        _count = null;
    }

    /// <summary>Counts from 0 to <paramref name="to"/> over <paramref name="seconds"/> of unscaled time, showing each value once.</summary>
    private IEnumerator Count(int to, float seconds, Action<int> show)
    {
        var from = Engine!.Time.UnscaledTimeAsDouble;
        var shown = -1;
        while (true)
        {
            var t = seconds > 0f ? (float)((Engine!.Time.UnscaledTimeAsDouble - from) / seconds) : 1f;
            var value = t >= 1f ? to : (int)(to * t);
            if (value != shown)
            {
                shown = value;
                show(value);
            }
            if (value >= to)
            {
                yield break;
            }
            yield return null;
        }
    }

    private static string Total(int gold) => string.Format(System.Globalization.CultureInfo.InvariantCulture, TotalFormat, gold);

    private static void SetText(Text? text, string value)
    {
        if (EngineObject.Exists(text))
        {
            text!.Value = value;
        }
    }
}
