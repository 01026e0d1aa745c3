/*
 * Checks how competing requests for one boolean are resolved: the highest priority wins, a tie
 * between opposite wishes goes to the default unless a subclass decides otherwise, and with no
 * requests the default applies. Create wires the requests to a field through a recording setter,
 * so tests see both the final state and the exact calls made to reach it. Run turns short step
 * strings into placed and withdrawn requests, using Source to map names to contexts. Later tests
 * cover the walk over the held requests while it is being changed, and allocation once the
 * collections are warm.
 */
using VelmoEngine;
using static VelmoEngine.BooleanStateRequests;

namespace Framework.Tests.Util;

public sealed class BooleanStateRequestsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log;
    private readonly Dictionary<string, Context> _sources = new();
    private readonly List<bool> _setCalls = new();
    private bool _state;

    public BooleanStateRequestsTests() => _log = new CapturingLogSink(_host.Engine.Log);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private BooleanStateRequests Create(bool actual, bool defaultState, ERequestField fields = ERequestField.DEFAULT_ID_FIELDS)
    {
        // Must come before the construction: the constructor reads the state through the getter
        // and may call the setter straight away when it differs from the default.
        _state = actual;
        return new BooleanStateRequests(v =>
        {
            _setCalls.Add(v);
            _state = v;
        }, () => _state, defaultState, fields);
    }

    private Context Source(string name)
    {
        // A name maps to one Context instance per test, so "+A" and a later "-A" refer to the same
        // source.
        if (!_sources.TryGetValue(name, out var source))
        {
            source = new Context(name);
            _sources[name] = source;
        }
        return source;
    }

    /// <summary>Runs steps such as "+A 1 T" (A places a request at priority 1 for true) or "-A 1 T" (A withdraws it).</summary>
    private void Run(BooleanStateRequests requests, string steps)
    {
        foreach (var step in steps.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // For "+A 1 T" the sign is cut off and the rest splits into A, 1 and T. Any first
            // character other than + withdraws, and any last part other than T means false.
            var parts = step[1..].Split(' ');
            requests.RequestState(step[0] == '+', Source(parts[0]), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2] == "T");
        }
    }

    /// <summary>
    /// Setter calls are listed only where the state changes. In "higher priority breaks the tie", A
    /// asks for true (T), B ties with false at priority 1 so the default false returns (F), then C
    /// at priority 2 wins with true (T): "TFT" with three requests held. The identity fields decide
    /// what counts as the same request: by source alone, "-A 7 F" removes "+A 1 T"; with the state
    /// included, A can hold one request for true and another for false.
    /// </summary>
    public static TheoryData<string, bool, ERequestField, string, string, bool, int> Cases => new()
    {
        // name, default, identity fields, steps, setter calls (T/F), resolved state, requests held
        { "tie resolves to the default", false, ERequestField.SOURCE, "+A 1 T, +B 1 F", "TF", false, 2 },
        { "higher priority breaks the tie", false, ERequestField.SOURCE, "+A 1 T, +B 1 F, +C 2 T", "TFT", true, 3 },
        { "lower priority is ignored", false, ERequestField.SOURCE, "+A 2 T, +B 1 F", "T", true, 2 },
        { "same source updates its one request", false, ERequestField.SOURCE, "+A 1 T, +A 1 F", "TF", false, 1 },
        { "same source new priority", true, ERequestField.SOURCE, "+A 1 F, +B 2 T, +A 3 F", "FTF", false, 2 },
        { "withdrawing a missing request", false, ERequestField.SOURCE, "-A 0 T", "", false, 0 },
        { "withdrawing by source only", false, ERequestField.SOURCE, "+A 1 T, -A 7 F", "TF", false, 0 },
        { "request that changes nothing", true, ERequestField.SOURCE, "+A 1 T, +B 0 F", "", true, 2 },
        { "withdrawing the winner", false, ERequestField.SOURCE, "+A 1 T, +B 2 F, -B 2 F", "TFT", true, 1 },
        { "source and state identify", false, ERequestField.SOURCE | ERequestField.STATE, "+A 1 T, +A 2 F, -A 2 F", "TFT", true, 1 },
        { "source and priority identify", false, ERequestField.SOURCE | ERequestField.PRIORITY, "+A 1 T, +A 2 F, -A 1 T", "TF", false, 1 },
        { "no identity fields match the first", false, ERequestField.NULL, "+A 1 T, +B 2 F", "TF", false, 1 },
        { "no identity fields withdraw the first", false, ERequestField.NULL, "+A 1 T, -B 5 F", "TF", false, 0 },
        { "negative priorities", true, ERequestField.SOURCE, "+A -5 F, +B -3 T, +C -4 F", "FT", true, 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RequestsResolveToTheHighestPriority(string name, bool defaultState, ERequestField fields, string steps, string setCalls, bool expected, int held)
    {
        // The name serves to label the case in the test results.
        _ = name;
        // The actual state equals the default, so construction calls no setter and the recorded
        // calls come from the steps alone.
        var requests = Create(defaultState, defaultState, fields);

        Run(requests, steps);

        Assert.Equal(setCalls.Select(c => c == 'T'), _setCalls);
        Assert.Equal(expected, _state);
        Assert.Equal(held, requests._pRequestCount);
        // None of the cases logs anything, including the withdrawal of a request that was not
        // there.
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(true, false, "F")]
    [InlineData(false, true, "T")]
    [InlineData(true, true, "")]
    public void ConstructionAppliesTheDefaultOnlyWhenItDiffers(bool actual, bool defaultState, string setCalls)
    {
        // The setter may run inside the constructor, so the recorded calls are complete without
        // any request being placed.
        Create(actual, defaultState);

        Assert.Equal(setCalls.Select(c => c == 'T'), _setCalls);
        Assert.Equal(defaultState, _state);
    }

    /// <summary>
    /// int.MinValue is the edge: a search for the best priority that started from that value and
    /// accepted only greater ones would miss the request.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, true)]
    [InlineData(int.MinValue, false)]
    [InlineData(0, true)]
    public void FirstRequestAlwaysSetsTheBestPriority(int priority, bool wanted)
    {
        var requests = Create(!wanted, !wanted);

        requests.RequestState(true, Source("A"), priority, wanted);

        Assert.Equal(wanted, _state);
        // B wants the opposite at the same priority. The tie falls back to the default, which
        // Create was given as the opposite of wanted.
        requests.RequestState(true, Source("B"), priority, !wanted);
        Assert.Equal(!wanted, _state);
    }

    [Fact]
    public void RepeatedIdenticalRequestDoesNotRefresh()
    {
        var reads = 0;
        var requests = new BooleanStateRequests(v => _state = v, () =>
        {
            reads++;
            return _state;
        }, false);
        requests.RequestState(true, Source("A"), 1, true);
        // Construction and the first request may read the state, so the counter starts again here
        // to cover the repeat alone.
        reads = 0;

        requests.RequestState(true, Source("A"), 1, true);

        // Zero reads show that an unchanged request stops before the current state is compared at
        // all.
        Assert.Equal(0, reads);
    }

    [Fact]
    public void NullSourceIsRefusedWhenPlacingAndToleratedWhenWithdrawing()
    {
        var requests = Create(false, false, ERequestField.NULL);
        // Refused outright: an error is logged, nothing is held and the setter is not called.
        requests.RequestState(true, null!, 1, true);
        Assert.Equal("[BooleanStateRequests] Can not add request with null source!", Assert.Single(_log.At(LogLevel.Error)));
        Assert.Equal(0, requests._pRequestCount);
        Assert.Empty(_setCalls);

        requests.RequestState(true, Source("A"), 1, true);
        // Withdrawing with a null source warns but still goes on to search.
        requests.RequestState(false, null!, 1, true);

        Assert.Equal("[BooleanStateRequests] Removing request with null source!", Assert.Single(_log.At(LogLevel.Warning)));
        // Without identity fields the search still finds the first request.
        Assert.Equal(0, requests._pRequestCount);
        Assert.Equal(new[] { true, false }, _setCalls);
    }

    private sealed class OptimisticRequests : BooleanStateRequests
    {
        public readonly List<int> Conflicts = new();

        public OptimisticRequests(DSetState set, DGetState get)
            : base(set, get, false)
        {
        }

        /// <summary>
        /// Replaces the fallback to the default on a tie: here a tie resolves to true, though the
        /// default passed to the base is false.
        /// </summary>
        protected override bool ResolveConflict(int priority)
        {
            Conflicts.Add(priority);
            return true;
        }
    }

    [Fact]
    public void ConflictGoesThroughTheOverride()
    {
        var requests = new OptimisticRequests(v => _state = v, () => _state);

        // A alone causes no conflict. B opposes it at 4 (first conflict, true), and C brings a
        // second false (second conflict, still true). The override is thus asked once per new
        // request, not once per opposing pair, which gives two entries of 4.
        requests.RequestState(true, Source("A"), 4, false);
        requests.RequestState(true, Source("B"), 4, true);
        requests.RequestState(true, Source("C"), 4, false);

        Assert.True(_state);
        Assert.Equal(new[] { 4, 4 }, requests.Conflicts);
    }

    [Fact]
    public void DefaultAndClearApplyAtOnce()
    {
        var requests = Create(false, false);
        // With no request held, the default is the resolved state, so changing it calls the setter
        // at once.
        requests.SetDefaultState(true);
        Assert.Equal(new[] { true }, _setCalls);

        requests.RequestState(true, Source("A"), 0, false);
        // A's request for false now decides, so switching the default back and forth reaches the
        // setter neither time.
        requests.SetDefaultState(false);
        requests.SetDefaultState(true);
        Assert.False(_state);

        // Dropping the requests hands control back to the latest default, true. That is the third
        // and last setter call.
        requests.Clear();
        Assert.True(_state);
        Assert.Equal(0, requests._pRequestCount);
        Assert.Equal(new[] { true, false, true }, _setCalls);
    }

    [Fact]
    public void ForEachVisitsInInsertionOrderAndToleratesWithdrawal()
    {
        var requests = Create(false, false);
        Run(requests, "+C 3 T, +A 1 F, +B 2 T");
        var seen = new List<string>();

        // The callback withdraws the very request it is visiting. The walk must not lose its
        // place: A still follows C although C's entry has gone.
        requests.ForEachStateRequest((source, priority, state) =>
        {
            seen.Add($"{source} {priority} {state}");
            requests.RequestState(false, source, priority, state);
        });

        Assert.Equal(new[] { "C 3 True", "A 1 False", "B 2 True" }, seen);
        Assert.Equal(0, requests._pRequestCount);
    }

    // Changes made while C is visited: the next withdrawn (it is skipped and the walk goes on), the last withdrawn,
    // the next withdrawn and placed again (now last), one placed.
    public static TheoryData<string, string[], int> WalkChanges => new()
    {
        { "-A 1 F", new[] { "C", "B" }, 2 },
        { "-B 2 T", new[] { "C", "A" }, 2 },
        { "-A 1 F, +A 1 F", new[] { "C", "B", "A" }, 3 },
        { "+D 0 T", new[] { "C", "A", "B", "D" }, 4 },
    };

    [Theory]
    [MemberData(nameof(WalkChanges))]
    public void ForEachVisitsWhatIsPlacedAtItsTurn(string changesAtC, string[] visited, int left)
    {
        var requests = Create(false, false);
        Run(requests, "+C 3 T, +A 1 F, +B 2 T");
        var seen = new List<string>();

        requests.ForEachStateRequest((source, _, _) =>
        {
            seen.Add(source.ToString()!);
            // C is visited first and once, so the changes run a single time with A and B still
            // ahead in the walk.
            if (source == Source("C"))
            {
                Run(requests, changesAtC);
            }
        });

        Assert.Equal(visited, seen);
        // Starting from three requests: one withdrawn leaves 2, withdrawn and placed again leaves
        // 3, one added leaves 4.
        Assert.Equal(left, requests._pRequestCount);
    }

    [Fact]
    public void ForEachInsideItsOwnCallbackIsRefused()
    {
        var requests = Create(false, false);
        Run(requests, "+C 3 T, +A 1 F");
        var seen = new List<string>();

        // The inner call throws, and the exception leaves through the outer walk too. Both have to
        // end cleanly, or the plain walk below would be refused as well.
        var e = Assert.Throws<InvalidOperationException>(() => requests.ForEachStateRequest((_, _, _) => requests.ForEachStateRequest((_, _, _) => { })));
        Assert.Contains("called from inside its own callback", e.Message);

        // The refused walk leaves the requests walkable.
        requests.ForEachStateRequest((source, _, _) => seen.Add(source.ToString()!));
        Assert.Equal(new[] { "C", "A" }, seen);
    }

    [Fact]
    public void ContextIsNamed()
    {
        Assert.Equal("Anon", new Context().ToString());
        Assert.Equal("Anon", new Context(null)._name);
        Assert.Equal("DefaultSceneLoader#3", new Context("DefaultSceneLoader#3").ToString());
    }

    [Fact]
    public void PlacingAndWithdrawingSettlesIntoNoAllocation()
    {
        var requests = Create(false, false);
        var a = Source("A");
        var b = Source("B");
        // Warm-up rounds with the same pattern let internal storage reach its working size before
        // anything is measured.
        for (var i = 0; i < 4; i++)
        {
            requests.RequestState(true, a, 1, true);
            requests.RequestState(true, b, 2, false);
            requests.RequestState(false, a, 1, true);
            requests.RequestState(false, b, 2, false);
        }
        _setCalls.Clear();
        // The recording list is part of the measured code, so it gets room for all 600 calls up
        // front; growing it would count as allocation.
        _setCalls.Capacity = 1000;

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                requests.RequestState(true, a, 1, true);
                requests.RequestState(true, b, 2, false);
                requests.RequestState(false, a, 1, true);
                requests.RequestState(false, b, 2, false);
            }
        }));
        // A round calls the setter twice: true for A, then false when B outranks it. Withdrawing A
        // changes nothing, and withdrawing B leaves the default, also false. That is 200 calls per
        // 100 rounds, and the measured action runs three times.
        Assert.Equal(3 * 200, _setCalls.Count);
    }
}
