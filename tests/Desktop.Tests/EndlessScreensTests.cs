using System.Diagnostics;
using System.Numerics;
using SquadRush;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// Endless play in a real window from the start scene: the front end offers ENDLESS and DAILY once endless play is
/// open, and ENDLESS plays a generated level proved by the program's own child process behind the loading screen.
/// Set SQUADRUSH_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndlessScreensTests
{
    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    private static bool Orange((int R, int G, int B) c) => c.R > 220 && c.G is > 100 and < 190 && c.B < 90;

    private static bool Blue((int R, int G, int B) c) => c.B > 200 && c.R < 110;

    /// <summary>Frames until the condition holds, for as long as real <paramref name="seconds"/> (a proof runs beside the frames).</summary>
    private static void UntilReal(Window host, Func<bool> condition, double seconds)
    {
        var start = Stopwatch.GetTimestamp();
        while (!condition() && Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            host.StepFrame();
        }
        Assert.True(condition(), $"not reached in {seconds} s");
    }

    [DisplayFact]
    public void TheFrontEndOffersEndlessAndTheDailyLevelAndEndlessPlaysAProvedLevel()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-endless-data-").FullName;
        using var host = Window.Open(null, "squadrush-endless-tests", ["--data-dir", data]);
        EndlessProgress.Open();
        EndlessProgress.RecordRun(4);
        EndlessMode.Prover = new ProcessLevelProver();
        host.Until(() => Shown(ScreenFrontEnd._pInstance));
        host.Frames(20);

        var front = ScreenFrontEnd._pInstance!;
        var offer = front.Transform.Find("Safe")!.SceneObject.GetComponent<EndlessOffer>()!;
        var shot = new Png(host.Shot("1-front-end-endless-and-daily"));
        Assert.True(offer._pRow!.ActiveInHierarchy);
        Assert.False(front.Transform.Find("Safe/Column/Hint")!.SceneObject.ActiveSelf);
        Assert.Equal("BEST RUN 4", offer._pBestText!.Value);
        Assert.Equal(EndlessOffer.NEW_TODAY, offer._pDailyText!.Value);
        Assert.True(Orange(shot.AtScreen(new Vector3(host.CentreOf("Safe/Column/Endless/Endless", front.Transform), 0) + new Vector3(0, 30, 0))), "the endless button is orange");
        Assert.True(Blue(shot.AtScreen(new Vector3(host.CentreOf("Safe/Column/Endless/Daily", front.Transform), 0) + new Vector3(0, 30, 0))), "the daily button is blue");

        host.Click(host.CentreOf("Safe/Column/Endless/Endless", front.Transform));
        var game = ScreenGame._pInstance!;
        UntilReal(host, () => game._pIsShowing && game._pLevelText!.SceneObject.ActiveSelf && !game._pIsTweening, 90);
        host.Frames(40);
        host.Shot("2-endless-caption");
        Assert.Equal("Endless 1", game._pLevelText!.Value);
        Assert.Equal("Endless 1", GameController._pInstance!.SceneObject.Scene!.Name);
        Assert.NotNull(EndlessMode._pLevel);

        // The bot steers past the opening pit and saw, as the proof had it do.
        var lines = new List<string>();
        var bot = AutoplayBot.Attach(host.Engine, lines.Add, _ => { });
        host.Until(() => GameController._pInstance!._pGameState == EGameState.RUNNING);
        host.Frames(330);
        var squad = GameController._pInstance!._pPlayerSquad!;
        shot = new Png(host.Shot("3-endless-in-play"));
        Assert.Equal(EGameState.RUNNING, GameController._pInstance._pGameState);
        Assert.True(squad.Transform.Position.Z > 30, "the squad is past the opening gate: z " + squad.Transform.Position.Z);
        Assert.True(squad._pCharacters.Count > 0);
        Assert.True(Orange(shot.At(4, shot.Height / 2)) || Orange(shot.At(shot.Width - 5, shot.Height / 2)) || Png.Brightness(shot.At(shot.Width / 2, shot.Height / 2)) > 400,
            "the generated track is drawn");
        bot.Detach();
        Assert.Empty(lines);
        Assert.Equal(-1, host.Engine.Prefs.GetInt(LevelController.SAVE_KEY, -1));
    }
}
