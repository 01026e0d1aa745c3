/*
 * Drives the global download queue frame by frame against a scripted web server and checks its
 * order, limit, pauses, cancelling and events. Tests queue requests whose replies stall, so that
 * they overlap or wait predictably, then step the host until a condition holds or time runs out.
 * Results are read from the recorded events, the request statuses and what the server saw. The
 * queue sits behind a static instance, so a NetScope must exist before it is read and is disposed
 * after the test. The limit of the web request queue is tested without a network.
 */
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the shared static queue
/// instance needs.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DownloadQueueTests : IDisposable
{
    private readonly NetScope _net = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The initializer of _net has run by now, so the queue instance can be read. xUnit builds a
    /// new object per test, so the event list starts empty and ids start at 0.
    /// </summary>
    public DownloadQueueTests()
    {
        var queue = GlobalDownloadQueue._pInstance!;
        queue._pOnDownloadStarted += id => _events.Add("start " + id);
        queue._pOnDownloadEnded += id => _events.Add("end " + id);
        queue._pOnAllDownloadsEnded += () => _events.Add("all");
    }

    public void Dispose() => _net.Dispose();

    private static GlobalDownloadQueue Queue => GlobalDownloadQueue._pInstance!;

    /// <summary>
    /// The reply stalls after its headers, which keeps the request running long enough for others
    /// to overlap it or wait behind it.
    /// </summary>
    private DownloadRequest_RemoteOnly Slow(string path, double seconds = 0.4)
    {
        _net.Server.Map(path, ScriptedReply.Ok(path).StallAfterHeaders(TimeSpan.FromSeconds(seconds)));
        return _net.Request<DownloadRequest_RemoteOnly>(path);
    }

    [Fact]
    public void WithALimitOfOneDownloadsRunOneAfterAnotherAndAllEndOnce()
    {
        var requests = new[] { Slow("/1"), Slow("/2"), Slow("/3") };

        // ToArray queues the requests here and in order; without it the lazy Select would queue
        // nothing before the next check.
        var ids = requests.Select(r => Queue.Download(r)).ToArray();
        Assert.False(Queue.IsAllDownloadsEnded(null));
        Assert.True(RealTime.RunUntil(_net.Host, () => _events.Contains("all"), 20));
        // Extra frames after "all" would bring out an event raised twice or late.
        _net.Host.StepFrames(5);

        Assert.Equal([0, 1, 2], ids);
        Assert.Equal(["start 0", "end 0", "start 1", "end 1", "start 2", "end 2", "all"], _events);
        Assert.Equal(1, _net.Server.PeakConcurrency);
        Assert.All(requests, r => Assert.Equal(DownloadStatus.SUCCEEDED, r._pCurrentStatus));
        Assert.Equal(["/1", "/2", "/3"], _net.Server.Requests.Select(r => r.Path));
        Assert.Equal(0, Queue._pDownloadQueue!._pActionQueue._pTotalCount);
        Assert.True(Queue.IsAllDownloadsEnded(null));
    }

    [Fact]
    public void NextGoesFirstAmongWaitingAndNowStartsAtOnceOverTheLimit()
    {
        // One second outlasts the 0.4 s of the urgent request, so the two overlap.
        var first = Slow("/first", 1);
        var last = Slow("/last");
        var next = Slow("/next");
        var now = Slow("/now");
        Queue.Download(first);
        Queue.Download(last);
        // The first request must be running before the next one is queued, so that going first can
        // only mean overtaking "/last".
        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Server.Hits("/first") == 1, 5));
        Queue.DownloadNext(next);

        Queue.DownloadNow(now);
        // No frame is stepped between the call and this check, so DownloadNow has to start the
        // request within the call.
        Assert.Equal(DownloadStatus.DOWNLOADING, now._pCurrentStatus);
        Assert.True(RealTime.RunUntil(_net.Host, () => _events.Contains("all"), 20));

        Assert.Equal(["/first", "/now", "/next", "/last"], _net.Server.Requests.Select(r => r.Path));
        // One place comes from the limit and one from DownloadNow. A peak of 3 would mean a
        // waiting request had started while both were running.
        Assert.Equal(2, _net.Server.PeakConcurrency);
    }

    [Fact]
    public void CancellingEndsADownloadAtOnceAndItsLaterResultIsIgnored()
    {
        var running = Slow("/running", 1);
        var waiting = Slow("/waiting");
        var after = Slow("/after");
        var runningId = Queue.Download(running);
        var waitingId = Queue.Download(waiting, "group");
        Queue.Download(after);
        // One frame starts the first request; with a limit of one the other two still wait.
        _net.Host.StepFrame();

        // A waiting download gets its end event within the call too, though it never had a start
        // event.
        Queue.CancelDownload(waitingId);
        Assert.Equal("end " + waitingId, _events[^1]);
        Queue.CancelDownload(runningId);
        Assert.Equal("end " + runningId, _events[^1]);
        Assert.True(Queue.IsAllDownloadsEnded("group"));
        // Cancelling does not stop the transfer: the request still reaches SUCCEEDED after its 1 s
        // stall. "all" can come earlier, so both are awaited to have the late result arrive before
        // the events are counted.
        Assert.True(RealTime.RunUntil(_net.Host, () => _events.Contains("all") && running._pCurrentStatus == DownloadStatus.SUCCEEDED, 20));
        _net.Host.StepFrames(5);

        Assert.Equal(0, _net.Server.Hits("/waiting"));
        Assert.Single(_events, "end " + runningId);
        Assert.Single(_events, "all");
        // The running one was cancelled and its place freed at once: the next one overlapped it.
        Assert.Equal(2, _net.Server.PeakConcurrency);
    }

    /// <summary>
    /// Pauses are held per requester object. Two are held here, and releasing one leaves the queue
    /// paused until the other is released as well.
    /// </summary>
    [Fact]
    public void APauseHeldByAnyRequesterHoldsBackNewStartsButNotNow()
    {
        var held = Slow("/held");
        var urgent = Slow("/urgent");
        object menu = new(), loader = new();
        Queue.PauseDownloads(true, menu);
        Queue.PauseDownloads(true, loader);
        Queue.Download(held);

        RealTime.Run(_net.Host, 0.3);
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, held._pCurrentStatus);
        // DownloadNow passes both the pause and the waiting request, which is why "/urgent"
        // reaches the server first.
        Queue.DownloadNow(urgent);
        Queue.PauseDownloads(false, menu);
        RealTime.Run(_net.Host, 0.3);
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, held._pCurrentStatus);
        Queue.PauseDownloads(false, loader);
        Assert.True(RealTime.RunUntil(_net.Host, () => held._pCurrentStatus == DownloadStatus.SUCCEEDED, 10));

        Assert.Equal(["/urgent", "/held"], _net.Server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void CancellingEverythingForgetsWithoutEventsAndLaterResultsAreWarned()
    {
        var a = Slow("/a");
        var b = Slow("/b");
        Queue.Download(a);
        Queue.Download(b);
        _net.Host.StepFrame();

        // With null the whole queue is dropped without end events or "all". The running transfer
        // goes on, and its result then finds no action 0, which gives the warning.
        Queue.CancelDownloads(null);
        Assert.True(RealTime.RunUntil(_net.Host, () => a._pCurrentStatus == DownloadStatus.SUCCEEDED, 10));
        // Twice the stall time, enough for the second request to show itself if it were still
        // queued.
        RealTime.Run(_net.Host, 0.8);

        Assert.Equal(["start 0"], _events);
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, b._pCurrentStatus);
        Assert.True(_net.Log.Contains("[ActionQueue:GlobalDownloadQueue] Failed to find action 0", LogLevel.Warning));
    }

    [Fact]
    public void CancellingAGroupEndsEachOfItsDownloadsAndLeavesTheRest()
    {
        var running = Slow("/running");
        var first = Slow("/first");
        var other = Slow("/other");
        var second = Slow("/second");
        Queue.Download(running);
        var firstId = Queue.Download(first, "group");
        Queue.Download(other);
        var secondId = Queue.Download(second, "group");
        _net.Host.StepFrame();

        // Ids 1 and 3 belong to the group and end at once, in queue order. The running 0 and the
        // waiting 2 are untouched and still lead to "all".
        Queue.CancelDownloads("group");

        Assert.Equal(["start 0", "end " + firstId, "end " + secondId], _events);
        Assert.True(Queue.IsAllDownloadsEnded("group"));
        Assert.True(RealTime.RunUntil(_net.Host, () => _events.Contains("all"), 20));
        Assert.Equal(["/running", "/other"], _net.Server.Requests.Select(r => r.Path));
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, second._pCurrentStatus);
    }

    [Fact]
    public void ASecondQueueObjectHandsItsLimitToTheFirstAndGoes()
    {
        var first = Queue;
        var copy = new SceneObject("Second Queue", _net.Engine);
        // Kept inactive until the limit is set, so that the component has its value of 4 when it
        // is activated.
        copy.SetActive(false);
        var second = copy.AddComponent<GlobalDownloadQueue>();
        second._maxConcurrentDownloads = 4;

        copy.SetActive(true);
        _net.Host.StepFrame();

        // The copy never had a queue of its own: it takes no download and has none running.
        Assert.Equal(-1, second.Download(Slow("/a")));
        Assert.Equal(-1, second.DownloadNext(Slow("/b")));
        Assert.Equal(-1, second.DownloadNow(Slow("/c")));
        Assert.True(second.IsAllDownloadsEnded(null));
        Assert.Same(first, GlobalDownloadQueue._pInstance);
        Assert.Equal(4, first._maxConcurrentDownloads);
        // Only the first queue's setting becomes 4; the limit it is already running with stays 1.
        Assert.Equal(1, first._pDownloadQueue!._pMaxConcurrent);
        Assert.False(EngineObject.Exists(copy));
    }
}

