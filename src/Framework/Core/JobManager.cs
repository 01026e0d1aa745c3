namespace VelmoEngine;

/// <summary>
/// A small job runner: registered jobs start once their dependencies have finished, are polled once per update pass
/// while they run, and raise events as they start and finish and when all have finished.
/// </summary>
public sealed partial class JobManager
{
    /// <summary>Tag of the class's log lines.</summary>
    public const string LOG_TAG = "[JobManager] ";

    private readonly IOwner? _owner;
    private readonly List<IJob> _jobs = new();
    private readonly Dictionary<IJob, JobData> _jobDataDict = new(ReferenceEqualityComparer.Instance);
    private readonly List<JobData> _passJobs = new();
    private int _numUnfinishedJobs;
    private int _passNumber;
    private bool _inPass;

    private Action<IJob>? _onJobStarting;
    private Action<IJob>? _onJobStarted;
    private Action<IJob>? _onJobFinished;
    private Action? _onAllJobsFinished;

    /// <summary>Creates a manager; an owner gates the starting of jobs and names the log tag.</summary>
    public JobManager(IOwner? owner = null) => _owner = owner;

    /// <summary>Raised before a job is asked to start (again on every pass while it declines).</summary>
    public event Action<IJob>? _pOnJobStarting
    {
        add => _onJobStarting += value;
        remove => _onJobStarting -= value;
    }

    /// <summary>Raised when a job has accepted its start.</summary>
    public event Action<IJob>? _pOnJobStarted
    {
        add => _onJobStarted += value;
        remove => _onJobStarted -= value;
    }

    /// <summary>Raised when a job and all its dependencies have finished.</summary>
    public event Action<IJob>? _pOnJobFinished
    {
        add => _onJobFinished += value;
        remove => _onJobFinished -= value;
    }

    /// <summary>Raised at the end of a pass that left no unfinished job after one that did.</summary>
    public event Action? _pOnAllJobsFinished
    {
        add => _onAllJobsFinished += value;
        remove => _onAllJobsFinished -= value;
    }

    /// <summary>Whether no enabled job is left unfinished.</summary>
    public bool _pHasAllJobsFinished => _numUnfinishedJobs == 0;

    /// <summary>The owner's name, or "[no owner]".</summary>
    public string _pOwnerName => _owner != null ? _owner._pName : "[no owner]";

    /// <summary>The log tag naming the owner.</summary>
    public string _pLogTag => "[JobManager:" + _pOwnerName + "] ";

    /// <summary>Registered jobs in registration order.</summary>
    public IReadOnlyList<IJob> _pJobs => _jobs;

    /// <summary>The state of a registered job, or null for an unknown one.</summary>
    public EJobState? GetJobState(IJob job) => job != null && _jobDataDict.TryGetValue(job, out var data) ? data._state : null;

    /// <summary>Registers a job (a known job keeps its data) and enables it if asked.</summary>
    public void RegisterJob(IJob job, bool enable)
    {
        if (job == null)
        {
            return;
        }
        if (!_jobDataDict.ContainsKey(job))
        {
            var data = new JobData(job) { _registeredInPass = _inPass ? _passNumber : 0 };
            _jobs.Add(job);
            _jobDataDict.Add(job, data);
        }
        if (enable)
        {
            EnableJob(job);
        }
    }

    /// <summary>Moves a known job that is not enabled yet to waiting-to-start.</summary>
    public void EnableJob(IJob job)
    {
        if (job == null || !_jobDataDict.TryGetValue(job, out var data) || data._state != EJobState.NULL)
        {
            return;
        }
        data._state = EJobState.WAITING_TO_START;
        _numUnfinishedJobs++;
    }

