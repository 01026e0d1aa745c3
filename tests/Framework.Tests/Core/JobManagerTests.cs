/*
 * Tests JobManager pass by pass, with scripted jobs in place of real work. Each call of Update
 * visits the registered jobs in registration order: it starts those that are enabled and have no
 * unfinished dependency, updates the running ones and finishes those that are done. The jobs
 * record their starts and the manager's events record the finishes in one trace, so the order of
 * both can be compared. Later tests change the set of jobs from inside a pass through the OnStart
 * hook. Each test gets its own manager, so no state carries over.
 */
using VelmoEngine;
using static VelmoEngine.JobManager;

namespace Framework.Tests.Core;

public sealed class JobManagerTests
{
    /// <summary>A job whose start and finish are scripted, recording what the manager does to it.</summary>
    private sealed class ScriptedJob : IJob
    {
        private readonly List<string> _trace;

        public ScriptedJob(string name, List<string> trace)
        {
            _pName = name;
            _trace = trace;
        }

        public string _pName { get; }

        /// <summary>What Start returns.</summary>
        public bool AcceptStart = true;

        /// <summary>Updates after which the job reports finished; 0 finishes in Start.</summary>
        public int UpdatesToFinish;

        /// <summary>
        /// Counts the calls the manager makes, including any made after the job has finished.
        /// </summary>
        public int Updates;

        public bool Finished;

        /// <summary>
        /// Runs inside Start, and so in the middle of a pass. Tests use it to register, unregister
        /// or update while the manager is walking its jobs.
        /// </summary>
        public Action? OnStart;

        /// <summary>
        /// The trace line is written before the answer is known, so a declined start leaves one as
        /// well. A job that declines is never marked as finished here.
        /// </summary>
        public bool Start()
        {
            _trace.Add("start " + _pName);
            OnStart?.Invoke();
            if (AcceptStart && UpdatesToFinish == 0)
            {
                Finished = true;
            }
            return AcceptStart;
        }

        public void Update()
        {
            Updates++;
            // A job with UpdatesToFinish of 0 finishes in Start, or not at all if it declines;
            // Update never finishes it. With int.MaxValue a job runs for as long as any test
            // lasts.
            if (UpdatesToFinish > 0 && Updates >= UpdatesToFinish)
            {
                Finished = true;
            }
        }

        public bool _pIsFinished => Finished;
    }

    private sealed class Owner : IOwner
    {
        public string _pName => "Boot";

        /// <summary>
        /// False until a test sets it, so a manager with this owner begins with its gate closed.
        /// </summary>
        public bool _pCanStartJobs { get; set; }
    }

    private readonly List<string> _trace = new();
    /// <summary>
    /// Created without an owner, so nothing holds back the starts.
    /// </summary>
    private readonly JobManager _manager = new();
    private int _allFinished;
    private int _starting;
    private int _started;

    public JobManagerTests()
    {
        _manager._pOnAllJobsFinished += () => _allFinished++;
        _manager._pOnJobStarting += _ => _starting++;
        _manager._pOnJobStarted += _ => _started++;
        // Finish lines come from the manager's event and start lines from the job itself, so a job
        // that is done but still waiting leaves no finish line yet.
        _manager._pOnJobFinished += job => _trace.Add("finished " + job._pName);
    }

    private ScriptedJob Job(string name) => new(name, _trace);

    /// <summary>
    /// Returns the number of the pass after which everything was finished, counted from 1, or -1 if
    /// the limit is reached. It runs at least one pass, even when nothing is left to do.
    /// </summary>
    private int PassesUntilAllFinished(int max = 10)
    {
        for (var pass = 1; pass <= max; pass++)
        {
            _manager.Update();
            if (_manager._pHasAllJobsFinished)
            {
                return pass;
            }
        }
        return -1;
    }

    /// <summary>
    /// Registered as A, B, C, each job finds its dependency finished earlier in the same pass, so
    /// one pass is enough. Registered as C, B, A, the first pass finishes only A, the second B and
    /// the third C.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void ChainCompletesInOnePassInDependencyOrderAndOnePassPerLinkInReverse(bool reverse, int passes)
    {
        var a = Job("A");
        var b = Job("B");
        var c = Job("C");
        var order = reverse ? new[] { c, b, a } : new[] { a, b, c };
        foreach (var job in order)
        {
            _manager.RegisterJob(job, enable: true);
        }
        // The first argument waits for the second: B for A, and C for B.
        _manager.AddDependency(b, a);
        _manager.AddDependency(c, b);

        Assert.Equal(passes, PassesUntilAllFinished());
        Assert.Equal(new[] { "start A", "finished A", "start B", "finished B", "start C", "finished C" }, _trace);
        Assert.Equal(1, _allFinished);
    }