/// <summary>A web request queue's limit, with requests that never end.</summary>
public sealed class WebRequestQueueLimitTests
{
    /// <summary>
    /// Stands in for a request without a result: the event accessors drop their handlers, so the
    /// queue is never told that a place is free.
    /// </summary>
    private sealed class HeldRequest : IWebRequest
    {
        public bool Sent;

        // Never raised: the requests run for as long as the test looks.
        event Action IWebRequest._pOnResult
        {
            add { }
            remove { }
        }

        public void Send() => Sent = true;
    }

    /// <summary>
    /// With three requests, -1 means no limit and sends all 3, 0 sends none, and 2 leaves one
    /// waiting.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void TheLimitBoundsTheRequestsSentAtOnce(int limit, int sent)
    {
        var queue = new WebRequestQueue("limits");
        queue.SetMaxConcurrentDownloads(limit);
        var requests = new[] { new HeldRequest(), new HeldRequest(), new HeldRequest() };
        foreach (var request in requests)
        {
            queue.SendRequest(request);
        }

        queue.Update();
        // A second update would send another request if those already sent were not counted
        // against the limit.
        queue.Update();

        Assert.Equal(sent, requests.Count(r => r.Sent));
        // Holds for a limit of 0 too, so requests still waiting count as unanswered.
        Assert.False(queue.IsAllResponsesReceived(null));
    }
}

