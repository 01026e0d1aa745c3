/*
 * Pins down the order of work inside one engine frame and how the frame events treat their
 * handlers. The order test lets hooks, coroutines and event handlers write to one shared journal
 * and compares it with the expected list. The other tests cover handlers that throw, handlers
 * changed while an event is being raised, removal of repeated handlers, and an audio device that
 * fails. Subscribe and Trigger map an event's name to its subscription and to the call that raises
 * it, so that one theory covers them all.
 */
using System.Collections;
using Platform.Tests.Scenes;

namespace Platform.Tests;

public class FrameTests
{
    private sealed class GuiNote : Component
    {
        public List<string>? Journal;

        protected override void OnGui() => Journal?.Add("gui");
    }

    /// <summary>
    /// Stands in for an audio device that fails on each write, so the engine meets an exception in
    /// one of its own services and not in a handler.
    /// </summary>
    private sealed class ThrowingSink : IAudioSink
    {
        public void Write(ReadOnlySpan<float> samples) => throw new IOException("device gone");

        public void Dispose() { }
    }

    private static IEnumerator EveryFrame(List<string> journal)
    {
        while (true)
        {
            // The yield comes before the entry, so nothing is written when the routine is started,
            // only when it is resumed.
            yield return null;
            journal.Add("routine");
        }
    }

