using System.Diagnostics;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Live editing in a real window: the program started on a level file, the file saved while the level plays (its
/// theme changed) and the new look on screen after the reload, within a second; then a broken save, whose one-line
/// reason shows at the top of the picture while the level before plays on. The window's own watcher and the shipped
/// level generator do the work. Set SQUADRUSH_SHOTS to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LiveReloadWindowTests(ITestOutputHelper output)
{
    /// <summary>How much bluer than red the grass at the left edge is, over a few rows of the lower picture.</summary>
    private static int Blueness(Png shot)
    {
        var sum = 0;
        for (var row = 0; row < 5; row++)
        {
            var c = shot.At(6, (int)(shot.Height * (0.62f + (0.06f * row))));
            sum += c.B - c.R;
        }
        return sum / 5;
    }

    /// <summary>The repository the tests were built from, which holds the level files.</summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "SquadRush", "Levels")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no src/SquadRush/Levels above " + AppContext.BaseDirectory);
    }

    private static bool Running() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING;

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of real time pass; the time taken.</summary>
    private static double Wait(Window window, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            window.StepFrame();
        }
        Assert.True(done(), $"not done in {seconds} s");
        return clock.Elapsed.TotalSeconds;
    }

    [DisplayFact]
    public void ALevelFileSavedWhileItPlaysReloadsOnScreenAndABrokenSaveShowsItsReason()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-live-window-").FullName;
        var levelFile = Path.Combine(folder, "Lvl 2.json");
        File.Copy(Path.Combine(Repository(), "src", "SquadRush", "Levels", "Lvl 2.json"), levelFile);
        using var window = Window.Open(levelFile, "squadrush-live-window-tests", ["--data-dir", Path.Combine(folder, "data")]);
        var reload = LevelLiveReload.Find(window.Engine)!;
        Assert.NotNull(window.Engine.FileWatcher);
        Assert.Contains(Path.GetFullPath(levelFile), window.Engine.FileWatcher!.Watched);
        window.Until(Running, 600);
        window.Frames(90);
        var squad = window.Engine.FindFirst<SquadPlayer>()!;
        using (var autumn = new Png(window.Shot("1-autumn-playing")))
        {
            Assert.True(Blueness(autumn) < -40, "the autumn grass is yellow: " + Blueness(autumn));
        }

        FileEdits.Replace(levelFile, "\"theme\": \"Autumn\"", "\"theme\": \"Winter\"");
        var seconds = Wait(window, () => reload._pReloads == 1, 5);
        output.WriteLine($"reloaded {seconds:F2} s after the save");
        Assert.True(seconds < 1.0, $"reloaded {seconds:F2} s after the save");
        Assert.Null(reload._pError);
        Assert.False(EngineObject.Exists(squad));
        window.Until(Running, 600);
        window.Frames(90);
        using (var winter = new Png(window.Shot("2-winter-after-reload")))
        {
            Assert.True(Blueness(winter) > 0, "the winter ground is snow: " + Blueness(winter));
        }

        squad = window.Engine.FindFirst<SquadPlayer>()!;
        var z = squad.Transform.Position.Z;
        FileEdits.Replace(levelFile, "\"kind\": \"wall\", \"cost\": 8", "\"kind\": \"wall\", \"cost\": 80");
        Wait(window, () => reload._pError != null, 5);
        window.Frames(20);
        using (var broken = new Png(window.Shot("3-broken-save")))
        {
            Assert.StartsWith(Path.GetRelativePath(Environment.CurrentDirectory, levelFile) + ": $.beats[6].cost: 80 is out of range", reload._pError, StringComparison.Ordinal);
            Assert.True(EngineObject.Exists(squad), "the level before plays on");
            Assert.True(squad.Transform.Position.Z > z + 2f);
            // The banner: dark red with the reason in white, across the top of the picture.
            var banner = broken.At(broken.Width - 40, 28);
            Assert.True(banner.R > 100 && banner.G < 60 && banner.B < 60, "the reason's banner is red: " + banner);
            var white = 0;
            for (var x = 20; x < broken.Width - 20; x++)
            {
                for (var y = 30; y < 110; y++)
                {
                    var c = broken.At(x, y);
                    white += c.R > 220 && c.G > 220 && c.B > 220 ? 1 : 0;
                }
            }
            Assert.True(white > 300, $"the reason is written on the banner ({white} white pixels)");
        }

        FileEdits.Replace(levelFile, "\"cost\": 80", "\"cost\": 9");
        Wait(window, () => reload._pReloads == 2, 5);
        Assert.Null(reload._pError);
        window.Frames(10);
        using var mended = new Png(window.Shot("4-mended"));
        var top = mended.At(mended.Width - 40, 28);
        Assert.False(top.R > 100 && top.G < 60 && top.B < 60, "the banner has gone: " + top);
        Assert.Contains(window.Engine.FindAll<Wall>(), w => w._pGroup == null && w._pPlannedCost == 9);
        Directory.Delete(folder, recursive: true);
    }
}