/// <summary>A download queue set up in the scene with its own limit.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class DownloadQueueLimitTests : IDisposable
{
    private readonly NetScope _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void TheQueueRunsAsManyAtOnceAsItsSceneLimitAllows()
    {
        var obj = new SceneObject("Downloads", _net.Engine);
        obj.SetActive(false);
        obj.AddComponent<GlobalDownloadQueue>()._maxConcurrentDownloads = 2;
        // Activated before the instance is first read in this test. In DownloadQueueTests the
        // instance comes first, and a later component only hands over its number without changing
        // the running limit.
        obj.SetActive(true);
        _net.Host.StepFrame();
        var queue = GlobalDownloadQueue._pInstance!;
        var requests = new[] { "/1", "/2", "/3" }.Select(path =>
        {
            _net.Server.Map(path, ScriptedReply.Ok(path).StallAfterHeaders(TimeSpan.FromSeconds(0.4)));
            // ToArray fixes the three requests; a lazy sequence would build new ones each time it
            // is enumerated, and the status check would look at requests that were never queued.
            return _net.Request<DownloadRequest_RemoteOnly>(path);
        }).ToArray();

        foreach (var request in requests)
        {
            queue.Download(request);
        }
        Assert.True(RealTime.RunUntil(_net.Host, () => queue.IsAllDownloadsEnded(null) && requests.All(r => r._pCurrentStatus == DownloadStatus.SUCCEEDED), 20));

        Assert.Equal(2, queue._pDownloadQueue!._pMaxConcurrent);
        Assert.Equal(2, _net.Server.PeakConcurrency);
    }
}
