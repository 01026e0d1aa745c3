using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// A profiler in the scene: its sections are timed while its object is active, and each GUI pass draws the frame's
/// tree in a box over the game, then starts the next frame's.
/// </summary>
public class DebugProfilerBase : Component
{
    public int _maxSections = 128;

    /// <summary>Where the dump is drawn, as fractions of the screen.</summary>
    public Rect _outputRectNorm = new(0f, 0f, 1f, 1f);

    /// <summary>Text size of the dump as a fraction of the screen height.</summary>
    public float _fontSizeNorm = 20f / 1000f;

    protected DebugProfiler? _profiler;
    protected Rect _outputRectScreen;
    private static readonly Color Background = new(0f, 0f, 0f, 0.5f);
    private readonly GuiStyle _style = new(12f, Color.White);
    private GuiText _text = GuiText.Empty;

    /// <summary>Whether its object is active, so that sections are timed.</summary>
    public bool _pIsEnabled => SceneObject != null && SceneObject.ActiveInHierarchy && _profiler != null;

    /// <summary>Whether the dump shows accumulated times.</summary>
    public bool _pIsShowAccumulated
    {
        get => _profiler?._isShowAccumulated ?? true;
        set
        {
            if (_profiler != null)
            {
                _profiler._isShowAccumulated = value;
            }
        }
    }

    /// <summary>The profiler, made when the component wakes.</summary>
    public DebugProfiler? _pProfiler => _profiler;

    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (_pIsEnabled)
        {
            _profiler!.BeginSection(label, firstSplitLabel);
        }
    }

    public void EndSection(bool isDumpToConsole = false)
    {
        if (_pIsEnabled)
        {
            _profiler!.EndSection(isDumpToConsole);
        }
    }

    public void SplitSection(string splitLabel)
    {
        if (_pIsEnabled)
        {
            _profiler!.SplitSection(splitLabel);
        }
    }

    public void SetInt(string data, int value)
    {
        if (_pIsEnabled)
        {
            _profiler!.SetInt(data, value);
        }
    }

    public void Increment(string data)
    {
        if (_pIsEnabled)
        {
            _profiler!.Increment(data);
        }
    }

    /// <summary>The current tree as text; empty without a profiler.</summary>
    public string Dump() => _profiler?.Dump() ?? "";

    protected override void OnCreate()
    {
        base.OnCreate();
        _profiler = new DebugProfiler(_maxSections);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _profiler?.Reset();
    }

    protected override void OnGui()
    {
        base.OnGui();
        var engine = Engine;
        if (engine == null || _profiler == null)
        {
            return;
        }
        _profiler.Finalise();
        var screen = engine.Screen;
        _outputRectScreen = new Rect(_outputRectNorm.X * screen.Width, _outputRectNorm.Y * screen.Height, _outputRectNorm.Width * screen.Width, _outputRectNorm.Height * screen.Height);
        var manager = VelmoDebugMenuManager._pCurrent;
        _style.Font ??= manager?._pMonoSpaceFont ?? GuiFont.Find(VelmoDebugMenuManager.MONOSPACE_FONT_NAME,
            Path.Combine(engine.Scenes.AssetsFolder, VelmoDebugMenuManager.MONOSPACE_FONT_FILE), [], engine.Log);
        _style.Size = MathF.Max(6f, MathF.Floor(screen.Height * _fontSizeNorm));
        _text = new GuiText(_profiler.Dump(), richText: false);
        var (width, height) = _text.Measure(_style.Font, _style.Size);
        var widgets = engine.Widgets;
        var gui = engine.Gui;
        var layer = gui.Layer;
        gui.Layer = GuiLayer.Overlay;
        var box = new Rect(_outputRectScreen.X, _outputRectScreen.Y, MathF.Min(_outputRectScreen.Width, width + 12f), MathF.Min(_outputRectScreen.Height, height + 12f));
        widgets.Fill(box, Background);
        gui.PushClip(box.X, box.Y, box.Width, box.Height);
        widgets.Label(new Rect(box.X + 6f, box.Y + 6f, width, height), _text, _style);
        gui.PopClip();
        gui.Layer = layer;
        _profiler.Reset();
    }
}

/// <summary>
/// The main profiler: made on first use as an inactive object that survives scene loads, switched on and off from
/// the debug menu. While on, it times the engine's frame itself (from input to the late hooks) and shows
/// the frame rate beside its tree.
/// </summary>
public class MainProfiler : DebugProfilerBase
{
    private static MainProfiler? _instance;
    private Engine? _engine;
    private Action? _onFrameBegan;
    private Action? _onLateFrame;

    static MainProfiler() => StaticStateReset.Register(static () => _instance = null);

    /// <summary>The main profiler, made on first use (inactive, so off).</summary>
    public static MainProfiler? _pInstance
    {
        get
        {
            if (LiveReference.IsSet(_instance))
            {
                return _instance;
            }
            var engine = Engine.Current;
            if (engine == null)
            {
                return null;
            }
            var obj = new SceneObject(nameof(MainProfiler), engine);
            obj.SetActive(false);
            obj.MarkSurviveSceneLoads();
            _instance = obj.AddComponent<MainProfiler>();
            var fps = obj.AddComponent<DebugFPSDisplay>();
            fps._onGuiTextPos = TextAnchor.UpperRight;
            fps._onGuiFontSize = 28;
            fps._onGuiTextPosAdjustNorm = new Vector2(-0.02f, 0.01f);
            return _instance;
        }
    }

    /// <summary>Whether the main profiler exists and is on.</summary>
    public static bool _pIsMainProfilerEnabled => LiveReference.IsSet(_instance) && _instance!.SceneObject.ActiveSelf;

    /// <summary>Switches the main profiler's object on or off.</summary>
    public static void Toggle()
    {
        var profiler = _pInstance;
        profiler?.SceneObject.SetActive(!profiler.SceneObject.ActiveSelf);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _engine = Engine;
        if (_engine == null)
        {
            return;
        }
        _onFrameBegan ??= () => BeginSection("frame", "update");
        _onLateFrame ??= () =>
        {
            SetInt("routines", _engine.RoutineCount);
            SplitSection("late update");
            EndSection();
        };
        _engine.FrameBegan += _onFrameBegan;
        _engine.LateFrame += _onLateFrame;
    }

    protected override void OnDisable()
    {
        if (_engine != null)
        {
            _engine.FrameBegan -= _onFrameBegan;
            _engine.LateFrame -= _onLateFrame;
        }
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        base.OnDestroy();
    }
}
