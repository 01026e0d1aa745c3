namespace Game.Tests.Shop;

/// <summary>Sets the bought upgrades of a test's engine straight in the save data.</summary>
internal static class Upgrades
{
    /// <summary>Every upgrade at its top level.</summary>
    public static void SetTop() => Set(global::Shop.MAX_STARTERS, global::Shop.MAX_BONUS);

    /// <summary>Stores <paramref name="starters"/> extra starters and a bonus of <paramref name="bonusPercent"/>.</summary>
    public static void Set(int starters, int bonusPercent)
    {
        var group = global::Shop.Group();
        group.SetInt(global::Shop.STARTERS_KEY, starters);
        group.SetInt(global::Shop.BONUS_KEY, bonusPercent);
    }
}
