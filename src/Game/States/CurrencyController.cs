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