    /// <summary>Makes <paramref name="job"/> wait for <paramref name="dep"/>; an unknown dependency is registered, not enabled.</summary>
    public void AddDependency(IJob job, IJob dep)
    {
        if (job == null || dep == null || !_jobDataDict.TryGetValue(job, out var data))
        {
            return;
        }
        if (!_jobDataDict.TryGetValue(dep, out var depData))
        {
            RegisterJob(dep, enable: false);
            depData = _jobDataDict[dep];
        }
        if (!data._dependencies.Contains(depData))
        {
            data._dependencies.Add(depData);
        }
    }

    /// <summary>Stops <paramref name="job"/> waiting for <paramref name="dep"/>.</summary>
    public void RemoveDependency(IJob job, IJob dep)
    {
        if (job == null || dep == null || !_jobDataDict.TryGetValue(job, out var data) || !_jobDataDict.TryGetValue(dep, out var depData))
        {
            return;
        }
        data._dependencies.Remove(depData);
    }

    /// <summary>Forgets a job and every dependency on it; the next pass recounts the unfinished jobs.</summary>
    public void UnregisterJob(IJob job)
    {
        if (job == null || !_jobDataDict.TryGetValue(job, out var data))
        {
            return;
        }
        foreach (var other in _jobDataDict.Values)
        {
            other._dependencies.Remove(data);
        }
        data._isRegistered = false;
        _jobs.Remove(job);
        _jobDataDict.Remove(job);
    }

    /// <summary>
    /// One update pass: starts the jobs whose dependencies have finished, polls the running ones and finishes those that
    /// are done. Jobs may register or unregister jobs meanwhile: the pass visits the jobs registered when it began.
    /// </summary>
    public void Update()
    {
        if (_inPass)
        {
            throw new InvalidOperationException(_pLogTag + "Update was called from inside its own update pass.");
        }
        var old = _numUnfinishedJobs;
        _inPass = true;
        _passNumber = _passNumber == int.MaxValue ? 1 : _passNumber + 1;
        var pass = _passNumber;
        try
        {
            _passJobs.Clear();
            foreach (var job in _jobs)
            {
                _passJobs.Add(_jobDataDict[job]);
            }
            for (var i = 0; i < _passJobs.Count; i++)
            {
                var data = _passJobs[i];
                if (data._isRegistered && data._state != EJobState.FINISHED)
                {
                    Visit(data);
                }
            }
        }
        finally
        {
            _passJobs.Clear();
            _inPass = false;
        }

        // Jobs registered during the pass count once enabled; the others count unless finished (not enabled too).
        var count = 0;
        foreach (var job in _jobs)
        {
            var data = _jobDataDict[job];
            if (data._state == EJobState.FINISHED)
            {
                continue;
            }
            if (data._registeredInPass == pass)
            {
                data._registeredInPass = 0;
                if (data._state == EJobState.NULL)
                {
                    continue;
                }
            }
            count++;
        }
        _numUnfinishedJobs = count;
        if (old != 0 && count == 0)
        {
            _onAllJobsFinished?.Invoke();
        }
    }

    private void Visit(JobData data)
    {
        var job = data._job;
        if (data._state == EJobState.WAITING_TO_START && (_owner == null || _owner._pCanStartJobs) && !data._pHasUnfinishedDependencies)
        {
            _onJobStarting?.Invoke(job);
            if (!data._isRegistered)
            {
                return;
            }
            var started = job.Start();
            if (!data._isRegistered)
            {
                return;
            }
            if (started)
            {
                data._state = EJobState.RUNNING;
                _onJobStarted?.Invoke(job);
                if (!data._isRegistered)
                {
                    return;
                }
            }
        }
        if (data._state == EJobState.RUNNING)
        {
            job.Update();
            if (!data._isRegistered || !job._pIsFinished)
            {
                return;
            }
        }
        else if (data._state != EJobState.WAITING_TO_FINISH)
        {
            return;
        }
        if (!data._pHasUnfinishedDependencies)
        {
            data._state = EJobState.FINISHED;
            _onJobFinished?.Invoke(job);
        }
        else
        {
            data._state = EJobState.WAITING_TO_FINISH;
        }
    }
}
