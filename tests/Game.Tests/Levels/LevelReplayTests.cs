/*
 * Drives the front end, the level list and the end screens through a Session with a chosen number
 * of levels and a stored index, then checks which scenes were loaded and what was saved. Wins and
 * losses are forced with SwitchState, so no level has to be played to its end. The stored index
 * and the list's rows count from 0, whereas LevelProgress and the scene names count from 1: index
 * 2 is "Lvl 3". Each step waits for a screen or a running game before the next button is pressed.
 */
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Levels;

/// <summary>
/// Levels replayed from the front end's list: the stored index never changes, the replay's best is kept, Continue
/// plays the current level and Replay the replayed one; and the highest level reached and the bests as stored.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelReplayTests
{
    /// <summary>
    /// Checks that the controller exists first, since this is polled while scenes change and there
    /// may be no instance.
    /// </summary>
    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    /// <summary>
    /// Waits until the front end is shown and its tween is over, then opens the list. The second
    /// run has a condition that is never true, so it just lets 0.2 s pass for the list to settle.
    /// </summary>
    private static LevelListPanel OpenList(Session s)
    {
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 10));
        var list = ScreenFrontEnd._pInstance!._pLevelsPanel!;
        list.OnBtnLevelsPressed();
        s.RunUntil(() => false, 0.2f);
        return list;
    }

    [Fact]
    public void AReplayLeavesTheStoredIndexKeepsItsBestAndContinuePlaysTheCurrentLevel()
    {
        // Index 2 of four levels makes rows 0 and 1 replays, row 2 the current level and row 3
        // locked.
        using var s = new Session(levels: 4, stored: 2, bot: false);
        var list = OpenList(s);
        Assert.Equal(4, list._pElementCount);
        Assert.Equal(2, list._pCurrentIndex);
        Assert.Equal(LevelListRow.REPLAY_TEXT, list.RowOf(0)!._pButton!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(LevelListRow.PLAY_TEXT, list.RowOf(2)!._pButton!.GetComponentInChildren<Text>()!.Value);
        Assert.False(list.RowOf(3)!._pButton!.SceneObject.ActiveSelf, "level 4 is locked");
        Assert.Equal(LevelListRow.LOCKED_TEXT, list.RowOf(3)!._pDetailText!.Value);

        list.RowOf(0)!.OnBtnPlayPressed();
        Assert.True(s.RunUntil(Running, 30));
        Assert.Equal(["Main", "Lvl 1"], s.Loads);
        Assert.Contains("caption Level 1", s.Seen);
        Assert.True(LevelController._pIsReplaying);

        // Counted before the win is forced, because this is the figure the level's best must equal
        // afterwards.
        var members = GameController._pInstance!._pPlayerSquad!._pCharacters.Count;
        GameController._pInstance.SwitchState(EGameState.WIN);
        Assert.Equal(2, s.Stored);
        Assert.Equal(2, LevelController._pCurrentLevelIndex);
        Assert.Equal(members, LevelProgress.BestResult(1));
        // The highest level reached stays at 3, the stored index of 2 plus one; winning level 1
        // again adds nothing to it.
        Assert.Equal(3, LevelProgress._pReachedLevel);

        Assert.True(s.RunUntil(() => ScreenOverlayLevelComplete._pInstance is { _pIsShowing: true, _pIsTweening: false }, 15));
        ScreenOverlayLevelComplete._pInstance!.BtnOnContinuePressed();
        // The third load is the one Continue causes, after "Main" and the replayed "Lvl 1".
        Assert.True(s.RunUntil(() => s.Loads.Count == 3 && Running(), 30));
        Assert.Equal("Lvl 3", s.Loads[^1]);
        Assert.False(LevelController._pIsReplaying);
        Assert.Contains("caption Level 3", s.Seen);
        Assert.Equal(2, s.Stored);

        // Winning the current level advances the index as ever and reaches the next.
        GameController._pInstance!.SwitchState(EGameState.WIN);
        Assert.Equal(3, s.Stored);
        Assert.Equal(4, LevelProgress._pReachedLevel);
    }

    [Fact]
    public void ReplayAfterALostReplayPlaysTheReplayedLevelAgainAndHomeGoesBackToTheCurrentOne()
    {
        using var s = new Session(levels: 3, stored: 2, bot: false);
        OpenList(s).PlayLevel(1);
        Assert.True(s.RunUntil(Running, 30));
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        Assert.True(s.RunUntil(() => ScreenOverlayGameOver._pInstance is { _pIsShowing: true, _pIsTweening: false }, 15));
        ScreenOverlayGameOver._pInstance!.BtnOnReplayPressed();
        // The replay loads the same scene again, so its name could not tell the new load from the
        // old; the count of loads can.
        Assert.True(s.RunUntil(() => s.Loads.Count == 3 && Running(), 30));
        Assert.Equal(["Main", "Lvl 2", "Lvl 2"], s.Loads);
        Assert.True(LevelController._pIsReplaying);
        // A lost run records no best, so level 2, played as index 1, still reads 0.
        Assert.Equal(0, LevelProgress.BestResult(2));

        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        Assert.True(s.RunUntil(() => ScreenOverlayGameOver._pInstance is { _pIsShowing: true, _pIsTweening: false }, 15));
        ScreenOverlayGameOver._pInstance!.BtnOnHomePressed();
        Assert.True(s.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false }, 30));
        Assert.False(LevelController._pIsReplaying);
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        // Home adds "FrontEnd" as the fourth load, which makes the current level the fifth.
        Assert.True(s.RunUntil(() => s.Loads.Count == 5 && Running(), 30));
        Assert.Equal(["Main", "Lvl 2", "Lvl 2", "FrontEnd", "Lvl 3"], s.Loads);
        Assert.Equal(2, s.Stored);
    }

    [Fact]
    public void TheCurrentLevelsRowPlaysItAsPlayDoesAndALockedOneNothing()
    {
        using var s = new Session(levels: 3, stored: 1, bot: false);
        var list = OpenList(s);
        // Index 2 lies beyond the stored index 1 and is locked. The half second that follows gives
        // a wrongly started load time to show up.
        list.PlayLevel(2);
        s.RunUntil(() => false, 0.5f);
        Assert.Equal(["Main"], s.Loads);
        list.PlayLevel(1);
        Assert.True(s.RunUntil(Running, 30));
        Assert.Equal("Lvl 2", s.Loads[^1]);
        // Starting the current level from the list is no replay, which is why the win below moves
        // the index from 1 to 2.
        Assert.False(LevelController._pIsReplaying);
        GameController._pInstance!.SwitchState(EGameState.WIN);
        Assert.Equal(2, s.Stored);
    }

    /// <summary>
    /// The expected level is the larger of the stored index plus one and the stored level: 7 and 2
    /// give 8, 0 and 6 give 6. With neither stored it is 1. The result is not capped by the
    /// session's two levels.
    /// </summary>
    [Theory]
    // Stored index, stored highest reached: the highest level reached.
    [InlineData(null, null, 1)]
    [InlineData(3, null, 4)]
    [InlineData(0, 6, 6)]
    [InlineData(7, 2, 8)]
    public void TheHighestLevelReachedCountsTheStoredIndexToo(int? index, int? reached, int expected)
    {
        using var s = new Session(levels: 2, stored: index, bot: false, prefs: p =>
        {
            // The key is written only for rows that give a value, so a null row tests a store
            // without it.
            if (reached is { } r)
            {
                p.SetInt(LevelProgress.REACHED_KEY, r);
            }
        });
        Assert.Equal(expected, LevelProgress._pReachedLevel);
        Assert.True(LevelProgress.IsReached(expected));
        Assert.False(LevelProgress.IsReached(expected + 1));
        Assert.False(LevelProgress.IsReached(0));
    }

    /// <summary>
    /// In "3:4 1:2" the win on level 3 raises the reached level to 4, and the later win on level 1
    /// does not lower it. Level 0 does not exist, so its win leaves no trace.
    /// </summary>
    [Theory]
    // Wins in order (level:members); the stored highest reached and each level's best after them.
    [InlineData("1:5", 2, "5,0,0")]
    [InlineData("1:5 1:3", 2, "5,0,0")]
    [InlineData("1:5 1:9", 2, "9,0,0")]
    [InlineData("3:4 1:2", 4, "2,0,4")]
    [InlineData("0:4", 1, "0,0,0")]
    public void AWinReachesTheNextLevelAndKeepsTheBest(string wins, int reached, string bests)
    {
        using var s = new Session(levels: 3, bot: false);
        foreach (var win in wins.Split(' '))
        {
            var p = win.Split(':');
            LevelProgress.RecordWin(int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        // Falls back to 1 when nothing was written, which is what the level 0 row expects.
        Assert.Equal(reached, SaveDataFacade.GetInt(LevelProgress.REACHED_KEY, 1));
        Assert.Equal(bests, string.Join(",", Enumerable.Range(1, 3).Select(LevelProgress.BestResult)));
        Assert.Equal(3, LevelProgress.LevelCount());
    }
}
