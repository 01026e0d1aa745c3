/*
 * Tests the shop's rules on stored values first and then their effect in a level. The price,
 * purchase and range tests set gold and upgrades in the save data of a fresh engine and ask the
 * shop directly; the banking and starter tests run an arena, where winning pays out and starting a
 * squad places the starters bought. Upgrades are stored before the arena starts, because the
 * starters are placed by then.
 */
using System.Numerics;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Shop;

/// <summary>The upgrades on sale: prices rising per level, refusals, the stored forms, and bought starters joining the squad.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class ShopTests
{
    [Theory]
    [InlineData(global::Shop.EUpgrade.STARTERS, 0, 5)]
    [InlineData(global::Shop.EUpgrade.STARTERS, 1, 10)]
    [InlineData(global::Shop.EUpgrade.STARTERS, 9, 50)]
    [InlineData(global::Shop.EUpgrade.BONUS, 0, 10)]
    [InlineData(global::Shop.EUpgrade.BONUS, 4, 50)]
    [InlineData(global::Shop.EUpgrade.BONUS, 9, 100)]
    public void ThePriceRisesWithEachLevelBought(global::Shop.EUpgrade upgrade, int level, int price)
    {
        using var game = new GameEngine();
        // Starters are stored as a count but the bonus as a percentage, ten for each level. The
        // price is the step times the level after this one: bonus level 4 is stored as 40 and the
        // next costs 10 * 5 = 50.
        Upgrades.Set(upgrade == global::Shop.EUpgrade.STARTERS ? level : 0, upgrade == global::Shop.EUpgrade.BONUS ? level * 10 : 0);
        Assert.Equal(level, global::Shop.GetLevel(upgrade));
        Assert.Equal(price, global::Shop.NextPrice(upgrade));
    }

    [Fact]
    public void APurchaseIsPaidFromTheStoredGoldAndStoredInTheShopGroup()
    {
        using var game = new GameEngine();
        SaveDataFacade.SetInt(CurrencyController.GOLD_KEY, 30);
        var bought = new List<global::Shop.EUpgrade>();
        global::Shop._OnPurchase += bought.Add;

        Assert.True(global::Shop.TryBuy(global::Shop.EUpgrade.STARTERS));
        Assert.True(global::Shop.TryBuy(global::Shop.EUpgrade.BONUS));

        Assert.Equal([global::Shop.EUpgrade.STARTERS, global::Shop.EUpgrade.BONUS], bought);
        var prefs = game.Engine.Prefs;
        // Both are first levels, so 30 - 5 - 10 leaves 15.
        Assert.Equal(15, prefs.GetInt("GOLD", -1));
        Assert.Equal(1, prefs.GetInt("shop_STARTERS", -1));
        Assert.Equal(10, prefs.GetInt("shop_BONUS", -1));
        // The group also stores a list of its keys with their types, under a key of its own that
        // the list includes. A change to this text changes the form of the save data.
        Assert.Equal("STARTERS:INT;SDGKLK:STRING;BONUS:INT", prefs.GetString("shop_SDGKLK", ""));
        Assert.Equal(1, global::Shop._pStarters);
        Assert.Equal(10, global::Shop._pBonusPercent);
    }

    [Theory]
    [InlineData(4, 0, 0)]     // short of the price
    [InlineData(-3, 0, 0)]    // a stored debt
    [InlineData(999, 10, 100)] // both at their top
    public void APurchaseThatCannotBeMadeChangesNothing(int gold, int starters, int bonus)
    {
        using var game = new GameEngine();
        SaveDataFacade.SetInt(CurrencyController.GOLD_KEY, gold);
        Upgrades.Set(starters, bonus);
        var bought = 0;
        global::Shop._OnPurchase += _ => bought++;

        // Both upgrades are tried in each case. With 4 gold even the cheapest, at 5, is out of
        // reach, while 999 would pay for either, so there the refusal comes from the top level
        // alone.
        foreach (var upgrade in Enum.GetValues<global::Shop.EUpgrade>())
        {
            Assert.False(global::Shop.CanBuy(upgrade));
            Assert.False(global::Shop.TryBuy(upgrade));
        }

        Assert.Equal(0, bought);
        Assert.Equal(gold, SaveDataFacade.GetInt(CurrencyController.GOLD_KEY, 0));
        Assert.Equal(starters, global::Shop._pStarters);
        Assert.Equal(bonus, global::Shop._pBonusPercent);
    }

    [Theory]
    [InlineData(25, 55, 10, 50)]
    [InlineData(-4, -10, 0, 0)]
    [InlineData(7, 35, 7, 30)]
    public void StoredLevelsOutOfRangeReadAsTheNearestLevel(int starters, int bonus, int startersRead, int bonusRead)
    {
        using var game = new GameEngine();
        Upgrades.Set(starters, bonus);
        // Starters are held between 0 and 10: 25 reads as 10 and -4 as 0.
        Assert.Equal(startersRead, global::Shop._pStarters);
        // The bonus goes down to a whole level of ten percent, so 35 reads as 30 and 55 as 50, and
        // a negative one reads as 0.
        Assert.Equal(bonusRead, global::Shop._pBonusPercent);
    }

    /// <summary>
    /// Any part of a coin counts as a whole one: 10 percent of 9 is 0.9 and gives 1, of 11 is 1.1
    /// and gives 2. A whole result stays as it is, as with 10 percent of 10.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0)]
    [InlineData(9, 10, 1)]
    [InlineData(10, 10, 1)]
    [InlineData(11, 10, 2)]
    [InlineData(38, 100, 38)]
    [InlineData(0, 100, 0)]
    public void TheBonusIsAPercentOfTheCollectedGoldRoundedUp(int gold, int percent, int bonus) =>
        Assert.Equal(bonus, CurrencyController.BonusOn(gold, percent));

    [Fact]
    public void AWinBanksTheCollectedGoldWithTheBonusOnceAndALossBanksNothing()
    {
        using (var arena = new Arena())
        {
            SaveDataFacade.SetInt(CurrencyController.GOLD_KEY, 100);
            Upgrades.Set(0, 30);
            arena.Start();
            arena.Currency!.AddCollectedGold(9);
            arena.Game!.SwitchState(EGameState.WIN);
            // Entering the state a second time must not pay again.
            arena.Game.SwitchState(EGameState.WIN);
            Assert.Equal(9, arena.Currency._pBankedGold);
            Assert.Equal(3, arena.Currency._pBankedBonus);
            // The bonus is 30 percent of 9, 2.7 rounded up to 3, so 100 + 9 + 3 makes 112.
            Assert.Equal(112, SaveDataFacade.GetInt(CurrencyController.GOLD_KEY, 0));
        }
        using (var arena = new Arena())
        {
            SaveDataFacade.SetInt(CurrencyController.GOLD_KEY, 100);
            arena.Start();
            arena.Currency!.AddCollectedGold(9);
            arena.Game!.SwitchState(EGameState.GAME_OVER);
            Assert.False(arena.Currency._pIsBanked);
            Assert.Equal(100, SaveDataFacade.GetInt(CurrencyController.GOLD_KEY, 0));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    public void BoughtStartersStandBesideTheSquadAndJoinItAsLooseCharactersDo(int starters)
    {
        using var arena = new Arena();
        Upgrades.Set(starters, 0);
        var squad = arena.AddSquad(4, new Vector3(0f, 0f, 2f));
        // Taken before the start, while the squad has only its own four members, so that the
        // growth can be measured at the end.
        var radius = squad._pCollider!.Radius;
        arena.Start();
        var placed = squad.GetComponent<BoughtStarters>()!._pPlaced;
        Assert.Equal(starters, placed.Count);
        // Placed loose: waiting beside the squad's own members until the squad moves into them.
        Assert.All(placed, c => Assert.Equal(Character.EState.WAITING, c._pCurrentState));
        // Near enough for the squad to run into them, but off its centre.
        Assert.All(placed, c => Assert.InRange(Vector3.Distance(c.Transform.Position, squad.Transform.Position), 1.2f, 2.2f));

        arena.Until(() => arena.Game!._pGameState == EGameState.RUNNING, 6f, "the run");
        arena.Frame(10);

        Assert.Equal(4 + starters, squad._pCharacters.Count);
        Assert.All(placed, c => Assert.Equal(Character.EState.SQUAD, c._pCurrentState));
        // The squad's collider grows by one step for each starter that joins, and with none bought
        // it keeps its radius.
        Assert.Equal(radius + (starters * SquadBase.RADIUS_STEP), squad._pCollider.Radius, 3);
    }
}
