/*
 * Checks the order in which an ActionQueue starts, ends, cancels and removes actions. Queue()
 * attaches listeners that write "start n", "end n" and "all" to _events, and most tests compare
 * that list or the queue's counters after a DoActions call. A synchronous action ends when its
 * delegate returns; an asynchronous one stays active until OnActionComplete or a cancel. DoActions
 * is used in three forms: with a cap on running actions, with a time allowance and a clock, and
 * with a null condition that holds nothing back. Ids come from a static counter that the scope
 * resets, which is why the expected events can name id 0.
 */
using VelmoEngine;
using static VelmoEngine.ActionQueue;

namespace Framework.Tests.Network;

[Collection(StaticStateCollection.Name)]
public sealed class ActionQueueTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly List<string> _events = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The listeners go on before an action is added, so an action started at once by NOW is
    /// recorded too. The name appears in the queue's log messages, as in "[ActionQueue:q]".
    /// </summary>
    private ActionQueue Queue(string name = "q")
    {
        var queue = new ActionQueue(name);
        queue._pOnActionStarted += id => _events.Add("start " + id);
        queue._pOnActionEnded += id => _events.Add("end " + id);
        queue._pOnAllActionsEnded += () => _events.Add("all");
        return queue;
    }

    [Fact]
    public void IdsStartAtZeroAndAreSharedByAllQueues()
    {
        var a = Queue("a");
        var b = Queue("b");

        // One counter serves both queues, so a, b, a receive 0, 1, 2. A null action is refused
        // with -1.
        Assert.Equal([0, 1, 2], new[] { a.AddAction(() => { }), b.AddAction(() => { }), a.AddAction(() => { }) });
        Assert.Equal(-1, a.AddAction(null));
    }

    [Fact]
    public void NextGoesInFrontOfWaitingActionsAndNowStartsAtOnce()
    {
        var queue = Queue();
        var ran = new List<string>();
        queue.AddAction(() => ran.Add("last1"), name: "last1");
        queue.AddAction(() => ran.Add("last2"));
        // NEXT puts an action ahead of everything waiting, including an earlier NEXT, so "next2"
        // runs before "next1".
        queue.AddAction(() => ran.Add("next1"), start: EActionStart.NEXT);
        queue.AddAction(() => ran.Add("next2"), start: EActionStart.NEXT);
        // NOW runs the delegate inside AddAction, before DoActions is called.
        queue.AddAction(() => ran.Add("now"), start: EActionStart.NOW);
        Assert.Equal(["now"], ran);

        queue.DoActions(isNextActionAllowed: null);

        Assert.Equal(["now", "next2", "next1", "last1", "last2"], ran);
        Assert.Equal("all", _events[^1]);
        // The "now" action ended while four others were waiting, and that must not have raised
        // "all".
        Assert.Single(_events, "all");
        Assert.Equal(0, queue._pTotalCount);
    }

    [Fact]
    public void AsynchronousActionsEndWhenReported()
    {
        var queue = Queue();
        var id = queue.AddAction(() => { }, isAsyncAction: true);
        // The delegate returns at once, but the action stays active until its id is reported.
        queue.DoActions(1);
        Assert.Equal(1, queue._pActiveCount);
        Assert.False(queue._pIsAllActionsEnded);

        queue.OnActionComplete(id);

        Assert.Equal(["start 0", "end 0", "all"], _events);
        // The finished action has already left the queue, so a second report finds nothing and
        // logs a warning.
        queue.OnActionComplete(id);
        Assert.True(_scope.Log.Contains("[ActionQueue:q] Failed to find action 0", LogLevel.Warning));
    }

    [Fact]
    public void DoActionsWithACountStartsUpToThatManyRunning()
    {
        var queue = Queue();
        for (var i = 0; i < 5; i++)
        {
            queue.AddAction(() => { }, isAsyncAction: true);
        }

        queue.DoActions(2);
        // The count caps how many run together, not how many to start: with two running, 3 starts
        // one more, not three.
        queue.DoActions(3);

        Assert.Equal(3, queue._pActiveCount);
        Assert.True(queue._pIsNextAction);
    }

    /// <summary>
    /// The time is checked before an action starts. With 2.5 s allowed, 2 s have passed before the
    /// third, so it starts and the clock ends at 3; with 2 s allowed it does not start. A start of
    /// 10 shows that elapsed time counts, and an allowance of 0 starts nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f, 3f)]
    [InlineData(0f, 2f, 2f)]
    [InlineData(10f, 2.5f, 13f)]
    [InlineData(0f, 0f, 0f)]
    public void DoActionsWithATimeStopsWhenTheTimeIsUp(float start, float seconds, float end)
    {
        var queue = Queue();
        var clock = start;
        for (var i = 0; i < 5; i++)
        {
            queue.AddAction(() => clock += 1f);
        }

        // Each action takes a second: the time is up once as many seconds have passed as allowed.
        queue.DoActions(seconds, () => clock);

        Assert.Equal(end, clock);
    }

    [Fact]
    public void TheQueueTellsWhatWaitsAndWhatRuns()
    {
        var queue = Queue();
        Assert.Equal((false, true, true, 0), (queue._pIsNextAction, queue._pIsEmpty, queue._pIsAllActionsEnded, queue._pTotalCount));

        var running = queue.AddAction(() => { }, isAsyncAction: true);
        queue.AddAction(() => { }, isAsyncAction: true);
        Assert.Equal((true, false, false, 2), (queue._pIsNextAction, queue._pIsEmpty, queue._pIsAllActionsEnded, queue._pTotalCount));

        queue.DoActions(2);
        // Empty means that nothing waits to start: both actions are running and still counted in
        // the total.
        Assert.Equal((false, true, false, 2), (queue._pIsNextAction, queue._pIsEmpty, queue._pIsAllActionsEnded, queue._pTotalCount));

        queue.OnActionComplete(running);
        // Under the default policy an ended action stays in the total until the others have ended
        // too.
        Assert.Equal((false, true, false, 2), (queue._pIsNextAction, queue._pIsEmpty, queue._pIsAllActionsEnded, queue._pTotalCount));
    }

    [Fact]
    public void AnUnmanagedQueueKeepsEveryEndedAction()
    {
        var queue = Queue();
        queue.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        queue.AddAction(() => { });
        queue.AddAction(() => { });

        queue.DoActions(isNextActionAllowed: null);

        // The policy leaves ended actions in the total, yet they do not stop the queue from
        // counting as finished.
        Assert.Equal(2, queue._pTotalCount);
        Assert.True(queue._pIsAllActionsEnded);
    }

    [Fact]
    public void RemovingEachEndedActionLeavesTheRestToStartInOrder()
    {
        var queue = Queue();
        // Entries leave the queue as they end, so the next waiting action has to be found in a
        // queue that shrinks between starts.
        queue.SetActionRemovePolicy(EActionRemovePolicy.ON_ONE_ENDED);
        var ran = new List<string>();
        var first = queue.AddAction(() => ran.Add("a"));
        queue.AddAction(() => ran.Add("b"));
        queue.AddAction(() => ran.Add("c"));

        // The next waiting action is cancelled: the one after takes its place.
        queue.CancelAction(first);
        queue.DoActions(1);
        queue.DoActions(isNextActionAllowed: null);

        Assert.Equal(["b", "c"], ran);
        Assert.Equal(0, queue._pTotalCount);
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AllEndedListenersCanQueueActionsThatAreKept()
    {
        var queue = Queue();
        var ranLater = false;
        queue._pOnAllActionsEnded += () =>
        {
            // Without this guard the listener would queue another action after every "all", and
            // the DoActions loop would not finish.
            if (!ranLater)
            {
                queue.AddAction(() => ranLater = true);
            }
        };
        queue.AddAction(() => { });

        // The action queued by the listener survives the reset and is started by the same loop.
        queue.DoActions(isNextActionAllowed: null);

        Assert.True(ranLater);
        Assert.Equal(["start 0", "end 0", "all", "start 1", "end 1", "all"], _events);
    }

    [Fact]
    public void CancellingAFinishedActionDoesNotEndItAgain()
    {
        var queue = Queue();
        queue.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        var id = queue.AddAction(() => { });
        queue.DoActions(isNextActionAllowed: null);

        queue.CancelAction(id);
        // An id the queue does not know must be tolerated without an exception.
        queue.CancelAction(12345);

        Assert.Single(_events, "end 0");
    }

    [Fact]
    public void ASynchronousActionThatCancelsItselfEndsOnce()
    {
        var queue = Queue();
        queue.SetActionRemovePolicy(EActionRemovePolicy.ON_ONE_ENDED);
        // The cancel ends the action while its own delegate is still running; the return from the
        // delegate must not raise "end 0" again.
        queue.AddAction(() => queue.CancelActions("g"), groupId: "g");
        queue.AddAction(() => { });

        queue.DoActions(isNextActionAllowed: null);

        Assert.Equal(["start 0", "end 0", "start 1", "end 1", "all"], _events);
        Assert.Equal(0, queue._pTotalCount);
    }

    [Fact]
    public void ASynchronousActionThatResetsItsQueueLeavesItUsable()
    {
        var queue = Queue();
        // The reset drops the action while it runs, so neither "end 0" nor "all" follows. The id
        // counter is not rewound: the next action gets 1.
        queue.AddAction(queue.Reset);

        queue.DoActions(isNextActionAllowed: null);
        queue.AddAction(() => { });
        queue.DoActions(isNextActionAllowed: null);

        Assert.Equal(0, queue._pActiveCount);
        Assert.Equal(["start 0", "start 1", "end 1", "all"], _events);
    }

    [Fact]
    public void CancelledWaitingActionsAtTheEndDoNotHoldBackAllEnded()
    {
        var queue = Queue();
        var running = queue.AddAction(() => { }, isAsyncAction: true);
        var waiting = queue.AddAction(() => { }, isAsyncAction: true);
        queue.DoActions(1);

        // Cancelling an action that has not started still raises its end, giving "end 1" without a
        // "start 1". "all" has to wait for the running action.
        queue.CancelAction(waiting);
        queue.OnActionComplete(running);

        Assert.Equal(["start 0", "end 1", "end 0", "all"], _events);
        Assert.True(queue._pIsAllActionsEnded);
    }

    [Fact]
    public void GroupsEndWhenEachOfTheirActionsHas()
    {
        var queue = Queue();
        var a = queue.AddAction(() => { }, isAsyncAction: true, groupId: "g");
        // Group ids are compared as objects, so a string and a number can name groups in the same
        // queue.
        queue.AddAction(() => { }, isAsyncAction: true, groupId: 7);
        queue.DoActions(isNextActionAllowed: null);

        Assert.False(queue.IsAllActionsEnded("g"));
        // A group without actions counts as ended and can be cancelled without effect, whereas a
        // null id below answers false.
        Assert.True(queue.IsAllActionsEnded("never used"));
        queue.CancelActions("never used");
        queue.OnActionComplete(a);
        Assert.True(queue.IsAllActionsEnded("g"));
        Assert.False(queue.IsAllActionsEnded(7));
        Assert.False(queue.IsAllActionsEnded(null));
    }

    [Fact]
    public void ReportingAWaitingActionCompleteIsAnError()
    {
        var queue = Queue();
        var id = queue.AddAction(() => { }, isAsyncAction: true);

        queue.OnActionComplete(id);

        // The action is known but has not started, which is logged as an error; an id that is no
        // longer held gives a warning.
        Assert.True(_scope.Log.Contains("[ActionQueue:q] Unexpected action state: WAITING", LogLevel.Error));
    }
}
