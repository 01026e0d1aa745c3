/*
 * Plays the path of earning and spending gold over three sessions that share one data folder. In
 * the first a bot wins a level, in the second the shop is used by taps and the next level is
 * started, and in the third the stored values are read back. Each session is disposed before the
 * next opens, so what the later ones know can only come from the folder. The collected amount is
 * carried along in a local, and every later balance is worked out from it.
 */
using System.Numerics;
using Game.Tests.Levels;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Shop;

/// <summary>
/// The gold loop from a fresh data folder, through the start scene as a player meets it: a win banks the collected
/// gold, the shop's button buys a starter with it, the next level starts with one member more, and a restart reads
/// it all back from the save file.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class GoldLoopTests : IDisposable
{
    /// <summary>
    /// Made anew for each test and removed with its contents in Dispose, so no run finds gold or
    /// levels left by another.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-gold-loop-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void AWinBanksTheGoldTheShopSpendsItOnAStarterAndARestartReadsItAllBack()
    {
        int collected;
        using (var s = new Session(levels: 2, botLevels: 1, dataFolder: _data.FullName))
        {
            Assert.True(s.RunUntil(() => s.ExitCode != null, 120), string.Join(" | ", s.Lines));
            Assert.StartsWith("Lvl 1: WIN", s.Lines.Single(), StringComparison.Ordinal);
            collected = CurrencyController._pInstance!._pCollectedGold;
            // The rest of the test rests on this: without the price of one starter, the button in
            // the next session could not be pressed.
            Assert.True(collected >= global::Shop.STARTER_PRICE_STEP, "the bot collected " + collected);
            // A default of -1 tells a missing key from a stored zero, here and in the reads below.
            Assert.Equal(collected, s.Engine.Prefs.GetInt(CurrencyController.GOLD_KEY, -1));
        }

        int ownMembers;
        using (var s = new Session(levels: 2, bot: false, dataFolder: _data.FullName))
        {
            var front = ShowFrontEnd(s);
            var totals = front.Transform.Find("Safe/Totals")!.SceneObject.GetComponent<FrontEndTotals>()!;
            // Compared in the invariant culture, so the digits do not depend on the machine's
            // settings.
            Assert.Equal(collected.ToString(System.Globalization.CultureInfo.InvariantCulture), totals._pGoldText!.Value);
            Assert.Equal("LEVEL 2", totals._pLevelText!.Value);

            Tap(s, front.Transform.Find("Safe/Column/Shop")!.SceneObject.GetComponent<Button>()!);
            var shop = front._pShopPanel!;
            Assert.True(shop.SceneObject.ActiveSelf);
            var buy = shop.OfferOf(global::Shop.EUpgrade.STARTERS)!._pButton!;
            Assert.True(buy.IsInteractable);
            Tap(s, buy);
            // The first starter costs one price step of 5: a player with 12 gold keeps 7, and the
            // stored count goes from none to 1.
            Assert.Equal(collected - global::Shop.STARTER_PRICE_STEP, s.Engine.Prefs.GetInt(CurrencyController.GOLD_KEY, -1));
            Assert.Equal(1, s.Engine.Prefs.GetInt("shop_" + global::Shop.STARTERS_KEY, -1));
            Tap(s, shop.Transform.Find("Panel/Close")!.SceneObject.GetComponent<Button>()!);
            Assert.False(shop.SceneObject.ActiveSelf);

            Tap(s, front.Transform.Find("Safe/Column/Play/Start")!.SceneObject.GetComponent<Button>()!);
            Assert.True(s.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));
            // The win of the first session was stored too, so play goes on with the second level
            // and not the first.
            Assert.Equal("Lvl 2", s.Loads[^1]);
            var squad = GameController._pInstance!._pPlayerSquad!;
            // Counts the squad's own members by the start of their names, before the frames in
            // which the squad has time to reach the starter; the squad must then hold exactly one
            // more.
            ownMembers = squad.SceneObject.GetComponentsInChildren<Character>().Count(c => c.SceneObject.Name.StartsWith("Character", StringComparison.Ordinal));
            s.Host.StepFrames(10);
            Assert.Equal(ownMembers + 1, squad._pCharacters.Count);
            var placed = squad.GetComponent<BoughtStarters>()!._pPlaced.Single();
            Assert.Equal(Character.EState.SQUAD, placed._pCurrentState);
            Assert.Same(squad, placed._pSquad);
        }

        using (var s = new Session(levels: 2, bot: false, dataFolder: _data.FullName))
        {
            var front = ShowFrontEnd(s);
            var left = collected - global::Shop.STARTER_PRICE_STEP;
            // Nothing was bought or collected since, so the balance is what the purchase left.
            Assert.Equal(left, global::Shop._pGold);
            Assert.Equal(1, global::Shop._pStarters);
            // The index counts from zero, so 1 is the second level: it was started in the last
            // session but not won.
            Assert.Equal(1, LevelController._pCurrentLevelIndex);
            var totals = front.Transform.Find("Safe/Totals")!.SceneObject.GetComponent<FrontEndTotals>()!;
            Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), totals._pGoldText!.Value);
            Tap(s, front.Transform.Find("Safe/Column/Shop")!.SceneObject.GetComponent<Button>()!);
            var offer = front._pShopPanel!.OfferOf(global::Shop.EUpgrade.STARTERS)!;
            Assert.Equal("1 / 10", offer._pLevelText!.Value);
            // With one starter owned the next costs two steps, 10 gold.
            Assert.Equal((2 * global::Shop.STARTER_PRICE_STEP).ToString(System.Globalization.CultureInfo.InvariantCulture), offer._pPriceText!.Value);
            Assert.Empty(s.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));
        }
    }

    /// <summary>
    /// Waits up to ten seconds for the front end to finish tweening, since a button still on the
    /// move could be missed by a tap at its place.
    /// </summary>
    private static ScreenFrontEnd ShowFrontEnd(Session s)
    {
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        s.Host.StepFrames(2);
        return ScreenFrontEnd._pInstance!;
    }

    /// <summary>Taps <paramref name="button"/> through the pointer, as a player's finger does.</summary>
    private static void Tap(Session s, Button button)
    {
        // Wraps the session's current input for the length of one tap, and the inner source is put
        // back at the end so that wrappers do not pile up from tap to tap.
        var input = new AutoplayInput(s.Engine.Input.Source) { Screen = s.Engine.Screen };
        s.Engine.Input.Source = input;
        // The tap goes to the middle of the button on the screen: one that begins at 100 and is 80
        // wide is hit at 140.
        var rect = button.RectTransform.ScreenRect;
        input.Click(new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)));
        // The click is played out over these frames, so the source may only be put back after
        // them.
        s.Host.StepFrames(3);
        s.Engine.Input.Source = input.Inner;
    }
}