    private static IEnumerator AtEndOfFrames(List<string> journal)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            journal.Add("end of frame");
        }
    }

    [Fact]
    public void StepsRunInFrameOrder()
    {
        using var host = SceneKit.Host();
        var engine = host.Engine;
        var journal = new List<string>();
        var load = engine.Scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        // Activation is held back so the load stays pending. Its progress, 0.45 in the first frame
        // and 0.9 in the second, shows that loading advances before FrameBegan is raised.
        load.AllowActivation = false;

        var victim = new SceneObject("B", engine).AddComponent<HookRecorder>();
        // The victim has only this one action, which writes straight to the journal. It therefore
        // leaves a single entry, at the moment its destruction is really carried out.
        victim.OnDestroyAction = _ => journal.Add("deferred destroy");
        var obj = new SceneObject("A", engine);
        // The object is inactive while the journal and actions are assigned. On an active object
        // the create and enable hooks would run before the recorder had a journal to write them
        // to.
        obj.SetActive(false);
        var recorder = obj.AddComponent<HookRecorder>();
        recorder.Journal = journal;
        recorder.OnStartAction = r =>
        {
            r.StartRoutine(EveryFrame(journal));
            r.StartRoutine(AtEndOfFrames(journal));
        };
        recorder.OnUpdateAction = _ =>
        {
            // The destroy is requested during the update of the second frame, the one compared in
            // full. Its entry is expected only after the end-of-frame routines, which proves that
            // destruction is deferred.
            if (engine.Time.FrameCount == 2)
            {
                EngineObject.Destroy(victim.SceneObject);
            }
        };
        obj.AddComponent<GuiNote>().Journal = journal;
        obj.SetActive(true);

        long mixed = 0;
        engine.FrameBegan += () => journal.Add($"frame began (load at {load.Progress})");
        engine.FixedStep += _ => journal.Add("fixed step");
        engine.LateFrame += () =>
        {
            // The count of rendered audio frames is compared with its value at the previous
            // LateFrame. True means that sound was mixed earlier in this same frame.
            journal.Add($"late frame (mixed {engine.Audio.FramesRendered > mixed})");
            mixed = engine.Audio.FramesRendered;
            // Makes the preferences dirty in each frame. FrameEnded then finds them clean only if
            // they were written somewhere between the two events.
            engine.Prefs.SetInt("frame", engine.Time.FrameCount);
        };
        engine.Rendering += () => journal.Add($"rendering (list of this frame {engine.RenderList.Frame == engine.Time.FrameCount})");
        engine.FrameEnded += () => journal.Add($"frame ended (preferences written {!engine.Prefs.IsDirty})");

        host.StepFrame();
        // Create and enable come first because SetActive ran before the first step. Start comes
        // after the fixed step of the first frame, not at activation.
        Assert.Equal(["A:create", "A:enable", "frame began (load at 0.45)", "fixed step", "A:start"], journal.Take(5));
        // Drops the rest of the first frame as well, so the full comparison covers exactly one
        // frame, with the start hook already behind it.
        journal.Clear();
        host.StepFrame();
        Assert.Equal(
        [
            "frame began (load at 0.9)",
            "fixed step",
            "A:update",
            "routine",
            "A:late",
            "late frame (mixed True)",
            "rendering (list of this frame True)",
            "gui",
            "end of frame",
            "deferred destroy",
            "frame ended (preferences written True)",
        ], journal);
    }

    [Theory]
    [InlineData("FrameBegan")]
    [InlineData("FixedStep")]
    [InlineData("LateFrame")]
    [InlineData("Rendering")]
    [InlineData("FrameEnded")]
    [InlineData("Paused")]
    [InlineData("FocusChanged")]
    [InlineData("Quitting")]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun(string name)
    {
        using var t = new TestHost();
        var engine = t.Engine;
        var ran = new List<int>();
        Subscribe(engine, name, () => ran.Add(1));
        // The throwing handler sits between two good ones. The result [1, 3] shows both that the
        // order is kept and that the exception does not end the raise.
        Subscribe(engine, name, () => throw new InvalidOperationException("handler two fails"));
        Subscribe(engine, name, () => ran.Add(3));

        Trigger(t.Host, name);

        Assert.Equal([1, 3], ran);
        Assert.Single(t.LogSink.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("handler two fails", StringComparison.Ordinal));
    }

    [Fact]
    public void HandlersChangedDuringARaiseTakeEffectFromTheNextOne()
    {
        using var t = new TestHost();
        var engine = t.Engine;
        var ran = new List<string>();
        Action second = () => ran.Add("second");
        Action third = () => ran.Add("third");
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        Action? first = null;
        first = () =>
        {
            ran.Add("first");
            engine.FrameBegan -= second;
            engine.FrameBegan -= first;
            engine.FrameBegan += third;
        };
        engine.FrameBegan += first;
        engine.FrameBegan += second;

        t.Host.StepFrame();
        // The second handler still runs although the first has just removed it, and the third,
        // added in the same raise, does not. A raise works on the handlers it began with.
        Assert.Equal(["first", "second"], ran);
        ran.Clear();
        t.Host.StepFrame();
        Assert.Equal(["third"], ran);
    }

    [Fact]
    public void RemovingTakesTheLastSubscriptionOfAHandler()
    {
        using var t = new TestHost();
        var engine = t.Engine;
        var count = 0;
        Action once = () => count++;
        engine.FrameBegan += once;
        engine.FrameBegan += once;
        engine.FrameBegan -= once;
        // This lambda is a new delegate that was never subscribed, so removing it must do nothing.
        // Had it been added or run, the count would be off by 100.
        engine.FrameBegan -= () => count += 100;
        t.Host.StepFrame();
        Assert.Equal(1, count);
    }

    [Fact]
    public void AFailingServiceIsLoggedAndTheFrameGoesOn()
    {
        using var t = new TestHost();
        t.Engine.Audio.Sink = new ThrowingSink();
        var drawn = 0;
        // Rendering comes after audio mixing in the frame, so two raises in two frames show that
        // the failed write did not cut either frame short.
        t.Engine.Rendering += () => drawn++;
        t.Host.StepFrames(2);
        Assert.Equal(2, drawn);
        Assert.True(t.LogSink.Contains("device gone", LogLevel.Exception));
    }

    private static void Subscribe(Engine engine, string name, Action handler)
    {
        // The events that pass an argument are wrapped in a lambda that drops it, so one
        // parameterless handler suits each of them. An unknown name throws here, before Trigger
        // could step a frame for it.
        switch (name)
        {
            case "FrameBegan": engine.FrameBegan += handler; break;
            case "FixedStep": engine.FixedStep += _ => handler(); break;
            case "LateFrame": engine.LateFrame += handler; break;
            case "Rendering": engine.Rendering += handler; break;
            case "FrameEnded": engine.FrameEnded += handler; break;
            case "Paused": engine.Paused += _ => handler(); break;
            case "FocusChanged": engine.FocusChanged += _ => handler(); break;
            case "Quitting": engine.Quitting += handler; break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "No such engine event.");
        }
    }

    private static void Trigger(HeadlessHost host, string name)
    {
        // Pause, focus and quit are raised from outside the frame and need their own calls. The
        // remaining events are each raised once by a single step.
        switch (name)
        {
            case "Paused": host.Engine.RaisePause(true); break;
            case "FocusChanged": host.Engine.RaiseFocus(false); break;
            case "Quitting": host.Quit(); break;
            default: host.StepFrame(); break;
        }
    }
}
