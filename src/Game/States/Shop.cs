using VelmoEngine;
using VelmoEngine.SaveData;

/// <summary>
/// The upgrades gold buys, kept in the save-data group "shop": "STARTERS" (extra members at the start of every level,
/// one per level of it) and "BONUS" (percent added to the gold banked at a win, 10 per level). Each further level
/// costs more; a purchase is paid from the stored gold total and refused when the gold held is less than its price.
/// </summary>
public static class Shop
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Shop] ";

    /// <summary>The save-data group of the upgrades.</summary>
    public const string GROUP_ID = "shop";

    /// <summary>Key of the number of extra starting members bought.</summary>
    public const string STARTERS_KEY = "STARTERS";

    /// <summary>Key of the bonus percent bought.</summary>
    public const string BONUS_KEY = "BONUS";

    /// <summary>Most extra starting members.</summary>
    public const int MAX_STARTERS = 10;

    /// <summary>Bonus percent per level bought.</summary>
    public const int BONUS_STEP = 10;

    /// <summary>Most bonus percent.</summary>
    public const int MAX_BONUS = 100;

    /// <summary>Price of the first extra starting member; each one after costs this much more.</summary>
    public const int STARTER_PRICE_STEP = 5;

    /// <summary>Price of the first bonus level; each one after costs this much more.</summary>
    public const int BONUS_PRICE_STEP = 10;

    /// <summary>The upgrades on sale.</summary>
    public enum EUpgrade
    {
        STARTERS = 0,
        BONUS = 1,
    }

    static Shop() => StaticStateReset.Register(static () => _OnPurchase = null);

    /// <summary>Raised after an upgrade was bought.</summary>
    public static event Action<EUpgrade>? _OnPurchase;

    /// <summary>Extra starting members bought, 0 to <see cref="MAX_STARTERS"/>.</summary>
    public static int _pStarters => GetLevel(EUpgrade.STARTERS);

    /// <summary>Percent added to the gold banked at a win, 0 to <see cref="MAX_BONUS"/>.</summary>
    public static int _pBonusPercent => GetLevel(EUpgrade.BONUS) * BONUS_STEP;

    /// <summary>The gold held: the level's currency controller's total while one runs, else the stored total.</summary>
    public static int _pGold => CurrencyController._pExists
        ? CurrencyController._pInstance!._pGold
        : SaveDataFacade.GetInt(CurrencyController.GOLD_KEY, 0);

    /// <summary>Levels an upgrade has: 10 extra starters, or 10 steps of bonus.</summary>
    public static int MaxLevel(EUpgrade upgrade) => upgrade == EUpgrade.STARTERS ? MAX_STARTERS : MAX_BONUS / BONUS_STEP;

    /// <summary>The level bought of <paramref name="upgrade"/>; a stored value out of range reads as the nearest level.</summary>
    public static int GetLevel(EUpgrade upgrade)
    {
        var stored = Group().GetInt(Key(upgrade), 0);
        var level = upgrade == EUpgrade.STARTERS ? stored : stored / BONUS_STEP;
        return Math.Clamp(level, 0, MaxLevel(upgrade));
    }

    /// <summary>The price of the next level of <paramref name="upgrade"/>, or null when it is at its top.</summary>
    public static int? NextPrice(EUpgrade upgrade)
    {
        var level = GetLevel(upgrade);
        if (level >= MaxLevel(upgrade))
        {
            return null;
        }
        var step = upgrade == EUpgrade.STARTERS ? STARTER_PRICE_STEP : BONUS_PRICE_STEP;
        return step * (level + 1);
    }

    /// <summary>Whether the next level of <paramref name="upgrade"/> is on sale and the gold held pays for it.</summary>
    public static bool CanBuy(EUpgrade upgrade) => NextPrice(upgrade) is { } price && _pGold >= price;

    /// <summary>
    /// Buys the next level of <paramref name="upgrade"/>: the price is taken from the stored gold and the new level
    /// stored. False, with nothing changed, when the upgrade is at its top or the gold held is less than the price.
    /// </summary>
    public static bool TryBuy(EUpgrade upgrade)
    {
        if (NextPrice(upgrade) is not { } price)
        {
            Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "TryBuy: [" + upgrade + "] is at its top level; nothing bought");
            return false;
        }
        var gold = _pGold;
        if (gold < price)
        {
            Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "TryBuy: [" + upgrade + "] costs [" + price + "], gold held [" + gold + "]; nothing bought");
            return false;
        }
        var level = GetLevel(upgrade) + 1;
        if (CurrencyController._pExists)
        {
            CurrencyController._pInstance!.AddGold(-price);
        }
        else
        {
            SaveDataFacade.SetInt(CurrencyController.GOLD_KEY, gold - price);
        }
        Group().SetInt(Key(upgrade), upgrade == EUpgrade.STARTERS ? level : level * BONUS_STEP);
        Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Bought [" + upgrade + "] level [" + level + "] for [" + price + "]");
        _OnPurchase?.Invoke(upgrade);
        return true;
    }

    /// <summary>The stored key of <paramref name="upgrade"/>.</summary>
    public static string Key(EUpgrade upgrade) => upgrade == EUpgrade.STARTERS ? STARTERS_KEY : BONUS_KEY;

    /// <summary>The group "shop", made on first use in a run.</summary>
    public static ISaveDataGroup Group() =>
        SaveDataFacade._pGroups.TryGetValue(GROUP_ID, out var group) ? group : SaveDataFacade.CreateSaveDataGroup(GROUP_ID);
}