    [Fact]
    public void JobThatDeclinesToStartRaisesStartingEveryPassAndNeverRuns()
    {
        var job = Job("Stubborn");
        job.AcceptStart = false;
        _manager.RegisterJob(job, enable: true);

        for (var i = 0; i < 4; i++)
        {
            _manager.Update();
        }

        // Starting is announced before the job is asked, so four passes give four events. Started
        // follows only an accepted start and stays at 0.
        Assert.Equal(4, _starting);
        Assert.Equal(0, _started);
        Assert.Equal(0, job.Updates);
        Assert.Equal(EJobState.WAITING_TO_START, _manager.GetJobState(job));
        Assert.False(_manager._pHasAllJobsFinished);
    }

    [Fact]
    public void StartedJobIsUpdatedInTheSamePassAndEveryPassUntilFinished()
    {
        var job = Job("Slow");
        job.UpdatesToFinish = 3;
        _manager.RegisterJob(job, enable: true);

        _manager.Update();
        // The pass that starts a job also updates it once. Two further passes bring the count to
        // the three updates it needs.
        Assert.Equal(1, job.Updates);
        Assert.Equal(EJobState.RUNNING, _manager.GetJobState(job));

        Assert.Equal(2, PassesUntilAllFinished());
        Assert.Equal(3, job.Updates);
        Assert.Equal(EJobState.FINISHED, _manager.GetJobState(job));
    }

    [Fact]
    public void FinishedJobWaitsForADependencyAddedWhileRunning()
    {
        var job = Job("Job");
        job.UpdatesToFinish = 2;
        var dep = Job("Dep");
        dep.UpdatesToFinish = 4;
        _manager.RegisterJob(job, enable: true);
        _manager.Update();
        _manager.RegisterJob(dep, enable: true);
        // The job is already running, so the new dependency can no longer delay its start, only
        // its finish.
        _manager.AddDependency(job, dep);

        _manager.Update();
        Assert.True(job.Finished);
        Assert.Equal(EJobState.WAITING_TO_FINISH, _manager.GetJobState(job));

        _manager.Update();
        _manager.Update();
        Assert.Equal(EJobState.WAITING_TO_FINISH, _manager.GetJobState(job));
        // A job that is waiting to finish gets no more updates. Its dependency has had three of
        // its four by now and finishes in the next pass.
        Assert.Equal(2, job.Updates);

        // The dependency finishes after the job was visited in this pass, so the job finishes in the next one.
        _manager.Update();
        Assert.Equal(EJobState.FINISHED, _manager.GetJobState(dep));
        Assert.Equal(EJobState.WAITING_TO_FINISH, _manager.GetJobState(job));
        _manager.Update();
        Assert.Equal(EJobState.FINISHED, _manager.GetJobState(job));
        Assert.Equal(new[] { "start Job", "start Dep", "finished Dep", "finished Job" }, _trace);
        Assert.Equal(1, _allFinished);
    }

    [Fact]
    public void AllFinishedIsRaisedOncePerTransitionAndAgainAfterNewJobs()
    {
        // A pass over an empty manager raises nothing, because no job has gone from unfinished to
        // finished.
        _manager.Update();
        Assert.Equal(0, _allFinished);

        _manager.RegisterJob(Job("A"), enable: true);
        Assert.False(_manager._pHasAllJobsFinished);
        _manager.Update();
        _manager.Update();
        _manager.Update();
        // Three passes but one event: staying finished does not raise it again.
        Assert.Equal(1, _allFinished);

        _manager.RegisterJob(Job("B"), enable: true);
        _manager.Update();
        _manager.Update();
        Assert.Equal(2, _allFinished);
    }

    [Fact]
    public void UnregisteringTheLastUnfinishedJobRaisesAllFinishedAtTheNextPass()
    {
        var done = Job("Done");
        var stuck = Job("Stuck");
        stuck.UpdatesToFinish = int.MaxValue;
        _manager.RegisterJob(done, enable: true);
        _manager.RegisterJob(stuck, enable: true);
        _manager.Update();
        Assert.Equal(0, _allFinished);

        _manager.UnregisterJob(stuck);
        // An unregistered job has no state, so the result is null. This differs from
        // EJobState.NULL, the state of a job that is registered but not enabled.
        Assert.Null(_manager.GetJobState(stuck));
        // Unregistering does not raise the event by itself; the next pass notices that nothing
        // unfinished is left.
        _manager.Update();

        Assert.Equal(1, _allFinished);
        Assert.True(_manager._pHasAllJobsFinished);
    }

