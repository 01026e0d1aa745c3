using VelmoEngine;
using VelmoEngine.SaveData;

/// <summary>Counts the gold collected in the level and holds the stored gold total. One per level scene.</summary>
public sealed class CurrencyController : VelmoMonoSingleton<CurrencyController>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[CurrencyController] ";

    /// <summary>Save-data key of the stored gold total.</summary>
    public const string GOLD_KEY = "GOLD";

    [NonSerialized] private int _collectedGold;
    [NonSerialized] private int _gold;
    [NonSerialized] private bool _isBanked;
    [NonSerialized] private int _bankedGold;
    [NonSerialized] private int _bankedBonus;

    static CurrencyController() => StaticStateReset.Register(static () => _OnCollectedGold = null);

    /// <summary>A level's currency counter: not kept across scene loads, and made again by the next level.</summary>
    public CurrencyController()
    {
        _dontDestroyOnLoad = false;
        _allowBeingDestroyed = true;
    }

    /// <summary>Raised with the new collected total.</summary>
    public static event Action<int>? _OnCollectedGold;

    /// <summary>Gold collected since the controller was created.</summary>
    public int _pCollectedGold
    {
        get => _collectedGold;
        set => _collectedGold = value;
    }

    /// <summary>The stored gold total, as read when the controller woke plus what was added since.</summary>
    public int _pGold => _gold;

    /// <summary>Whether the level's gold has been banked (at its win).</summary>
    public bool _pIsBanked => _isBanked;

    /// <summary>The collected gold banked at the win.</summary>
    public int _pBankedGold => _bankedGold;

    /// <summary>The bonus banked on top of the collected gold at the win.</summary>
    public int _pBankedBonus => _bankedBonus;

    /// <summary>The bonus <paramref name="percent"/> gives on <paramref name="gold"/>: rounded up, so any bonus on any gold gives at least 1.</summary>
    public static int BonusOn(int gold, int percent) =>
        gold <= 0 || percent <= 0 ? 0 : (int)(((long)gold * percent + 99) / 100);

    /// <summary>
    /// Banks the level's collected gold and a bonus of <paramref name="bonusPercent"/> on it into the stored total,
    /// once per level; later calls bank nothing.
    /// </summary>
    public void BankCollectedGold(int bonusPercent)
    {
        if (_isBanked)
        {
            return;
        }
        _isBanked = true;
        _bankedGold = Math.Max(0, _collectedGold);
        _bankedBonus = BonusOn(_bankedGold, bonusPercent);
        AddGold(_bankedGold + _bankedBonus);
        Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Banked [" + _bankedGold + "] gold and a bonus of [" + _bankedBonus + "]; total [" + _gold + "]");
    }

    /// <summary>Adds to the collected gold and raises <see cref="_OnCollectedGold"/> with the new total.</summary>
    public void AddCollectedGold(int amount)
    {
        _collectedGold += amount;
        _OnCollectedGold?.Invoke(_collectedGold);
    }

    /// <summary>Adds to the stored gold total and stores it.</summary>
    public void AddGold(int amount)
    {
        _gold += amount;
        SaveDataFacade.SetInt(GOLD_KEY, _gold);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _gold = SaveDataFacade.GetInt(GOLD_KEY, 0);
    }
}
