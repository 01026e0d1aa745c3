/*
 * Tests how start-up objects are queued, ordered, linked and run by InitialisationFacade, and when
 * it reports that start-up has finished. BuildFacade makes a facade with StepInit children, and
 * PlaceJob adds a start-up object outside that hierarchy, even after start-up has begun. The jobs
 * write "start" and "finish" lines to one shared trace, which the tests compare after stepping
 * frames. Objects are configured while inactive, because activation is what queues them.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

/// <summary>
/// The facade is reached through static members (_pInstance, _pExists, _traceEnabled), so these
/// tests must not overlap with others that use it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class InitialisationFacadeTests : IDisposable
{
    private readonly EngineScope _scope = new();
    /// <summary>
    /// Shared by all jobs of a test, so its order shows how their starts and finishes interleave.
    /// xUnit creates a new class instance for each test, so it begins empty.
    /// </summary>
    private readonly List<string> _trace = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A facade whose children are start-up objects with the given names, woken in that order.</summary>
    private (InitialisationFacade Facade, Dictionary<string, StepInit> Jobs) BuildFacade(bool orderByNumber, int updatesToFinish, params string[] names)
    {
        // The root stays inactive while the children are added. Their own SetActive(true)
        // therefore wakes nothing yet; activating the root at the end wakes them in child order,
        // with the facade's ordering switch already set.
        var root = _scope.CreateInactive("Initialisation");
        var facade = root.AddComponent<InitialisationFacade>();
        facade._orderByNumberPrefix = orderByNumber;
        var jobs = new Dictionary<string, StepInit>();
        foreach (var name in names)
        {
            var child = _scope.CreateInactive(name, root);
            var job = child.AddComponent<StepInit>();
            job.Trace = _trace;
            job.UpdatesToFinish = updatesToFinish;
            child.SetActive(true);
            // Names have to be unique within a call: a repeated name would replace the earlier job
            // in the dictionary.
            jobs[name] = job;
        }
        root.SetActive(true);
        return (facade, jobs);
    }

    /// <summary>
    /// Places a job with no parent. It finds its facade through the static instance, as an object
    /// from a later scene would.
    /// </summary>
    private StepInit PlaceJob(string name, int updatesToFinish = 1)
    {
        var obj = _scope.CreateInactive(name);
        var job = obj.AddComponent<StepInit>();
        job.Trace = _trace;
        job.UpdatesToFinish = updatesToFinish;
        obj.SetActive(true);
        return job;
    }

    private static string[] Names(IEnumerable<InitialisationObject?> objects) => objects.Select(o => o!.Name).ToArray();

    /// <summary>
    /// The three rows wake the same names in different orders and expect one result. Number 10 has
    /// to come after 2, although as text "10.C" sorts before "2.B".
    /// </summary>
    [Theory]
    [InlineData("2.B", "1.A", "10.C")]
    [InlineData("10.C", "2.B", "1.A")]
    [InlineData("1.A", "10.C", "2.B")]
    public void NumberedChildrenRunInNumberOrderEachAfterTheOneBefore(params string[] wakeOrder)
    {
        var (facade, _) = BuildFacade(true, 2, wakeOrder);
        var finished = 0;
        facade._pOnFinished += () => finished++;

        Assert.True(_scope.Host.RunUntil(() => facade._pHasFinished, 50));
        // The extra frames would expose a second raise of the finished event, which must stay at
        // one.
        _scope.Host.StepFrames(3);

        Assert.Equal(new[] { "start 1.A", "finish 1.A", "start 2.B", "finish 2.B", "start 10.C", "finish 10.C" }, _trace);
        Assert.Equal(new[] { "1.A", "2.B", "10.C" }, Names(facade._pObjects));
        Assert.Equal(1, finished);
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void UnnumberedObjectSortsFirstAndGetsNoLink()
    {
        // Three updates per job keep 1.A unfinished after the first frame, so 2.B is still held
        // back when the trace is read.
        var (facade, jobs) = BuildFacade(true, 3, "2.B", "Setup", "1.A");

        _scope.Host.StepFrame();

        Assert.Equal(new[] { "Setup", "1.A", "2.B" }, Names(facade._pObjects));
        // An object without a number takes no part in the chain: Setup waits for nothing and 1.A
        // does not wait for Setup. The first link is the one from 2.B to 1.A.
        Assert.Empty(jobs["Setup"]._pInitDepends);
        Assert.Empty(jobs["1.A"]._pInitDepends);
        Assert.Equal(new[] { "1.A" }, Names(jobs["2.B"]._pInitDepends));
        // Sorted before the comparison, because the test only demands that both start in this
        // frame, not which of them is first.
        Assert.Equal(new[] { "start 1.A", "start Setup" }, _trace.Order().ToArray());
    }

    [Fact]
    public void OrderingWithoutANumberedNameLinksNothing()
    {
        var (facade, jobs) = BuildFacade(true, 2, "Setup", "Audio", "Screens");

        _scope.Host.StepFrame();

        // Names without numbers compare as equal, so queue order stays. An alphabetical sort would
        // have put Audio first.
        Assert.Equal(new[] { "Setup", "Audio", "Screens" }, Names(facade._pObjects));
        Assert.All(jobs.Values, j => Assert.Empty(j._pInitDepends));
        Assert.Equal(new[] { "start Audio", "start Screens", "start Setup" }, _trace.Order().ToArray());
        Assert.True(_scope.Host.RunUntil(() => facade._pHasFinished, 20));
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void WithoutOrderingChildrenRunTogether()
    {
        var (facade, jobs) = BuildFacade(false, 1, "2.B", "1.A");

        _scope.Host.StepFrame();

        Assert.Equal(new[] { "2.B", "1.A" }, Names(facade._pObjects));
        Assert.All(jobs.Values, j => Assert.Empty(j._pInitDepends));
        // With ordering off the numbers mean nothing: 2.B runs first because it woke first, and
        // both jobs finish in one frame.
        Assert.Equal(new[] { "start 2.B", "finish 2.B", "start 1.A", "finish 1.A" }, _trace);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void EqualNamesKeepQueueOrder()
    {
        // Enough equal names that an unstable sort would shuffle them.
        var names = Enumerable.Range(0, 40).Select(i => "1.Part" + (char)('z' - i % 26) + i).Prepend("0.Boot").Append("2.End").Reverse().ToArray();
        // The names are reversed, so 2.End wakes first and 0.Boot last, while the forty "1." parts
        // wake from number 39 down to 0. The sort has to move the two ends and leave the parts in
        // wake order.
        var (facade, jobs) = BuildFacade(true, 0, names);
        // Queued after the others, it has to land behind the last "1." part and still before
        // 2.End.
        var late = PlaceJob("1.Late", 0);

        // Gives 43 names: 0.Boot, the forty parts in wake order, 1.Late and 2.End.
        var expected = names.Where(n => n.StartsWith("1.", StringComparison.Ordinal)).Append("1.Late").Prepend("0.Boot").Append("2.End").ToArray();
        Assert.Equal(expected, Names(facade._pObjects));
        for (var i = 1; i < expected.Length; i++)
        {
            var job = expected[i] == "1.Late" ? late : jobs[expected[i]];
            // Only the direct predecessor is required; a job may hold further links, as long as
            // the next check finds them all pointing backwards.
            Assert.Contains(expected[i - 1], Names(job._pInitDepends));
            // No link ever points forward, so no two objects wait for each other.
            Assert.All(Names(job._pInitDepends), dep => Assert.True(Array.IndexOf(expected, dep) < i, dep + " <- " + expected[i]));
        }

        // Each job writes one start and one finish line, so 43 jobs give 86 entries. The count
        // shows that none was skipped or run twice.
        Assert.True(_scope.Host.RunUntil(() => facade._pHasFinished && _trace.Count == 2 * expected.Length, 200));
        Assert.Equal(expected.Select(n => "start " + n), _trace.Where(t => t.StartsWith("start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows fix the comparison rules. Parts compare as numbers, so 2.1 is before 2.10. A
    /// missing part counts as zero, so 3.0.0 equals 3, while 2 is before 2.1. Text after the number
    /// is ignored, so 1.Sound equals 1.Screens. A name without a number comes before every numbered
    /// one, even "0", and equals another such name.
    /// </summary>
    [Theory]
    [InlineData("1", "2", -1)]
    [InlineData("1.Sound", "2.Screens", -1)]
    [InlineData("1.Sound", "1.Screens", 0)]
    [InlineData("2", "2.1", -1)]
    [InlineData("2.1", "2.10", -1)]
    [InlineData("2.10", "10", -1)]
    [InlineData("3.0", "3", 0)]
    [InlineData("3.0.0", "3", 0)]
    [InlineData("2.", "2", 0)]
    [InlineData("1_A", "1 B", 0)]
    [InlineData("Setup", "1.A", -1)]
    [InlineData("1.A", "Setup", 1)]
    [InlineData("Setup", "Other", 0)]
    [InlineData("", "0", -1)]
    [InlineData("", "", 0)]
    public void NamesCompareAsDotSeparatedNumbers(string a, string b, int expected)
    {
        Assert.Equal(expected, InitialisationFacade.CompareByNumberPrefix(a, b));
        // Swapping the arguments must flip the sign, or a sort using the comparison could give
        // inconsistent orders.
        Assert.Equal(-expected, InitialisationFacade.CompareByNumberPrefix(b, a));
    }

    /// <summary>
    /// Numbers may be longer than any integer type holds. 4294967296 is 2 to the power 32 and would
    /// wrap to 0 in 32 bits, and the thirty-digit row exceeds 64 bits. Leading zeros carry no
    /// value: 007 equals 7, and a long run of zeros ending in 9 is still less than 10.
    /// </summary>
    [Theory]
    [InlineData("007", "7", 0)]
    [InlineData("007.2", "7.10", -1)]
    [InlineData("99999999999", "4294967296", 1)]
    [InlineData("20231231235959.Main", "20231231235960.Main", -1)]
    [InlineData("20231231235959.Main", "2", 1)]
    [InlineData("1.00000000000000000000000000000000000001", "1.2", -1)]
    [InlineData("123456789012345678901234567890", "123456789012345678901234567890.0", 0)]
    [InlineData("0000000000000000000000000000009", "10", -1)]
    public void DigitRunsCompareByValueAtAnyLength(string a, string b, int expected)
    {
        Assert.Equal(expected, InitialisationFacade.CompareByNumberPrefix(a, b));
        Assert.Equal(-expected, InitialisationFacade.CompareByNumberPrefix(b, a));
    }

    [Fact]
    public void LongNumberedNamesQueueInValueOrder()
    {
        var (facade, _) = BuildFacade(true, 0, "99999999999.C", "20231231235959.Main", "4294967296.B", "007.A");

        // No frame has been stepped, so the order is already settled when the objects are queued.
        Assert.Equal(new[] { "007.A", "4294967296.B", "99999999999.C", "20231231235959.Main" }, Names(facade._pObjects));
    }

    [Fact]
    public void WithoutStartUpObjectsFinishedHoldsAndIsNeverRaised()
    {
        // No facade was built in this test, yet the static instance has to supply one.
        var facade = InitialisationFacade._pInstance!;
        var raised = 0;
        facade._pOnFinished += () => raised++;

        // With nothing queued the state already reads as finished. The event marks the change from
        // unfinished to finished, which never happens here, so it must stay silent.
        Assert.True(facade._pHasFinished);
        _scope.Host.StepFrames(5);

        Assert.True(facade._pHasFinished);
        Assert.Equal(0, raised);
        Assert.Equal(typeof(InitialisationFacade).FullName, facade.SceneObject.Name);
    }

    /// <summary>
    /// The row with 0.0 covers a first frame at clock time zero, where the recorded start time
    /// equals a float's default and so cannot serve as a sign that the queue has started.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0 / 60.0)]
    public void StartGateOpensAtTheFacadesFirstFrameWhateverTheClock(double firstFrameSeconds)
    {
        var (facade, _) = BuildFacade(false, 1, "Job");
        // Runs a pass by hand before any frame. The job is queued and ready, so the empty trace
        // shows that the gate is still closed.
        facade._pJobManager!.Update();
        Assert.Empty(_trace);

        _scope.Engine.Frame(firstFrameSeconds);

        Assert.Equal((float)firstFrameSeconds, facade._pQueueStartTime);
        Assert.Equal(new[] { "start Job", "finish Job" }, _trace);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void FinishedListenerAddedDuringTheCallStaysForTheNext()
    {
        var (facade, _) = BuildFacade(false, 1, "First");
        var calls = new List<string>();
        // The outer listener adds one more inner listener each time it is called. Adding to an
        // event builds a new delegate, so the call in progress keeps to the old list.
        facade._pOnFinished += () =>
        {
            calls.Add("outer");
            facade._pOnFinished += () => calls.Add("inner");
        };

        _scope.Host.StepFrames(3);
        Assert.Equal(new[] { "outer" }, calls);

        // A start-up object of a later scene opens start-up again.
        PlaceJob("Later", 2);
        // A job placed after the end makes the state unfinished again, and that is what allows the
        // event to be raised a second time.
        Assert.False(facade._pHasFinished);
        _scope.Host.StepFrames(4);

        // The second raise calls the outer listener and the one inner listener from the first
        // raise. The inner listener added just now waits for a third.
        Assert.Equal(new[] { "outer", "inner" }, calls);
        Assert.True(facade._pHasFinished);
        _scope.Host.StepFrames(2);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void NoFacadeAfterItsFinalDestruction()
    {
        var facade = InitialisationFacade._pInstance!;
        // Once the facade's object is destroyed, a new start-up object must not bring another one
        // to life. The orphan therefore stays at WAITING_TO_START and never writes to the trace.
        EngineObject.DestroyImmediate(facade.SceneObject);

        var job = PlaceJob("Orphan");
        _scope.Host.StepFrames(2);

        Assert.Equal(InitialisationState.WAITING_TO_START, job._pInitialisationState);
        Assert.False(InitialisationFacade._pExists);
        Assert.Null(_scope.Engine.FindFirst<InitialisationFacade>());
        Assert.Empty(_trace);
        Assert.Empty(_scope.Log.Entries);

        // Destroying a job normally involves its facade; without one it must still pass with
        // nothing logged.
        EngineObject.DestroyImmediate(job.SceneObject);
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void StartUpObjectCreatesTheFacadeWhenNoneExists()
    {
        var job = PlaceJob("Alone", 1);

        Assert.True(InitialisationFacade._pExists);
        var facade = InitialisationFacade._pInstance!;
        Assert.Equal(new[] { "Alone" }, Names(facade._pObjects));
        // Placing the job only queues it. It starts with the next frame, even though its own
        // activation created the facade.
        Assert.Equal(InitialisationState.WAITING_TO_START, job._pInitialisationState);

        _scope.Host.StepFrames(2);
        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void ObjectQueuedDuringAPassRunsNextFrameAndHoldsBackFinished()
    {
        var (facade, jobs) = BuildFacade(false, 0, "Loader", "Doomed");
        var finished = 0;
        facade._pOnFinished += () => finished++;
        // Runs inside the pass, while Loader starts: one job joins the queue and one that has not
        // had its turn is removed.
        jobs["Loader"].OnStarting = _ =>
        {
            PlaceJob("Loaded", 1);
            EngineObject.DestroyImmediate(jobs["Doomed"].SceneObject);
        };

        _scope.Host.StepFrame();
        Assert.Equal(new[] { "start Loader", "finish Loader" }, _trace);
        // Loaded was queued during the pass, so it waits for the next frame but already counts as
        // unfinished. Otherwise the event would be raised now, and again a frame later.
        Assert.False(facade._pHasFinished);
        Assert.Equal(0, finished);

        _scope.Host.StepFrame();
        Assert.Equal(new[] { "start Loader", "finish Loader", "start Loaded", "finish Loaded" }, _trace);
        Assert.True(facade._pHasFinished);
        Assert.Equal(1, finished);
        Assert.Equal(new[] { "Loader", "Loaded" }, Names(facade._pObjects));
    }

    [Fact]
    public void DestroyingTheLastUnfinishedObjectFinishesStartUp()
    {
        var (facade, jobs) = BuildFacade(false, 1, "Quick", "Stuck");
        // A job that declines to start is asked again in later passes and holds start-up open
        // until it is removed.
        jobs["Stuck"].DeclineStart = true;
        var finished = 0;
        facade._pOnFinished += () => finished++;
        _scope.Host.StepFrames(3);
        Assert.Equal(0, finished);

        EngineObject.Destroy(jobs["Stuck"].SceneObject);
        _scope.Host.StepFrames(2);

        Assert.Equal(1, finished);
        // The destroyed job ends as FINISHED although it never started, so anything watching its
        // state is released.
        Assert.Equal(InitialisationState.FINISHED, jobs["Stuck"]._pInitialisationState);
        Assert.Equal(new[] { "Quick" }, Names(facade._pObjects));
    }

    [Fact]
    public void DependencyOnAnObjectThatIsNeverQueuedBlocksTheDependent()
    {
        var root = _scope.CreateInactive("Init");
        var facade = root.AddComponent<InitialisationFacade>();
        // This object is never activated, so it never queues itself. The dependent waits for a job
        // that cannot run, and start-up stays open.
        var never = _scope.CreateInactive("Never").AddComponent<StepInit>();
        var child = _scope.CreateInactive("Waiting", root);
        var waiting = child.AddComponent<StepInit>();
        waiting.Trace = _trace;
        waiting._initDepends.Add(never);
        child.SetActive(true);
        root.SetActive(true);

        _scope.Host.StepFrames(5);

        Assert.Empty(_trace);
        Assert.False(facade._pHasFinished);
    }

    [Fact]
    public void DependencyAddedAfterFinishingWarns()
    {
        var (_, jobs) = BuildFacade(false, 0, "A", "B");
        jobs["A"].AddInitialisationDependency(jobs["B"]);
        // Adding the same dependency twice must leave one link, as the check on A's list below
        // shows.
        jobs["A"].AddInitialisationDependency(jobs["B"]);
        Assert.Empty(_scope.Log.Entries);
        _scope.Host.StepFrame();

        // B has no dependency and is finished after one frame, so the new link can no longer delay
        // it. It is recorded all the same, and the warning tells the caller that it has no effect.
        jobs["B"].AddInitialisationDependency(jobs["A"]);

        Assert.Equal("[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished",
            Assert.Single(_scope.Log.At(LogLevel.Warning)));
        Assert.Equal(new[] { "B" }, Names(jobs["A"]._pInitDepends));
        Assert.Equal(new[] { "A" }, Names(jobs["B"]._pInitDepends));
    }

    [Fact]
    public void TraceMessagesWhenSwitchedOn()
    {
        // Switched on before the facade is built, because the first expected message is written
        // when the job is queued.
        InitialisationFacade._traceEnabled = true;
        BuildFacade(false, 1, "1.A");
        _scope.Host.StepFrames(2);

        var lines = _scope.Log.At(LogLevel.Message).ToList();
        Assert.Equal("[InitialisationFacade] Added new init job [1.A]", lines[0]);
        // Counting from the end of the log leaves room for other messages between queueing and
        // starting.
        Assert.Equal("[InitialisationFacade] Starting job '1.A'", lines[^4]);
        Assert.Equal("[InitialisationFacade] Job '1.A' started", lines[^3]);
        Assert.Equal("[InitialisationFacade] Job '1.A' finished", lines[^2]);
        // The elapsed time varies between runs, so only the text around it is compared.
        Assert.StartsWith("[InitialisationFacade] All jobs finished. Time taken: [", lines[^1]);
        Assert.EndsWith("] secs.", lines[^1]);
    }
}
