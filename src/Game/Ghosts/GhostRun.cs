using System.Numerics;
using VelmoEngine;

/// <summary>
/// A level's ghost: it records the player squad's run (its centre and member count every frame from the moment the
/// level runs) and keeps it as the level's ghost when it beats the one kept (<see cref="GhostStore"/>), and, while
/// <see cref="GhostSetting"/> is on, shows the ghost kept as a translucent squad running the best run beside the
/// player's, with its count, and works out how far ahead or behind the player is.
/// </summary>
public sealed class GhostRun : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[GhostRun] ";

    /// <summary>Most figures the ghost draws; its count label tells the rest.</summary>
    public const int MAX_FIGURES = 12;

    /// <summary>Samples a run has room for before it grows (two minutes at 60 frames a second).</summary>
    public const int SAMPLE_ROOM = 7200;

    // Spread of the figures round the ghost's centre, and how far behind it they run, as the members crowd the squad's.
    private const float SPREAD = 0.42f;
    private const float BEHIND = 1f;
    private const float GOLDEN_ANGLE = 2.3999632f;

    // Animator "Speed" of a running figure (the run blend) and the speed below which the ghost stands.
    private const float RUN_BLEND = 0.1f;
    private const float STANDING_SPEED = 0.5f;

    private static readonly int SpeedId = Animator.StringToHash("Speed");

    // Set in the scene: one figure, the count label and what holds it.
    internal ObjectTemplate? _figure;
    internal TextLabel? _countText;
    internal SceneObject? _count;

    [NonSerialized] private readonly GhostPath _run = new(SAMPLE_ROOM);
    [NonSerialized] private readonly List<Transform> _figures = new();
    [NonSerialized] private readonly List<Animator?> _animators = new();
    [NonSerialized] private GhostPath? _best;
    [NonSerialized] private SquadBase? _squad;
    [NonSerialized] private string _level = "";
    [NonSerialized] private double _runStart;
    [NonSerialized] private bool _recording;
    [NonSerialized] private bool _showing;
    [NonSerialized] private int _hint;
    [NonSerialized] private int _shownCount = -1;
    [NonSerialized] private float _time;
    [NonSerialized] private Action? _onRunning;
    [NonSerialized] private Action? _onWin;
    [NonSerialized] private Action? _onGameOver;

    /// <summary>The best run kept for the level when it began, or null.</summary>
    public GhostPath? _pBest => _best;

    /// <summary>The run being recorded (or the last one recorded).</summary>
    public GhostPath _pRun => _run;

    /// <summary>Whether the ghost is being shown.</summary>
    public bool _pIsShowing => _showing;

    /// <summary>Metres the player's squad is ahead of the ghost along the track (behind when negative); null while no ghost shows.</summary>
    public float? _pLead { get; private set; }

    /// <summary>The figures the ghost has (shown or not).</summary>
    public IReadOnlyList<Transform> _pFigures => _figures;

    protected override void OnEnable()
    {
        base.OnEnable();
        _onRunning ??= OnRunning;
        _onWin ??= OnWin;
        _onGameOver ??= OnGameOver;
        GameController._OnGameRunning += _onRunning;
        GameController._OnWin += _onWin;
        GameController._OnGameOver += _onGameOver;
    }

    protected override void OnDisable()
    {
        GameController._OnGameRunning -= _onRunning;
        GameController._OnWin -= _onWin;
        GameController._OnGameOver -= _onGameOver;
        base.OnDisable();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var engine = Engine!;
        // Only the campaign's levels keep a ghost: a generated level ("Endless 3", "Daily") is another level each run.
        var scene = SceneObject.Scene?.Name;
        _level = LevelController.LevelIndexOf(scene) >= 0 ? scene! : "";
        _squad = engine.FindFirst<SquadPlayer>();
        if (_level.Length > 0)
        {
            _best = GhostStore.Load(engine, _level);
        }
        // Figures only for a ghost there is to show: a level without one is left as it would be.
        if (_best != null && GhostSetting.IsOn)
        {
            MakeFigures(engine);
        }
        Show(false);
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!_recording || !EngineObject.Exists(_squad))
        {
            return;
        }
        if (GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING)
        {
            _time = (float)(Engine!.Time.TimeAsDouble - _runStart);
            Sample();
        }
        if (_showing)
        {
            Pose(_time);
        }
    }

    private void OnRunning()
    {
        _run.Clear();
        _runStart = Engine!.Time.TimeAsDouble;
        _time = 0f;
        _hint = 0;
        _recording = EngineObject.Exists(_squad);
        if (_recording)
        {
            Sample();
        }
        Show(_recording && _best != null && _best.Samples.Count > 0 && _figures.Count > 0);
        if (_showing)
        {
            Pose(0f);
        }
    }

    private void OnWin()
    {
        if (!_recording)
        {
            return;
        }
        _recording = false;
        // The ending is the squad's own: the ghost does not stand about in it.
        Show(false);
        _run.Members = EngineObject.Exists(_squad) ? _squad!._pCharacters.Count : 0;
        _run.Seconds = _time;
        if (_level.Length > 0 && _run.Samples.Count > 0 && _run.Beats(_best))
        {
            GhostStore.Save(Engine!, _level, _run);
        }
    }

    private void OnGameOver()
    {
        _recording = false;
        Show(false);
    }

    private void Sample()
    {
        var samples = _run.Samples;
        var position = _squad!.Transform.Position;
        var count = _squad._pCharacters.Count;
        if (samples.Count > 0 && samples[^1].Time >= _time)
        {
            // A paused frame: the run has not moved on.
            return;
        }
        _run.Add(new GhostSample(_time, position, count));
    }

    /// <summary>Puts the ghost where the best run was <paramref name="time"/> seconds into it, and works out the lead.</summary>
    private void Pose(float time)
    {
        var (position, count) = _best!.At(time, ref _hint);
        var earlier = MathF.Max(0f, time - 0.15f);
        var look = _hint;
        var (before, _) = _best.At(earlier, ref look);
        var t = Transform;
        t.Position = position;
        var heading = position - before;
        heading.Y = 0f;
        var speed = time > earlier ? heading.Length() / (time - earlier) : 0f;
        if (heading.LengthSquared() > 1e-6f)
        {
            t.Rotation = MathX.LookRotation(Vector3.Normalize(heading), MathX.Up);
        }
        ShowCount(count);
        for (var i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] is { } animator && _figures[i].SceneObject.ActiveSelf)
            {
                animator.SetFloat(SpeedId, speed > STANDING_SPEED ? RUN_BLEND : 0f);
            }
        }
        if (EngineObject.Exists(_squad))
        {
            _pLead = _squad!.Transform.Position.Z - position.Z;
        }
    }

    private void ShowCount(int count)
    {
        if (count == _shownCount)
        {
            return;
        }
        _shownCount = count;
        var figures = Math.Min(count, _figures.Count);
        for (var i = 0; i < _figures.Count; i++)
        {
            _figures[i].SceneObject.SetActive(i < figures);
        }
        if (EngineObject.Exists(_countText))
        {
            _countText!.Text = NumberText.Of(count);
        }
    }

    private void Show(bool shown)
    {
        _showing = shown;
        _shownCount = -1;
        if (!shown)
        {
            _pLead = null;
            foreach (var figure in _figures)
            {
                figure.SceneObject.SetActive(false);
            }
        }
        if (EngineObject.Exists(_count))
        {
            _count!.SetActive(shown);
        }
    }

    private void MakeFigures(Engine engine)
    {
        if (_figure == null)
        {
            Platform.Logging.Log.Error(DEBUG_LOG_PREFIX + "No figure template; the ghost of [" + _level + "] is not shown");
            return;
        }
        for (var i = 0; i < MAX_FIGURES; i++)
        {
            var figure = engine.Instantiate(_figure, Transform);
            figure.Name = "Ghost Runner " + (i + 1);
            figure.Transform.LocalPosition = Spot(i);
            figure.SetActive(false);
            _figures.Add(figure.Transform);
            _animators.Add(figure.GetComponentInChildren<Animator>());
        }
    }

    /// <summary>Where figure <paramref name="index"/> runs, from the ghost's centre: a sunflower's spiral, a little behind it.</summary>
    private static Vector3 Spot(int index)
    {
        var r = SPREAD * MathF.Sqrt(index + 0.5f);
        var a = index * GOLDEN_ANGLE;
        return new Vector3(r * MathF.Cos(a), 0f, (r * MathF.Sin(a)) - BEHIND);
    }
}