    [Fact]
    public void UnregisteringADependencyReleasesTheJobWaitingForIt()
    {
        var job = Job("Job");
        var dep = Job("Never");
        dep.AcceptStart = false;
        _manager.RegisterJob(job, enable: true);
        _manager.RegisterJob(dep, enable: true);
        _manager.AddDependency(job, dep);
        _manager.Update();
        Assert.Equal(EJobState.WAITING_TO_START, _manager.GetJobState(job));

        // Removing the job also removes it as a dependency. The waiting job then starts and
        // finishes in the very next pass.
        _manager.UnregisterJob(dep);

        Assert.Equal(1, PassesUntilAllFinished());
        Assert.Equal(EJobState.FINISHED, _manager.GetJobState(job));
    }

    [Fact]
    public void NeverEnabledJobBlocksAllFinishedForEver()
    {
        _manager.RegisterJob(Job("Enabled"), enable: true);
        var idle = Job("Idle");
        _manager.RegisterJob(idle, enable: false);

        // The enabled job finishes in the first pass, but the idle one still counts as unfinished,
        // so the helper runs out of passes and returns -1.
        Assert.Equal(-1, PassesUntilAllFinished(5));
        Assert.Equal(0, _allFinished);
        Assert.Equal(EJobState.NULL, _manager.GetJobState(idle));
    }

    [Fact]
    public void DependencyOnAnUnknownJobRegistersItDisabled()
    {
        var job = Job("Job");
        var unknown = Job("Unknown");
        _manager.RegisterJob(job, enable: true);

        _manager.AddDependency(job, unknown);
        _manager.AddDependency(job, unknown);

        Assert.Equal(EJobState.NULL, _manager.GetJobState(unknown));
        // The unknown job is registered by the first call, and the repeated call adds no second
        // entry.
        Assert.Equal(new IJob[] { job, unknown }, _manager._pJobs);
        Assert.Equal(-1, PassesUntilAllFinished(3));
        Assert.DoesNotContain("start Job", _trace);

        // One removal undoes both calls, since the link is stored only once. The unknown job stays
        // registered, but the first job no longer waits for it.
        _manager.RemoveDependency(job, unknown);
        _manager.Update();
        Assert.Contains("start Job", _trace);
    }

    [Fact]
    public void RegisteringAKnownJobAgainKeepsItsState()
    {
        var job = Job("Job");
        job.UpdatesToFinish = 5;
        _manager.RegisterJob(job, enable: true);
        _manager.Update();

        // Registering again must not set a running job back to its start, which would start it
        // twice. A null job is ignored and leaves the list as it was.
        _manager.RegisterJob(job, enable: true);
        _manager.RegisterJob(null!, enable: true);

        Assert.Equal(EJobState.RUNNING, _manager.GetJobState(job));
        Assert.Single(_manager._pJobs);
    }

    [Fact]
    public void OwnerGatesStartingButNotRunning()
    {
        var owner = new Owner();
        var manager = new JobManager(owner);
        var job = Job("Job");
        manager.RegisterJob(job, enable: true);

        // The job is enabled and has no dependencies, so only the closed gate can explain that it
        // does not start.
        manager.Update();
        Assert.DoesNotContain("start Job", _trace);

        owner._pCanStartJobs = true;
        manager.Update();
        Assert.Contains("start Job", _trace);
        Assert.Equal("[JobManager:Boot] ", manager._pLogTag);
        Assert.Equal("[JobManager:[no owner]] ", _manager._pLogTag);
    }

    [Fact]
    public void JobRegisteredDuringAPassWaitsForTheNextPassAndCountsAsUnfinished()
    {
        var late = Job("Late");
        var loader = Job("Loader");
        loader.OnStart = () => _manager.RegisterJob(late, enable: true);
        _manager.RegisterJob(loader, enable: true);

        _manager.Update();

        Assert.Equal(new[] { "start Loader", "finished Loader" }, _trace);
        // The new job counts at once, although the pass in progress will not visit it. The event
        // therefore waits until Late has finished too.
        Assert.False(_manager._pHasAllJobsFinished);
        Assert.Equal(0, _allFinished);

        _manager.Update();
        Assert.Equal(new[] { "start Loader", "finished Loader", "start Late", "finished Late" }, _trace);
        Assert.Equal(1, _allFinished);
    }

