/*
 * Tests JobCounter, which groups overlapping jobs into a batch. The first BeginJob runs the begin
 * action, and the EndJob that brings the count back to zero runs the collected callbacks and then
 * the end action. Both actions and the callbacks write to one list, so its order is the result
 * under test.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

public sealed class JobCounterTests
{
    private readonly List<string> _calls = new();

    private JobCounter Counter() => new(() => _calls.Add("begin"), () => _calls.Add("end"));

    [Fact]
    public void NestedJobsBeginOnceAndEndOnceWithTheCollectedCallbacks()
    {
        var counter = Counter();

        counter.BeginJob(() => _calls.Add("first done"));
        counter.BeginJob(() => _calls.Add("second done"));
        Assert.Equal(new[] { "begin" }, _calls);
        Assert.True(counter._pHasJobs);

        counter.EndJob();
        // One of two jobs is still open, so even the callback of a finished job has to wait.
        Assert.Equal(new[] { "begin" }, _calls);
        counter.EndJob();

        Assert.Equal(new[] { "begin", "first done", "second done", "end" }, _calls);
        Assert.False(counter._pHasJobs);
    }

    [Fact]
    public void EndWithoutBeginIsIgnored()
    {
        var counter = Counter();

        // The count must stay at zero here. If it fell to -1, the next BeginJob would only bring
        // it back to zero and the batch would be miscounted.
        counter.EndJob();
        counter.BeginJob();
        counter.EndJob();
        counter.EndJob();

        Assert.Equal(new[] { "begin", "end" }, _calls);
        Assert.Equal(0, counter._pCount);
    }

    [Fact]
    public void CallbacksOfAFinishedBatchDoNotRunAgain()
    {
        var counter = Counter();
        counter.BeginJob(() => _calls.Add("a"));
        counter.EndJob();
        _calls.Clear();

        counter.BeginJob(() => _calls.Add("b"));
        counter.EndJob();

        Assert.Equal(new[] { "begin", "b", "end" }, _calls);
    }

    [Fact]
    public void BatchOpenedFromAnEndCallbackKeepsItsOwnCallbacks()
    {
        JobCounter? counter = null;
        counter = new JobCounter(() =>
        {
            _calls.Add("end");
            // Only the first end opens a new batch. Without this condition, each end would start
            // another and the counter would never come to rest.
            if (_calls.Count(c => c == "end") == 1)
            {
                counter!.BeginJob(() => _calls.Add("next done"));
            }
        });

        counter.BeginJob(() => _calls.Add("done"));
        counter.EndJob();
        Assert.Equal(new[] { "done", "end" }, _calls);
        // The batch opened inside the end action survives the EndJob that was still running, and
        // its callback is kept for the next one.
        Assert.True(counter._pHasJobs);

        counter.EndJob();
        Assert.Equal(new[] { "done", "end", "next done", "end" }, _calls);
    }

    [Fact]
    public void CounterWithEndActionOnly()
    {
        // The constructor with one argument takes the end action, not the begin action.
        var counter = new JobCounter(() => _calls.Add("end"));

        counter.BeginJob();
        counter.EndJob();

        Assert.Equal(new[] { "end" }, _calls);
    }
}
