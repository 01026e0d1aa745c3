/*
 * Tests that saving a file behind the level being played reloads that level, and that a broken
 * save leaves it running. Live starts a whole session, and a test then edits a file, lets the
 * change settle and looks at the new objects, the error and the drawn texts. Nothing happens by
 * itself: the watcher looks at the files only when polled, and the reload proceeds only while
 * frames are stepped. Objects from before a reload are destroyed by it, so they must be looked up
 * again afterwards. The level file test builds its own setup, because there the scene is made by
 * the Python tool.
 */
using System.Numerics;
using Platform.Gui;
using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>
/// Live editing of the level that plays, driven headless through a watcher the test polls: a saved scene file, a
/// template it uses or the level file it is made from reloads the level in place with the squad at its start; a broken
/// save keeps the level before running and shows its one-line reason; the next good save clears it; the ending overlays
/// close; without a watcher nothing is watched.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelLiveReloadTests
{
    /// <summary>The campaign from "Main" over a scratch copy of the assets, "Lvl 1" playing, with live editing on a watcher the test polls.</summary>
    private sealed class Live : IDisposable
    {
        public Live()
        {
            Session = new Session(bot: false);
            // Without polling of its own the watcher looks only when Poll is called, so a test
            // decides when a save is noticed.
            Watcher = new FileWatcher(polling: false);
            // The watcher must be set before Install, which returns null on an engine without one.
            Engine.FileWatcher = Watcher;
            Reload = LevelLiveReload.Install(Engine)!;
            Assert.True(Session.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
            ScreenFrontEnd._pInstance!.OnBtnStartPressed();
            // Waits for the running state, so a test starts with the squad already on its way.
            Assert.True(Session.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));
        }

        public Session Session { get; }

        public Engine Engine => Session.Engine;

        public FileWatcher Watcher { get; }

        public LevelLiveReload Reload { get; }

        /// <summary>
        /// Looked up on each use, since a reload replaces the squad with a new object.
        /// </summary>
        public SquadPlayer Squad => Engine.FindFirst<SquadPlayer>()!;

        public string Asset(string path) => Path.Combine(Session.AssetsFolder, path);

        /// <summary>Rewrites a file of the assets with one replacement, as an editor's save.</summary>
        public void Edit(string path, string from, string to) => FileEdits.Replace(Asset(path), from, to);

        /// <summary>Two looks a poll interval apart (the change settles), then frames until the reload is over.</summary>
        public void Settle()
        {
            Watcher.Poll();
            Watcher.Poll();
            // The reload has not begun when the polls are done. Without this frame the wait below
            // could see that nothing is reloading and end at once.
            Session.Host.StepFrame();
            Assert.True(Session.RunUntil(() => !Reload._pIsReloading, 10));
        }

        public void Dispose()
        {
            // Taken off the engine first, so that the engine no longer holds the watcher once it
            // is disposed.
            Engine.FileWatcher = null;
            Watcher.Dispose();
            Session.Dispose();
        }
    }

    /// <summary>
    /// Fails when no path ends this way and also when several do, so a file listed twice is
    /// noticed.
    /// </summary>
    private static string Sole(IEnumerable<string> paths, string end) => Assert.Single(paths, p => p.EndsWith(end, StringComparison.Ordinal));

    [Fact]
    public void ASavedSceneFileReloadsTheLevelInPlaceWithTheSquadAtItsStart()
    {
        using var live = new Live();
        // The list must reach beyond the scene file to the templates, and it must match what the
        // watcher really watches.
        var watched = live.Reload._pWatched.Select(f => f.Path).ToList();
        Sole(watched, "Scenes/Lvl 1.json");
        Sole(watched, "Resources/Track/Squad.json");
        Sole(watched, "Resources/Character Model.json");
        Assert.Equal(watched.Order(), live.Watcher.Watched.Order());
        // The condition is never true, so this just lets the game run for the whole time limit.
        live.Session.RunUntil(() => false, 2);
        var before = live.Squad;
        // The squad must be well away from z 0, or its return to the start would prove nothing.
        Assert.True(before.Transform.Position.Z > 8f);
        var loads = live.Session.Loads.Count;

        live.Edit("Scenes/Lvl 1.json", "\"cost\": 8", "\"cost\": 9");
        live.Settle();

        Assert.Equal(1, live.Reload._pReloads);
        Assert.Null(live.Reload._pError);
        // Exactly one scene was loaded since the edit, and it was the level itself, without a
        // detour through the front end.
        Assert.Equal(["Lvl 1"], live.Session.Loads.Skip(loads));
        Assert.False(EngineObject.Exists(before));
        // Walls in a group are passed over, so the wall found is one that stands alone with the
        // edited cost.
        Assert.Contains(live.Engine.FindAll<Wall>(), w => w._pGroup == null && w._pPlannedCost == 9);
        // A little room is left for the frames that run after the reload.
        Assert.InRange(live.Squad.Transform.Position.Z, -0.5f, 0.5f);
        Assert.False(ScreenLoading._pInstance!._pIsShowing, "the reload is in place, not behind the loading screen");
        // (The scratch assets have no fonts, which the debug menu's face warns of once.)
        Assert.DoesNotContain(live.Session.Log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("[GuiFont]", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedTemplateItUsesReloadsItWithTheChange()
    {
        using var live = new Live();
        Assert.All(live.Engine.FindAll<Enemy>(), e => Assert.Equal(1.4f, e.Transform.Find("Pedestal")!.LocalScale.X));

        // Only the template changes and the scene file stays as it was, so the reload has to read
        // the template anew.
        live.Edit("Resources/Track/Enemy.json", "\"scale\": [1.4, 0.6, 1.4]", "\"scale\": [3, 0.6, 3]");
        live.Settle();

        Assert.Equal(1, live.Reload._pReloads);
        // Assert.All passes on an empty list, so the enemies must first be shown to be there.
        Assert.NotEmpty(live.Engine.FindAll<Enemy>());
        Assert.All(live.Engine.FindAll<Enemy>(), e => Assert.Equal(3f, e.Transform.Find("Pedestal")!.LocalScale.X));
    }

    [Fact]
    public void ABrokenSaveKeepsTheLevelRunningShowsItsReasonAndTheNextGoodSaveClearsIt()
    {
        using var live = new Live();
        var game = GameController._pInstance!;
        var squad = live.Squad;

        // A cost of 80 is out of range, so the file is still valid JSON but its scene cannot be
        // loaded.
        live.Edit("Scenes/Lvl 1.json", "\"cost\": 8", "\"cost\": 80");
        live.Settle();

        var error = live.Reload._pError;
        Assert.NotNull(error);
        // The object's index is left open, so the test does not depend on where the wall stands in
        // the file.
        Assert.Matches(@"^Assets/Scenes/Lvl 1\.json: \$\.objects\[\d+\]\.children\[0\]\.params\.cost: ", error);
        Assert.DoesNotContain('\n', error);
        // The same controller still in place shows that the old level was kept, not loaded again.
        Assert.Same(game, GameController._pInstance);
        Assert.Equal(EGameState.RUNNING, game._pGameState);
        var z = squad.Transform.Position.Z;
        live.Session.RunUntil(() => false, 0.5f);
        Assert.True(squad.Transform.Position.Z > z + 2f, "the level before runs on");
        Assert.Contains(live.Session.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not reloaded", StringComparison.Ordinal));
        var texts = Texts(live.Engine);
        Assert.Contains(LevelLiveReload.ERROR_HEADING, texts);
        // The reason is drawn wrapped, one text per line, after the heading. Joined again, the
        // lines must give the whole error, so wrapping may lose no character and nothing else may
        // be drawn after them.
        Assert.Equal(error, string.Concat(texts.SkipWhile(t => t != LevelLiveReload.ERROR_HEADING).Skip(1)));

        // The same broken file is not tried again; the mended one is.
        live.Watcher.Poll();
        live.Watcher.Poll();
        Assert.False(live.Watcher.HasChanges);
        live.Edit("Scenes/Lvl 1.json", "\"cost\": 80", "\"cost\": 7");
        live.Settle();

        Assert.Null(live.Reload._pError);
        Assert.DoesNotContain(LevelLiveReload.ERROR_HEADING, Texts(live.Engine));
        Assert.Contains(live.Engine.FindAll<Wall>(), w => w._pGroup == null && w._pPlannedCost == 7);
        // This time the old squad is gone, which shows that the good save did reload the level.
        Assert.False(EngineObject.Exists(squad));
    }

    [Fact]
    public void AReloadAfterALossClosesTheGameOverAndPlaysTheLevelAgain()
    {
        using var live = new Live();
        // The loss is set directly, as only the overlay that follows it matters here.
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var over = ScreenOverlayGameOver._pInstance!;
        // The edit waits until the overlay has finished its opening movement, so the reload meets
        // it fully open.
        Assert.True(live.Session.RunUntil(() => over._pIsShowing && !over._pIsTweening, 10));

        live.Edit("Scenes/Lvl 1.json", "\"cost\": 8", "\"cost\": 6");
        live.Settle();
        // The end of the reload does not mean that the overlay has closed, so further frames run
        // until it is gone and the game runs.
        Assert.True(live.Session.RunUntil(() => !over._pIsShowing && GameController._pInstance!._pGameState == EGameState.RUNNING, 10));

        Assert.True(ScreenGame._pInstance!._pIsShowing);
        Assert.Contains(live.Engine.FindAll<Wall>(), w => w._pGroup == null && w._pPlannedCost == 6);
        // The squad must really move on, beyond merely having the running state.
        Assert.True(live.Session.RunUntil(() => live.Squad.Transform.Position.Z > 10f, 5));
    }

    [Fact]
    public void ReplayReadsAChangedTemplateAgainWithoutAWatcher()
    {
        using var session = new Session(bot: false);
        Assert.Null(LevelLiveReload.Install(session.Engine));
        Assert.True(session.RunUntil(() => ScreenFrontEnd._pInstance is { _pIsShowing: true }, 10));
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        Assert.True(session.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));
        var path = Path.Combine(session.AssetsFolder, "Resources", "Track", "Enemy.json");
        // The template is changed during play, after the level has already been loaded with the
        // old scale.
        FileEdits.Replace(path, "[1.4, 0.6, 1.4]", "[2.5, 0.6, 2.5]");
        GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
        var over = ScreenOverlayGameOver._pInstance!;
        Assert.True(session.RunUntil(() => over._pIsShowing && !over._pIsTweening, 10));

        over.BtnOnReplayPressed();
        // The state was GAME_OVER before the replay, so this wait cannot be met by the old run.
        Assert.True(session.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 30));

        Assert.All(session.Engine.FindAll<Enemy>(), e => Assert.Equal(2.5f, e.Transform.Find("Pedestal")!.LocalScale.X));
        // Nothing was installed along the way, so the new scale comes from the replay alone.
        Assert.Null(LevelLiveReload.Find(session.Engine));
    }

    [Fact]
    public void ASavedLevelFileMakesItsSceneAgainAndABrokenOneShowsTheGeneratorsLine()
    {
        var folder = Directory.CreateTempSubdirectory("squadrush-live-level-").FullName;
        using var game = new GameEngine();
        using var watcher = new FileWatcher(polling: false);
        game.Engine.FileWatcher = watcher;
        var reload = LevelLiveReload.Install(game.Engine)!;
        var levelFile = Path.Combine(folder, "Lvl 2.json");
        // The test edits a copy, so the repository's own level file stays untouched.
        File.Copy(Path.Combine(Repository, "src", "SquadRush", "Levels", "Lvl 2.json"), levelFile);
        var maker = new LevelMaker(Path.Combine(folder, "made"), Path.Combine(Repository, "tools", "levels", "make_levels.py"));
        // The stamp is taken before the scene is made, so a save that lands while the tool runs
        // still differs from it and counts as a change.
        var read = FileStamp.Of(levelFile);
        Assert.True(maker.Make(levelFile, out var sceneFile, out var error), error);
        var name = game.Engine.Scenes.AddSceneFile(sceneFile);
        // The scene is tied to its level file before it loads; after the load both files are on
        // the watch list.
        reload.MadeFromLevelFile(name, read, maker);
        game.Engine.Scenes.LoadScene(name);
        Assert.Contains(Path.GetFullPath(levelFile), watcher.Watched);
        Assert.Contains(Path.GetFullPath(sceneFile), watcher.Watched);

        // Does here what Live.Settle does for a session: two polls let the change settle, one
        // frame starts the reload, and the wait sees it through.
        void Save(string from, string to)
        {
            FileEdits.Replace(levelFile, from, to);
            watcher.Poll();
            watcher.Poll();
            game.Host.StepFrame();
            Assert.True(game.Host.RunUntil(() => !reload._pIsReloading, 20 * 60));
        }

        // The edit is made in the level file, so cost 11 can reach the wall only if the scene is
        // made again from it.
        Save("\"kind\": \"wall\", \"cost\": 8", "\"kind\": \"wall\", \"cost\": 11");
        Assert.Null(reload._pError);
        Assert.Equal(1, reload._pReloads);
        Assert.Contains(game.Engine.FindAll<Wall>(), w => w._pGroup == null && w._pPlannedCost == 11);

        // The tool refuses 99, so no new scene is loaded: the count stays at 1 and the wall keeps
        // its cost of 11.
        Save("\"cost\": 11", "\"cost\": 99");
        Assert.Equal(1, reload._pReloads);
        Assert.Equal(Path.GetRelativePath(Environment.CurrentDirectory, levelFile) + ": $.beats[6].cost: 99 is out of range: from 1 to 50", reload._pError);
        Assert.Contains(game.Engine.FindAll<Wall>(), w => w._pGroup == null && w._pPlannedCost == 11);
    }

    [Fact]
    public void AHeadlessRunWatchesNothing()
    {
        using var game = new GameEngine();
        Assert.Null(game.Engine.FileWatcher);
        Assert.Null(LevelLiveReload.Install(game.Engine));
        Assert.Null(LevelLiveReload.Find(game.Engine));
    }

    [Fact]
    public void ALongReasonIsWrappedAtBlanksAndSlashes()
    {
        var lines = LevelLiveReload.Wrap("Assets/Scenes/Lvl 1.json: $.objects[9].children[0].params.cost: 80 is out of range", 24);

        Assert.All(lines, l => Assert.True(l.Length <= 24, l));
        // The blanks and slashes at the breaks stay at the ends of their lines, so the joined
        // lines give the text back.
        Assert.Equal("Assets/Scenes/Lvl 1.json: $.objects[9].children[0].params.cost: 80 is out of range", string.Concat(lines));
        // With a limit of 14, "Assets/Scenes/" fits exactly and the next line breaks after the
        // blank. The rest has neither blank nor slash, so it is cut hard after 14 characters, in
        // the middle of "children".
        Assert.Equal(["Assets/Scenes/", "Lvl 1.json: ", "$.objects[9].c", "hildren"], LevelLiveReload.Wrap("Assets/Scenes/Lvl 1.json: $.objects[9].children", 14));
    }

    /// <summary>The texts the last GUI pass drew, in order.</summary>
    private static List<string> Texts(Engine engine)
    {
        var texts = new List<string>();
        foreach (var command in engine.Gui.Commands)
        {
            // Other kinds of draw command are passed over. The order is kept, because one test
            // reads the lines that follow the heading.
            if (command.Kind == GuiCommandKind.Text && command.Text is { } text)
            {
                texts.Add(text);
            }
        }
        return texts;
    }

    /// <summary>The repository this test was built from (its level files and generator).</summary>
    private static string Repository
    {
        // Climbs from the test binaries until a folder holds the level tool, and throws when none
        // does, so a test run outside the repository fails with a clear reason.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "tools", "levels", "make_levels.py")))
                {
                    return dir.FullName;
                }
            }
            throw new InvalidOperationException("the repository's tools/levels/make_levels.py is not above " + AppContext.BaseDirectory);
        }
    }
}
