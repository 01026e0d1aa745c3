/*
 * Follows one small purse of gold from a prepared save to the end of a level, once per window
 * shape. The shared GoldLoop method writes the save, opens the window, buys an upgrade in the
 * shop, plays into a level, adds gold, forces the win and reads the final card. Amounts carry from
 * step to step, so changing the starting gold or a price shifts the later expected numbers. Shop
 * holds the saved total, while the labels are checked to agree with it.
 */
using System.Numerics;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// The gold loop in a real window, portrait and landscape: the front end's totals, the shop with one upgrade
/// affordable and one greyed, a purchase through its button, the in-game gold beside the progress bar's "$" and the
/// level-complete card's "+N" with its bonus. Set SQUADRUSH_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GoldLoopScreensTests
{
    [DisplayFact]
    public void TheGoldLoopIsShownInAPortraitWindow() => GoldLoop(540, 960);

    [DisplayFact]
    public void TheGoldLoopIsShownInALandscapeWindow() => GoldLoop(1280, 720);

    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    private static bool Greenish((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 30;

    /// <summary>
    /// The channels must lie close together and not be dark: (150, 155, 170) passes, a green button
    /// fails on its lead over red.
    /// </summary>
    private static bool Greyish((int R, int G, int B) c) => Math.Abs(c.R - c.G) < 30 && Math.Abs(c.G - c.B) < 40 && c.R > 120;

    private static void GoldLoop(int width, int height)
    {
        // A player with 9 gold and the first bonus level: a starter (5) is affordable, the next bonus (20) is not.
        var data = Directory.CreateTempSubdirectory("squadrush-gold-data-").FullName;
        // The save has to be in place before the window opens, since the game starts from it. The
        // stored 10 under shop_BONUS is read back below as upgrade level 1, not as level 10.
        File.WriteAllText(Path.Combine(data, "preferences.json"), """
            { "version": 1, "entries": [
              { "key": "GOLD", "type": "int", "value": 9 },
              { "key": "shop_BONUS", "type": "int", "value": 10 } ] }
            """);
        // The size in each picture's name keeps the portrait and landscape runs from overwriting
        // each other.
        var tag = width + "x" + height + "-";
        using var host = Window.Open(null, "squadrush-gold-tests", ["--data-dir", data], width, height);
        host.Until(() => Shown(ScreenFrontEnd._pInstance));
        host.Frames(20);
        var front = ScreenFrontEnd._pInstance!;
        var totals = front.Transform.Find("Safe/Totals")!.SceneObject.GetComponent<FrontEndTotals>()!;
        Assert.Equal("9", totals._pGoldText!.Value);
        Assert.Equal("LEVEL 1", totals._pLevelText!.Value);
        host.Shot(tag + "1-front-end-totals");

        host.Click(host.CentreOf("Safe/Column/Shop", front.Transform));
        host.Frames(30);
        var shop = front._pShopPanel!;
        Assert.True(shop.SceneObject.ActiveSelf, "the shop opened from its button");
        var starters = shop.OfferOf(Shop.EUpgrade.STARTERS)!;
        var bonus = shop.OfferOf(Shop.EUpgrade.BONUS)!;
        var shot = new Png(host.Shot(tag + "2-shop"));
        Assert.Equal("5", starters._pPriceText!.Value);
        Assert.Equal("20", bonus._pPriceText!.Value);
        Assert.True(starters._pButton!.IsInteractable);
        Assert.False(bonus._pButton!.IsInteractable);
        var startersAt = host.CentreOf("Shop/Panel/Starters/Buy", front.Transform);
        var bonusAt = host.CentreOf("Shop/Panel/Bonus/Buy", front.Transform);
        // Sampled 30 right of the centre, to keep clear of what is drawn in the middle of the
        // button.
        Assert.True(Greenish(shot.AtScreen(new Vector3(startersAt + new Vector2(30, 0), 0))), "the affordable buy button is green");
        Assert.True(Greyish(shot.AtScreen(new Vector3(bonusAt + new Vector2(30, 0), 0))), "the unaffordable buy button is grey");

        // The greyed button refuses; the other buys a starter for 5.
        host.Click(bonusAt);
        Assert.Equal(9, Shop._pGold);
        Assert.Equal(1, Shop.GetLevel(Shop.EUpgrade.BONUS));
        host.Click(startersAt);
        // 9 - 5 leaves 4. The total on the front end must follow at once, with the shop still open
        // and no extra frame stepped here.
        Assert.Equal(4, Shop._pGold);
        Assert.Equal(1, Shop._pStarters);
        Assert.Equal("4", totals._pGoldText.Value);
        Assert.False(starters._pButton.IsInteractable, "the next starter (10) is beyond the 4 gold left");
        host.Frames(10);
        host.Shot(tag + "3-shop-after-purchase");
        host.Click(host.CentreOf("Shop/Panel/Close", front.Transform));
        Assert.False(shop.SceneObject.ActiveSelf);

        host.Click(host.CentreOf("Safe/Column/Play/Start", front.Transform));
        host.Until(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 1200);
        host.Frames(20);
        var squad = GameController._pInstance!._pPlayerSquad!;
        Assert.Equal(5, squad._pCharacters.Count);
        var game = ScreenGame._pInstance!;
        var counter = game.Transform.Find("Safe/Gold")!.SceneObject.GetComponent<GoldCounter>()!;
        // The counter starts from 0 although 4 gold is owned, so it shows what this run has
        // collected and not the saved total.
        Assert.Equal(0, counter._pShown);
        CurrencyController._pInstance!.AddCollectedGold(7);
        // Read before another frame is stepped, so the counter has to change within the call that
        // adds the gold.
        Assert.Equal(7, counter._pShown);
        host.Frames(4);
        // Looked at only 4 frames after the gain, while the scale is still raised; the 40 frames
        // that follow let it settle for the picture.
        Assert.True(counter.Transform.LocalScale.X > 1.05f, "the count pops on a gain");
        host.Frames(40);
        host.Shot(tag + "4-hud-gold");

        GameController._pInstance!.SwitchState(EGameState.WIN);
        var complete = ScreenOverlayLevelComplete._pInstance!;
        // Being shown is not enough: the amounts are read only once the card reports its counting
        // finished, or a partial number could be seen.
        host.Until(() => Shown(complete) && complete._pIsCounted, 1200);
        host.Frames(30);
        host.Shot(tag + "5-level-complete");
        // The sums must close: 4 left after the shop, 7 collected and 1 bonus make the 12 shown
        // and saved.
        Assert.Equal("+7", complete._pRewardText!.Value);
        Assert.Equal("+1 BONUS", complete._pBonusText!.Value);
        Assert.Equal("TOTAL 12", complete._pTotalText!.Value);
        Assert.Equal(12, Shop._pGold);
    }
}
