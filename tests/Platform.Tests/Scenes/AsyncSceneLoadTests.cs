/*
 * Checks scene loads spread over frames: their progress, the hold before activation, their order
 * and routines that wait on them. A test starts an operation and steps the host's frames by hand,
 * since the load moves on with them. The trail of component events and the list of object ids show
 * when the old scene goes and the new one wakes.
 */
using System.Collections;

namespace Platform.Tests.Scenes;

public class AsyncSceneLoadTests
{
    [Fact]
    public void ProgressGoesOverFramesAndTheSceneWakesOnActivation()
    {
        using var host = SceneKit.Host();
        host.Engine.Scenes.LoadScene("Boot");
        // Drops the events of Boot's own load, so the trail holds just what the asynchronous load
        // causes.
        host.Trail().Clear();

        var operation = host.Engine.Scenes.LoadSceneAsync("Extra");
        var seen = new List<float> { operation.Progress };
        for (var i = 0; i < 3; i++)
        {
            // This runs before each step, so it proves that the old scene is untouched up to the
            // frame that activates the new one.
            Assert.Empty(host.Trail());
            host.StepFrame();
            seen.Add(operation.Progress);
        }

        // Progress stops at 0.9 once the scene is ready and reaches 1 on activation, here in the
        // third frame.
        Assert.Equal([0f, 0.45f, 0.9f, 1f], seen);
        Assert.True(operation.Succeeded);
        Assert.Equal("Extra", operation.Scene!.Name);
        Assert.Equal(["destroy:boot", "destroy:boot child", "create:extra", "enable:extra"], host.Trail());
    }

    [Fact]
    public void ActivationWaitsUntilAllowed()
    {
        using var host = SceneKit.Host();
        host.Engine.Scenes.LoadScene("Boot");
        var operation = host.Engine.Scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        operation.AllowActivation = false;

        host.StepFrames(10);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.Equal(["boot", "boot child"], host.Engine.Ids());

        operation.AllowActivation = true;
        host.StepFrame();

        Assert.True(operation.IsDone);
        Assert.Equal(["boot", "boot child", "extra"], host.Engine.Ids());
    }

    [Fact]
    public void LoadsOverFramesRunInTheOrderAsked()
    {
        using var host = SceneKit.Host();
        var loaded = new List<string>();
        host.Engine.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);

        var first = host.Engine.Scenes.LoadSceneAsync("Boot");
        var second = host.Engine.Scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        first.AllowActivation = false;
        host.StepFrames(6);
        // The held first load also blocks the second, although that one may activate. Otherwise
        // Extra would appear in the list here.
        Assert.Empty(loaded);

        first.AllowActivation = true;
        host.RunUntil(() => second.IsDone, 10);

        Assert.Equal(["Boot", "Extra"], loaded);
        Assert.Equal(2, host.Engine.Scenes.SceneCount);
    }

    [Fact]
    public void ARoutineWaitingOnTheLoadResumesOnceItIsDone()
    {
        using var host = SceneKit.Host();
        var waiter = host.Probed("waiter");
        // The load replaces the active scene. Without this mark the object running the routine
        // would be destroyed and the routine would not resume.
        waiter.MarkSurviveSceneLoads();
        var resumedWith = "";
        waiter.GetComponent<Probe>()!.StartRoutine(Wait());

        host.RunUntil(() => resumedWith != "", 10);

        Assert.Equal("Extra", resumedWith);

        IEnumerator Wait()
        {
            var operation = host.Engine.Scenes.LoadSceneAsync("Extra");
            yield return operation;
            // The suffix makes the comparison fail if the routine resumes with the right scene but
            // before the operation is done.
            resumedWith = host.Engine.Scenes.ActiveScene.Name + (operation.IsDone ? "" : " (not done)");
        }
    }
}
