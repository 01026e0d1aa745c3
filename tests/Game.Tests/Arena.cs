using System.Numerics;
using VelmoEngine;

namespace Game.Tests;

/// <summary>
/// A small level built in code from the game's own templates: road pieces along +z, a game controller and a currency
/// counter, and whatever a test adds (a squad with members, loose characters, walls, saws...). Everything is built
/// under one inactive root and wakes together at <see cref="Start"/>, as a scene does. The framework's static state
/// is reset around it.
/// </summary>
public sealed class Arena : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly GameEngine _game;
    private readonly SceneObject _root;
    private int _names;

    public Arena(int roadPieces = 4, bool controller = true, bool currency = true, int seed = 5)
    {
        _game = new GameEngine(seed, Step);
        _root = new SceneObject("Arena", Engine);
        _root.SetActive(false);
        for (var i = 0; i < roadPieces; i++)
        {
            Place("Track/Road", new Vector3(0f, 0f, 16f * i));
        }
        if (controller)
        {
            Game = Child("Game Controller").AddComponent<GameController>();
        }
        if (currency)
        {
            Currency = Child("Currency Controller").AddComponent<CurrencyController>();
        }
    }

    public HeadlessHost Host => _game.Host;

    public Engine Engine => Host.Engine;

    public CapturingLogSink Log => _game.Log;

    public GameController? Game { get; }

    public CurrencyController? Currency { get; }

    public SquadPlayer? Squad { get; private set; }

    public float Now => Engine.Time.Time;

    /// <summary>An empty object under the root.</summary>
    public SceneObject Child(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.SetParent(parent ?? _root.Transform, false);
        return obj;
    }

    /// <summary>A copy of a template under the root (or <paramref name="parent"/>), named uniquely.</summary>
    public SceneObject Place(string template, Vector3 position, Transform? parent = null)
    {
        var source = Engine.Resources.LoadTemplate(template) ?? throw new InvalidOperationException($"No template [{template}].");
        var obj = Engine.Instantiate(source, parent ?? _root.Transform);
        obj.Name = template.Replace('/', ' ') + " " + ++_names;
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>A wall of <paramref name="cost"/> across the road, or across half of it, as a level places one with its cost.</summary>
    public Wall PlaceWall(int cost, Vector3 position, bool half = false, Transform? parent = null)
    {
        var wall = Place(half ? "Track/Walls/Half Wall" : "Track/Walls/Wall", position, parent).GetComponent<Wall>()!;
        wall._pCost = cost;
        return wall;
    }

    /// <summary>The player squad at <paramref name="position"/> with <paramref name="members"/> members around it.</summary>
    public SquadPlayer AddSquad(int members, Vector3 position, float? radius = null)
    {
        var squad = Place("Track/Squad", position);
        for (var i = 0; i < members; i++)
        {
            var ring = i / 6 + 1;
            var angle = i * 1.047f + ring * 0.5f;
            Place("Track/Character", new Vector3(MathF.Cos(angle) * 0.55f * ring, 0f, -1f + MathF.Sin(angle) * 0.55f * ring), squad.Transform);
        }
        Squad = squad.GetComponent<SquadPlayer>()!;
        if (radius is { } r)
        {
            squad.GetComponent<SphereCollider>()!.Radius = r;
        }
        return Squad;
    }

    /// <summary>The level's sound set-up: its sound facade starts when the arena wakes.</summary>
    public Arena WithSound()
    {
        // First under the root, so the facade runs before the controller wakes and asks for the music.
        Place("Track/Level Sound", Vector3.Zero).Transform.SetSiblingIndex(0);
        return this;
    }

    /// <summary>The running sound facade.</summary>
    public static SoundFacade Sound => SoundFacade._pInstance ?? throw new InvalidOperationException("The arena has no sound: call WithSound first.");

    /// <summary>Whether a sound of the group is heard now from the one-shot or the looping pool.</summary>
    public static bool Plays(string group, bool looping = false)
    {
        var pool = (looping ? Sound._pLoopingPool : Sound._pOneShotPool)!;
        for (var i = 0; i < pool._pUsedCount; i++)
        {
            var element = pool.GetUsedElement(i);
            if (element._pSoundEffectInfo?.soundGroupName == group && element._pAudioSource is { IsPlaying: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A UI root with the screen facade and the two ending overlays (hidden), as the start scene holds them; the
    /// facade registers them on the first frame.
    /// </summary>
    public (ScreenOverlayGameOver GameOver, ScreenOverlayLevelComplete LevelComplete) WithOverlays()
    {
        var ui = Child("UI");
        var canvas = ui.AddComponent<Canvas>();
        ui.AddComponent<EventSystem>();
        var facade = ui.AddComponent<ScreenFacade>();
        facade._uguiMainCanvas = canvas;
        return (Overlay<ScreenOverlayGameOver>(ui, "Game Over"), Overlay<ScreenOverlayLevelComplete>(ui, "Level Complete"));
    }

    private T Overlay<T>(SceneObject ui, string name) where T : ScreenBase, new()
    {
        var obj = Child(name, ui.Transform);
        obj.SetActive(false);
        RectTransform.Of(obj).Stretch();
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<T>();
        screen._uguiScreenDepth = 10;
        return screen;
    }

    /// <summary>A follow camera (tagged, with noise) and an intro camera, as the level base holds them.</summary>
    public (VirtualCamera Follow, VirtualCamera Intro) WithCameras()
    {
        var camera = Child("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraBrain>();
        var follow = Child("Follow Camera");
        follow.Tag = GameController.FOLLOW_CAMERA_TAG;
        var followCamera = follow.AddComponent<VirtualCamera>();
        var noise = follow.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        var intro = Child("Intro Camera").AddComponent<VirtualCamera>();
        if (Game != null)
        {
            Game._introCamera = intro;
        }
        return (followCamera, intro);
    }

    /// <summary>The level's record of progress: the level index, read at start-up.</summary>
    public Arena WithLevelProgress()
    {
        Place("Track/Level Progress", Vector3.Zero);
        return this;
    }

    /// <summary>A loose character waiting at <paramref name="position"/>.</summary>
    public Character AddLoose(Vector3 position) => Place("Track/Character", position).GetComponent<Character>()!;

    /// <summary>Wakes everything and runs the first frame (the controller enters its intro).</summary>
    public Arena Start()
    {
        _root.SetActive(true);
        Engine.Navigation.Map.MarkDirty();
        Frame();
        return this;
    }

    /// <summary>Skips the intro: the game runs from now on.</summary>
    public Arena Run()
    {
        Game!.StopAllRoutines();
        Game.SwitchState(EGameState.RUNNING);
        return this;
    }

    public void Frame(int frames = 1) => Host.StepFrames(frames);

    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Step));

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        Assert.True(Host.RunUntil(condition, (int)(seconds / Step)), "timed out waiting for " + what);
    }

    /// <summary>Errors and exceptions logged so far.</summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public void Dispose() => _game.Dispose();
}
