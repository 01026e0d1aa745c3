
namespace VelmoEngine;

/// <summary>
/// The program's start-up runner: collects the start-up objects of every scene, optionally chains them by the number
/// at the start of their names, starts them from its first frame on, polls them every frame and tells listeners when
/// all have finished.
/// </summary>
public partial class InitialisationFacade : VelmoMonoSingleton<InitialisationFacade>, JobManager.IOwner
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[InitialisationFacade] ";

    /// <summary>Switches the facade's trace messages on.</summary>
    public const bool DO_DEBUG = false;

    /// <summary>Whether trace messages are written; starts as <see cref="DO_DEBUG"/>.</summary>
    internal static bool _traceEnabled = DO_DEBUG;

    /// <summary>Chain start-up objects by the number prefix of their scene object names.</summary>
    internal bool _orderByNumberPrefix;

    /// <summary>Real time since program start at which the facade's first frame ran; 0 before.</summary>
    [NonSerialized]
    private float _queueStartTime;

    [NonSerialized]
    private bool _canStartJobs;

    [NonSerialized]
    private JobManager? _jobManager;

    [NonSerialized]
    private readonly List<InitialisationObject> _objects = new();

    private Action? _onFinished;

    static InitialisationFacade() => StaticStateReset.Register(static () => _traceEnabled = DO_DEBUG);

    /// <summary>True when there is no job manager yet or every queued job has finished.</summary>
    public bool _pHasFinished => _jobManager == null || _jobManager._pHasAllJobsFinished;

    /// <summary>Called once when all queued jobs have finished; each listener is then dropped.</summary>
    public event Action? _pOnFinished
    {
        add => _onFinished += value;
        remove => _onFinished -= value;
    }

    /// <summary>The facade's job manager, created when the facade initialises.</summary>
    public JobManager? _pJobManager => _jobManager;

    /// <summary>Every queued start-up object, in queue (or number) order.</summary>
    public IReadOnlyList<InitialisationObject> _pObjects => _objects;

    /// <summary>Real time at which the facade's first frame ran; 0 before.</summary>
    public float _pQueueStartTime => _queueStartTime;

    string JobManager.IOwner._pName => SceneObject.Name;

    bool JobManager.IOwner._pCanStartJobs => _canStartJobs;

    /// <summary>Queues a start-up object, or adds the dependencies that have appeared since it was queued.</summary>
    public void addToQueue(InitialisationObject obj)
    {
        if (obj == null)
        {
            return;
        }
        if (!_objects.Contains(obj))
        {
            _objects.Add(obj);
            if (_orderByNumberPrefix)
            {
                DoOrderByNumberPrefix();
            }
        }
        if (_jobManager == null)
        {
            return;
        }
        if (_traceEnabled)
        {
            Log.Message(LOG_TAG + "Added new init job [" + obj.Name + "]");
        }
        _jobManager.RegisterJob(obj, enable: false);
        foreach (var dep in obj._initDepends)
        {
            if (dep != null)
            {
                _jobManager.AddDependency(obj, dep);
            }
        }
        _jobManager.EnableJob(obj);
    }

    /// <summary>Takes a start-up object out of the queue and unregisters its job.</summary>
    public void removeFromQueue(InitialisationObject obj)
    {
        if (obj == null)
        {
            return;
        }
        _jobManager?.UnregisterJob(obj);
        _objects.Remove(obj);
    }

    /// <summary>Creates the job manager with its trace and all-finished handlers.</summary>
    protected override void OnInitialise()
    {
        base.OnInitialise();
        _jobManager = new JobManager(this);
        _jobManager._pOnJobStarting += job =>
        {
            if (_traceEnabled)
            {
                Log.Message(LOG_TAG + "Starting job '" + job._pName + "'");
            }
        };
        _jobManager._pOnJobStarted += job =>
        {
            if (_traceEnabled)
            {
                Log.Message(LOG_TAG + "Job '" + job._pName + "' started");
            }
        };
        _jobManager._pOnJobFinished += job =>
        {
            if (_traceEnabled)
            {
                Log.Message(LOG_TAG + "Job '" + job._pName + "' finished");
            }
        };
        _jobManager._pOnAllJobsFinished += OnAllJobsFinished;
    }

    /// <summary>Opens the start gate and queues the start-up objects among the facade's direct children.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (!_pIsRegisteredInstance)
        {
            // A copy that is being removed takes no part in start-up.
            return;
        }
        _queueStartTime = (float)(Engine?.Time.RealtimeSinceStartup ?? 0.0);
        _canStartJobs = true;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            foreach (var component in child.Components)
            {
                if (component is InitialisationObject obj && !obj.IsDestroyed)
                {
                    addToQueue(obj);
                }
            }
        }
    }

    /// <summary>Runs one pass of the job manager.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        _jobManager?.Update();
    }

    private void OnAllJobsFinished()
    {
        if (_traceEnabled)
        {
            var seconds = (Engine?.Time.RealtimeSinceStartup ?? 0.0) - _queueStartTime;
            Log.Message(LOG_TAG + "All jobs finished. Time taken: [" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] secs.");
        }
        // Listeners added by a listener stay for the next time everything has finished.
        var listeners = _onFinished;
        _onFinished = null;
        listeners?.Invoke();
    }
}
