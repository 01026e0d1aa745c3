
/*
 * Pins the order and timing of component hooks, from creation through frames to destruction,
 * pause, focus and quit. Recorders made by the TestHost write "name:hook" entries into one shared
 * journal, and the tests compare that journal with an exact sequence. Tests that care about later
 * events clear the journal after setup, because creating an active recorder already logs create
 * and enable. Frames advance when a test steps the host, so hooks seen without a step ran inside
 * the call itself.
 */
namespace Platform.Tests.Objects;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInFrameOrder()
    {
        using var t = new TestHost();
        t.Recorder("A");
        t.Host.StepFrames(2);
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:update", "A:late", "A:update", "A:late" }, t.Journal);
    }

    [Fact]
    public void ObjectCreatedInactiveWakesAtFirstActivation()
    {
        using var t = new TestHost();
        var r = t.Recorder("A", active: false);
        t.Host.StepFrames(2);
        Assert.Empty(t.Journal);
        // Waking happens inside SetActive: create and enable are logged before any frame is
        // stepped, while start waits for the next frame.
        r.SceneObject.SetActive(true);
        Assert.Equal(new[] { "A:create", "A:enable" }, t.Journal);
        t.Host.StepFrame();
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:update", "A:late" }, t.Journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesWithoutSecondCreate()
    {
        using var t = new TestHost();
        var parent = t.Recorder("P");
        t.Recorder("C", parent.Transform);
        t.Host.StepFrame();
        t.Journal.Clear();
        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P:disable", "C:disable" }, t.Journal);
        t.Host.StepFrame();
        // Still the two disable entries: a frame stepped while the tree is inactive adds nothing.
        Assert.Equal(2, t.Journal.Count);
        t.Journal.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "P:enable", "C:enable" }, t.Journal);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameHooksAndStartsOnlyWhenEnabled()
    {
        using var t = new TestHost();
        var r = t.Recorder("A", active: false);
        // Disabled before its object first wakes, which separates the two states: create needs an
        // active object, whereas enable and start also need the component enabled.
        r.Enabled = false;
        r.SceneObject.SetActive(true);
        t.Host.StepFrames(2);
        Assert.Equal(new[] { "A:create" }, t.Journal);
        r.Enabled = true;
        t.Host.StepFrame();
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:update", "A:late" }, t.Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var t = new TestHost();
        var a = t.Recorder("A");
        var b = t.Recorder("B");
        // A updates before B, so the destroy request is made while B's own update and late hooks
        // are still to come in the same frame.
        a.OnUpdateAction = _ => EngineObject.Destroy(b.SceneObject);
        t.Host.StepFrame();
        // B still updates in the frame it was destroyed in; its hooks run at the frame's end.
        Assert.Equal(new[] { "A:create", "A:enable", "B:create", "B:enable", "A:start", "B:start", "A:update", "B:update", "A:late", "B:late", "B:disable", "B:destroy" }, t.Journal);
        Assert.False(EngineObject.Exists(b.SceneObject));
        Assert.False(EngineObject.Exists(b));
        Assert.True(EngineObject.Exists(a));
        Assert.Null(t.Engine.Find("B"));
    }

    [Fact]
    public void DestroyImmediateRunsHooksAtOnceForTheWholeTree()
    {
        using var t = new TestHost();
        var parent = t.Recorder("P");
        var child = t.Recorder("C", parent.Transform);
        t.Journal.Clear();
        EngineObject.DestroyImmediate(parent.SceneObject);
        // Both disables come before the first destroy: the tree is disabled as a whole, parent
        // first, and then destroyed in the same order.
        Assert.Equal(new[] { "P:disable", "C:disable", "P:destroy", "C:destroy" }, t.Journal);
        Assert.False(EngineObject.Exists(child.SceneObject));
        Assert.Empty(t.Engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void NeverWokenComponentGetsNoDestructionHook()
    {
        using var t = new TestHost();
        var r = t.Recorder("A", active: false);
        // The object was never active, so create never ran and neither disable nor destroy has
        // anything to pair with. The component still stops existing.
        EngineObject.DestroyImmediate(r.SceneObject);
        Assert.Empty(t.Journal);
        Assert.False(EngineObject.Exists(r));
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var t = new TestHost();
        var r = t.Recorder("A");
        t.Journal.Clear();
        EngineObject.DestroyImmediate(r);
        Assert.Equal(new[] { "A:disable", "A:destroy" }, t.Journal);
        Assert.True(EngineObject.Exists(r.SceneObject));
        Assert.Null(r.SceneObject.GetComponent<HookRecorder>());
    }

    [Fact]
    public void AnExceptionInOneHookIsLoggedAndTheOthersRun()
    {
        using var t = new TestHost();
        var a = t.Recorder("A");
        t.Recorder("B");
        // A comes ahead of B in the update order, so the throw happens before B's turn and would
        // cost B its hooks if it escaped the loop.
        a.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        t.Host.StepFrame();
        Assert.Contains("B:update", t.Journal);
        Assert.Contains("B:late", t.Journal);
        Assert.True(t.LogSink.Contains("boom", LogLevel.Exception));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var t = new TestHost();
        var a = t.Recorder("A");
        HookRecorder? added = null;
        a.OnUpdateAction = r =>
        {
            // The action runs on each update of A. Without this guard the second frame would
            // replace the recorder under test with a new one that has not started, and the last
            // assertion would fail.
            if (added == null)
            {
                added = r.SceneObject.AddComponent<HookRecorder>();
            }
        };
        t.Host.StepFrame();
        Assert.NotNull(added);
        // Create runs inside AddComponent, but start is held back to the next frame even though
        // the current one is still running.
        Assert.True(added!.Created);
        Assert.False(added.Started);
        t.Host.StepFrame();
        Assert.True(added.Started);
    }

    [Theory]
    [InlineData(true, new[] { "A:pause" })]
    [InlineData(false, new[] { "A:resume" })]
    public void PauseReachesActiveComponents(bool paused, string[] expected)
    {
        using var t = new TestHost();
        t.Recorder("A");
        // An inactive recorder beside the active one: an "Off" entry in the journal would break
        // the exact match.
        t.Recorder("Off", active: false);
        t.Journal.Clear();
        t.Engine.RaisePause(paused);
        Assert.Equal(expected, t.Journal);
    }

    [Fact]
    public void FocusAndQuitReachComponents()
    {
        using var t = new TestHost();
        t.Recorder("A");
        t.Journal.Clear();
        t.Engine.RaiseFocus(false);
        t.Engine.RaiseQuit();
        Assert.Equal(new[] { "A:blur", "A:quit" }, t.Journal);
    }

    [Fact]
    public void SurvivingObjectsMoveToTheSurvivingScene()
    {
        using var t = new TestHost();
        var r = t.Recorder("Keep");
        var child = t.Recorder("Child", r.Transform);
        // Marks the child, yet the assertions look at the parent too: the mark applies to the
        // whole tree, whose root leaves the active scene, so parent and child are not split
        // between scenes.
        child.SceneObject.MarkSurviveSceneLoads();
        Assert.True(r.SceneObject.SurvivesSceneLoads);
        Assert.Same(t.Engine.SurvivingScene, child.SceneObject.Scene);
        Assert.DoesNotContain(r.SceneObject, t.Engine.ActiveScene.RootObjects);
    }
}
