/*
 * Checks the two separate amounts of gold the currency controller keeps. Gold collected in a level
 * adds up in memory and is announced through a static event, while the stored total is loaded from
 * save data and written back when gold is added.
 */
using VelmoEngine.SaveData;

namespace Game.Tests.States;

/// <summary>Collected gold and the stored total.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class CurrencyControllerTests
{
    [Fact]
    public void CollectedGoldAddsUpAndRaisesTheNewTotalWithoutTouchingTheStoredGold()
    {
        using var arena = new Arena();
        arena.Start();
        var seen = new List<int>();
        CurrencyController._OnCollectedGold += seen.Add;
        arena.Currency!.AddCollectedGold(5);
        arena.Currency.AddCollectedGold(5);
        // The event carries the new sum, not the amount added: 5, then 10.
        Assert.Equal([5, 10], seen);
        Assert.Equal(10, arena.Currency._pCollectedGold);
        Assert.Equal(0, arena.Currency._pGold);
        Assert.False(SaveDataFacade.HasKey(CurrencyController.GOLD_KEY));
    }

    [Fact]
    public void AddGoldStoresTheNewTotalReadWhenTheControllerWoke()
    {
        using var arena = new Arena(currency: false);
        // Must be saved before the component is added, because the controller reads the total when
        // it wakes; hence also the arena without a currency controller of its own.
        SaveDataFacade.SetInt(CurrencyController.GOLD_KEY, 10);
        var currency = arena.Child("Currency").AddComponent<CurrencyController>();
        arena.Start();
        Assert.Equal(10, currency._pGold);
        currency.AddGold(3);
        Assert.Equal(13, currency._pGold);
        Assert.Equal(13, SaveDataFacade.GetInt(CurrencyController.GOLD_KEY, 0));
    }
}