    [Fact]
    public void JobUnregisteredDuringAPassIsSkipped()
    {
        var victim = Job("Victim");
        var killer = Job("Killer");
        killer.OnStart = () => _manager.UnregisterJob(victim);
        // The killer has to be registered first, so that it runs before the victim's turn in the
        // same pass.
        _manager.RegisterJob(killer, enable: true);
        _manager.RegisterJob(victim, enable: true);

        _manager.Update();

        Assert.Equal(new[] { "start Killer", "finished Killer" }, _trace);
        Assert.True(_manager._pHasAllJobsFinished);
        Assert.Equal(1, _allFinished);
    }

    /// <summary>
    /// The rows cover the two things a pass could still do to a removed job: ask it to start, or
    /// update it because it was already running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JobUnregisteredByAnEarlierJobIsNeitherAskedToStartNorUpdated(bool victimRunning)
    {
        var killer = Job("Killer");
        var victim = Job("Victim");
        victim.UpdatesToFinish = 5;
        // In the running case the killer declines at first, so that it is still waiting and can
        // start in the second pass.
        killer.AcceptStart = !victimRunning;
        _manager.RegisterJob(killer, enable: true);
        _manager.RegisterJob(victim, enable: !victimRunning);
        if (victimRunning)
        {
            // First pass: the killer declines, the victim starts and runs once.
            _manager.EnableJob(victim);
            _manager.Update();
            Assert.Equal(EJobState.RUNNING, _manager.GetJobState(victim));
            killer.AcceptStart = true;
        }
        var startingBefore = _starting;
        var updatesBefore = victim.Updates;
        // Set only now, so the killer's declined start in the first pass did not remove the
        // victim.
        killer.OnStart = () => _manager.UnregisterJob(victim);

        _manager.Update();

        // The one extra event is the killer's own. A second would mean that the victim had been
        // asked to start after its removal.
        Assert.Equal(startingBefore + 1, _starting);
        Assert.Equal(updatesBefore, victim.Updates);
        Assert.Null(_manager.GetJobState(victim));
        Assert.Equal("finished Killer", _trace[^1]);
    }

    [Fact]
    public void JobUnregisteredAndRegisteredAgainDuringAPassStartsAtTheNextPass()
    {
        var victim = Job("Victim");
        var killer = Job("Killer");
        killer.OnStart = () =>
        {
            // The job comes back under a new registration. The pass must not take it for the entry
            // it was about to visit, so it waits like any job added during a pass.
            _manager.UnregisterJob(victim);
            _manager.RegisterJob(victim, enable: true);
        };
        _manager.RegisterJob(killer, enable: true);
        _manager.RegisterJob(victim, enable: true);

        _manager.Update();
        Assert.Equal(new[] { "start Killer", "finished Killer" }, _trace);
        Assert.False(_manager._pHasAllJobsFinished);

        _manager.Update();
        Assert.Equal("finished Victim", _trace[^1]);
        Assert.Equal(1, _allFinished);
    }

    [Fact]
    public void JobThatUnregistersItselfInStartIsNotUpdated()
    {
        var job = Job("Self");
        // One update to finish keeps Start from finishing the job, so a wrong update after the
        // removal would show in the count.
        job.UpdatesToFinish = 1;
        job.OnStart = () => _manager.UnregisterJob(job);
        _manager.RegisterJob(job, enable: true);

        _manager.Update();

        Assert.Equal(0, job.Updates);
        // Start returned true, yet no started event follows, because the job was no longer
        // registered when the call came back.
        Assert.Equal(0, _started);
        Assert.True(_manager._pHasAllJobsFinished);
    }

    [Fact]
    public void UpdateInsideItsOwnPassIsRefused()
    {
        var job = Job("Nested");
        job.OnStart = () => _manager.Update();
        _manager.RegisterJob(job, enable: true);

        // The exception comes from the inner call and passes through the job's Start and the outer
        // pass to the test.
        Assert.Throws<InvalidOperationException>(() => _manager.Update());
        // The failed pass leaves the manager usable.
        job.OnStart = null;
        // This works only if the mark of a pass in progress is cleared when a pass ends with an
        // exception, and if the job can still be started.
        _manager.Update();
        Assert.Equal(EJobState.FINISHED, _manager.GetJobState(job));
    }

    [Fact]
    public void SteadyPassDoesNotAllocate()
    {
        for (var i = 0; i < 8; i++)
        {
            var job = Job("Running " + i);
            job.UpdatesToFinish = int.MaxValue;
            _manager.RegisterJob(job, enable: true);
        }
        // Warm-up passes start all eight jobs and let internal storage reach its size, so that the
        // measurement sees only passes that update running jobs.
        for (var i = 0; i < 10; i++)
        {
            _manager.Update();
        }

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                _manager.Update();
            }
        }));
    }
}
