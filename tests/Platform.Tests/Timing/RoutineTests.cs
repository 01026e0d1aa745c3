/*
 * Drives routines on a stepped TestHost and checks on which frame they resume, what stops them and
 * what they log. A test starts an iterator on a Runner component, steps whole frames, then looks
 * at the recorded frame numbers or at IsRunning of the returned handle. The expected numbers rest
 * on the host's default step of 1/60 s, so 0.1 s means 6 frames. Where a routine is started
 * matters too, since its first part runs inside StartRoutine and its waits count from that frame.
 */
using System.Collections;

namespace Platform.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Public, unlike Operation, because the public Stoppers property names it in its type and C#
    /// demands matching accessibility.
    /// </summary>
    public sealed class Runner : Component
    {
    }

    private sealed class Operation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    /// <summary>
    /// Logs the frame before and after a single wait. The wait is built from the engine only when
    /// the routine runs, so conditions can read the clock of the host under test.
    /// </summary>
    private static IEnumerator Record(List<string> log, Func<Engine, object?> wait, Engine engine)
    {
        log.Add("begin@" + engine.Time.FrameCount);
        yield return wait(engine);
        log.Add("end@" + engine.Time.FrameCount);
    }

    /// <summary>
    /// The last value is the frame on which the wait must end, for a routine begun in frame 2.
    /// Seconds(0.1) takes 6 frames and gives 8, real seconds(0.05) takes 3 and gives 5, and end of
    /// frame adds none and gives 2. The two conditions name an absolute frame instead.
    /// </summary>
    public static TheoryData<string, Func<Engine, object?>, int> Waits => new()
    {
        { "null waits one frame", _ => null, 3 },
        { "frames(3)", _ => Wait.Frames(3), 5 },
        { "seconds(0.1) at 60 fps", _ => Wait.Seconds(0.1f), 8 },
        { "real seconds(0.05)", _ => Wait.RealSeconds(0.05f), 5 },
        { "reusable seconds(0.1) at 60 fps", _ => new ReusableSecondsWait().For(0.1f), 8 },
        { "reusable real seconds(0.05)", _ => new ReusableSecondsWait(realTime: true).For(0.05f), 5 },
        { "end of frame resumes the same frame", _ => Wait.EndOfFrame, 2 },
        { "until frame 5", e => Wait.Until(() => e.Time.FrameCount >= 5), 5 },
        { "while frame below 4", e => Wait.While(() => e.Time.FrameCount < 4), 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void RoutinesResumeWhenTheirWaitEnds(string name, Func<Engine, object?> wait, int resumeFrame)
    {
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        var log = new List<string>();
        // Frame 1 passes before the hook exists, so the hook's first update, and with it the start
        // of the routine, falls in frame 2.
        t.Host.StepFrame();
        // Started inside frame 1's update phase, as a component would.
        var started = false;
        // The update action runs again in later frames, so the flag keeps it from starting a
        // second routine, which would add more log entries.
        var hook = new SceneObject("Starter", t.Engine).AddComponent<HookRecorder>();
        hook.OnUpdateAction = _ =>
        {
            if (!started)
            {
                started = true;
                runner.StartRoutine(Record(log, wait, t.Engine));
            }
        };
        t.Host.StepFrames(10);
        // Exactly two entries mean the routine began and ended once within the ten frames; the
        // name tells which case failed.
        Assert.True(log.Count == 2, name);
        Assert.Equal("begin@2", log[0]);
        Assert.Equal("end@" + resumeFrame, log[1]);
    }

    [Fact]
    public void LongWaitsLandOnTheFrameTheyAimAt()
    {
        // Seconds summed in float drift past a microsecond within a few seconds of 1/60 steps, and a wait then
        // ends a frame late; the clock sums in double.
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        var frames = new List<int>();
        IEnumerator Waits()
        {
            frames.Add(t.Engine.Time.FrameCount);
            yield return Wait.Seconds(1f);
            frames.Add(t.Engine.Time.FrameCount);
            yield return Wait.Seconds(3f);
            frames.Add(t.Engine.Time.FrameCount);
            yield return Wait.Seconds(25f);
            frames.Add(t.Engine.Time.FrameCount);
        }
        t.Host.StepFrame();
        runner.StartRoutine(Waits());
        t.Host.StepFrames(2000);
        // Begun in frame 1, the waits add 60, 180 and 1500 frames: 1 + 60 = 61, 61 + 180 = 241 and
        // 241 + 1500 = 1741.
        Assert.Equal([1, 61, 241, 1741], frames);
        Assert.Equal(2001 / 60.0, t.Engine.Time.TimeAsDouble, 4);
    }

    [Fact]
    public void ScaledWaitsStopWithTimeScaleZeroAndRealWaitsDoNot()
    {
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        var scaled = runner.StartRoutine(Once(Wait.Seconds(0.05f)));
        var real = runner.StartRoutine(Once(Wait.RealSeconds(0.05f)));
        // Set after both routines have begun, so the scaled wait has to follow the clock as it
        // runs. Ten frames are about 0.17 s of real time, well past the 0.05 s of the real wait.
        t.Engine.Time.TimeScale = 0f;
        t.Host.StepFrames(10);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);
    }

    private static IEnumerator Once(object? wait)
    {
        yield return wait;
    }

    [Fact]
    public void WaitsForAnAsyncOperationAndForAnotherRoutine()
    {
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        var op = new Operation();
        var inner = runner.StartRoutine(Once(op));
        // A routine's handle can itself be yielded, which makes the outer routine wait until the
        // inner one has ended.
        var outer = runner.StartRoutine(Once(inner));
        t.Host.StepFrames(3);
        Assert.True(inner.IsRunning && outer.IsRunning);
        op.Finish();
        t.Host.StepFrame();
        Assert.False(inner.IsRunning);
        // The chain is given one frame per link: the finished operation releases the inner routine
        // in the first, and the outer one must be done by the end of the second.
        t.Host.StepFrame();
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void NestedIteratorsRunInline()
    {
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        var log = new List<int>();
        IEnumerator Inner()
        {
            log.Add(1);
            yield return null;
            log.Add(2);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add(3);
        }
        runner.StartRoutine(Outer());
        // The first part has already run inside StartRoutine, down into the nested iterator,
        // without any frame being stepped.
        Assert.Equal(new[] { 1 }, log);
        t.Host.StepFrame();
        // A single frame gives both 2 and 3: when the inner iterator ends, the outer one goes on
        // in the same frame.
        Assert.Equal(new[] { 1, 2, 3 }, log);
    }

    public static TheoryData<string, Action<SceneObject, Runner>> Stoppers => new()
    {
        { "object deactivated", (o, _) => o.SetActive(false) },
        { "object destroyed", (o, _) => EngineObject.DestroyImmediate(o) },
        { "component destroyed", (_, r) => EngineObject.DestroyImmediate(r) },
        { "stop all", (_, r) => r.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void RoutinesStopWithTheirOwner(string name, Action<SceneObject, Runner> stop)
    {
        using var t = new TestHost();
        var obj = new SceneObject("R", t.Engine);
        var runner = obj.AddComponent<Runner>();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var routine = runner.StartRoutine(Forever());
        t.Host.StepFrames(2);
        stop(obj, runner);
        // Taken after the stop, so a further step in any of the next three frames shows up as a
        // difference.
        var before = steps;
        t.Host.StepFrames(3);
        Assert.True(before == steps, name);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        IEnumerator Bad()
        {
            // This yield moves the exception out of StartRoutine and into the next frame step,
            // where the other routine is running as well.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var bad = runner.StartRoutine(Bad());
        var good = runner.StartRoutine(Once(Wait.Frames(5)));
        t.Host.StepFrame();
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.True(t.LogSink.Contains("routine failed", LogLevel.Exception));
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnError()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Off", t.Engine);
        var runner = obj.AddComponent<Runner>();
        obj.SetActive(false);
        // Refusal does not throw: the caller still gets a handle, one that is not running, and the
        // logged error carries the object's name in brackets.
        var r = runner.StartRoutine(Once(null));
        Assert.False(r.IsRunning);
        Assert.True(t.LogSink.Contains("[Off]", LogLevel.Error));
    }

    /// <summary>
    /// Yields the same wait object over and over, re-armed by For each time round, so the loop
    /// needs no new wait per turn.
    /// </summary>
    private static IEnumerator Repeating(ReusableSecondsWait wait, List<int> frames, Engine engine)
    {
        while (true)
        {
            yield return wait.For(0.25f);
            frames.Add(engine.Time.FrameCount);
        }
    }

    [Fact]
    public void AReusableWaitYieldedAgainAndAgainLandsEachTimeAndAllocatesNothing()
    {
        using var t = new TestHost();
        var runner = new SceneObject("R", t.Engine).AddComponent<Runner>();
        // Room for 256 entries keeps the list from growing, which would otherwise count as an
        // allocation in the measured frames.
        var frames = new List<int>(256);
        runner.StartRoutine(Repeating(new ReusableSecondsWait(), frames, t.Engine));
        t.Host.StepFrames(60);
        // A wait of 0.25 s is 15 frames, and the routine starts before the first frame, so the
        // landings are multiples of 15.
        Assert.Equal([15, 30, 45], frames.Take(3));
        Assert.Equal(0, Allocations.SteadyBytes(() => t.Host.StepFrames(60)));
        // After the measured frames the spacing is still 15, so repeated use has not made the wait
        // drift.
        Assert.Equal(15, frames[^1] - frames[^2]);
    }
}
