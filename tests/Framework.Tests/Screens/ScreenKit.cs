using VelmoEngine;

namespace Framework.Tests.Screens;

/// <summary>A screen that writes its lifecycle to a journal and can take the back button.</summary>
public class TestScreen : ScreenBase
{
    public List<string>? Journal { get; set; }

    public bool HandlesBack { get; set; }

    public int Shows { get; private set; }

    public int NewScreensRegisteredCalls { get; private set; }

    public int Depth
    {
        get => _pDepth;
        set => _pDepth = value;
    }

    public float Alpha => _pAlpha;

    public override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        NewScreensRegisteredCalls++;
    }

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        Shows++;
        Journal?.Add(Name + ":show");
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        Journal?.Add(Name + ":exit");
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        base.OnDeviceBackButtonPressed(ref isHandled);
        Journal?.Add(Name + ":back");
        isHandled |= HandlesBack;
    }
}

/// <summary>A screen type with its own registered instance.</summary>
public sealed class GameScreen : ScreenBase<GameScreen>
{
}

/// <summary>Another screen type with its own registered instance.</summary>
public sealed class OverlayScreen : ScreenBase<OverlayScreen>
{
}

/// <summary>A tweener with set durations that records what the screen asks of it; a negative duration is unknown.</summary>
public sealed class FakeTweener : Component, IScreenTweener
{
    public bool AutoIn { get; set; } = true;

    public bool AutoOut { get; set; } = true;

    public float InDuration { get; set; } = 0.5f;

    public float OutDuration { get; set; } = 0.5f;

    public bool Blocking { get; set; } = true;

    public int BeganIn { get; private set; }

    public int BeganOut { get; private set; }

    public int ForceEnded { get; private set; }

    public bool TweeningIn { get; private set; }

    public bool TweeningOut { get; private set; }

    public bool _pIsAutoTweenIn => AutoIn;

    public bool _pIsAutoTweenOut => AutoOut;

    public float _pAutoTweenInDuration => InDuration;

    public float _pAutoTweenOutDuration => OutDuration;

    public bool _pIsAutoTweenOutBlocking => Blocking;

    public bool _pIsTweeningIn => TweeningIn;

    public bool _pIsTweeningOut => TweeningOut;

    public void BeginAutoTweenIn()
    {
        BeganIn++;
        TweeningIn = true;
        TweeningOut = false;
    }

    public void BeginAutoTweenOut()
    {
        BeganOut++;
        TweeningOut = true;
        TweeningIn = false;
    }

    public void ForceEndTween()
    {
        ForceEnded++;
        TweeningIn = false;
        TweeningOut = false;
    }
}

/// <summary>
/// A UI root with a canvas, an event system and the screen facade, screens added under it (hidden) before it
/// starts, and the framework's static state reset around each test. Frames are 1/64 s, so tween deadlines fall on frames.
/// </summary>
public sealed class ScreenKit : IDisposable
{
    public const float Step = 1f / 64f;

    private bool _started;

    public ScreenKit(int flowCount = 4)
    {
        Scope = new EngineScope(Step);
        Root = Scope.CreateInactive("UI");
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<EventSystem>();
        Facade = Root.AddComponent<ScreenFacade>();
        Facade._screenFlowCountMax = flowCount;
        Facade._uguiMainCanvas = Canvas;
    }

    public EngineScope Scope { get; }

    public Engine Engine => Scope.Engine;

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public ScreenFacade Facade { get; }

    public List<string> Journal { get; } = new();

    public ScreenFlow Main => Facade._pMainScreenFlow!;

    public CapturingLogSink Log => Scope.Log;

    /// <summary>A hidden screen under the root (before start) with a canvas and a canvas group.</summary>
    public T Screen<T>(string name, int depth = 0, bool layer = false) where T : ScreenBase, new()
    {
        var obj = new SceneObject(name, Engine);
        obj.Transform.SetParent(Root.Transform, false);
        obj.SetActive(false);
        RectTransform.Of(obj).Stretch();
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<T>();
        screen._uguiScreenDepth = depth;
        screen._isLayer = layer;
        if (screen is TestScreen test)
        {
            test.Journal = Journal;
        }
        return screen;
    }

    public TestScreen Screen(string name, int depth = 0, bool layer = false) => Screen<TestScreen>(name, depth, layer);

    public static FakeTweener Tweener(ScreenBase screen, float inDuration = 0.5f, float outDuration = 0.5f, bool blocking = true)
    {
        var t = screen.SceneObject.AddComponent<FakeTweener>();
        t.InDuration = inDuration;
        t.OutDuration = outDuration;
        t.Blocking = blocking;
        return t;
    }

    /// <summary>
    /// Wakes the root and runs the first frame, in which the facade registers the screens under it. The log is then
    /// cleared unless asked to keep it: several test screens share one type, which the facade reports.
    /// </summary>
    public ScreenKit Start(bool keepLog = false)
    {
        if (!_started)
        {
            _started = true;
            Root.SetActive(true);
            Frame();
            if (!keepLog)
            {
                Log.Clear();
            }
        }
        return this;
    }

    public void Frame(int frames = 1) => Scope.Host.StepFrames(frames);

    public void Seconds(float seconds) => Frame((int)MathF.Round(seconds / Step));

    public Action Note(string text) => () => Journal.Add(text);

    public string History(ScreenFlow? flow = null) => string.Join(",", (flow ?? Main)._pHistory.Select(s => s?.Name ?? "null"));

    public string Current(ScreenFlow? flow = null) => (flow ?? Main)._pCurrentScreen?.Name ?? "";

    public void Dispose() => Scope.Dispose();
}
