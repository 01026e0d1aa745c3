
namespace VelmoEngine;

/// <summary>
/// Base component of a start-up job: queued with <see cref="InitialisationFacade"/> as it wakes, started once its
/// dependencies have finished, then polled every frame until it reports <see cref="InitialisationState.FINISHED"/>.
/// </summary>
public class InitialisationObject : Component, JobManager.IJob
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[InitialisationObject] ";

    /// <summary>Start-up objects this one waits for; set in the scene, extended by number ordering and <see cref="AddInitialisationDependency"/>.</summary>
    internal List<InitialisationObject?> _initDepends = new();

    /// <summary>The state the object reports; subclasses write it.</summary>
    [NonSerialized]
    protected InitialisationState _currentState;

    /// <summary>The state the object reports.</summary>
    public InitialisationState _pInitialisationState => _currentState;

    /// <summary>The start-up objects this one waits for.</summary>
    public IReadOnlyList<InitialisationObject?> _pInitDepends => _initDepends;

    /// <summary>Makes this object wait for <paramref name="newDep"/>; takes effect when the object is next queued.</summary>
    public void AddInitialisationDependency(InitialisationObject newDep)
    {
        if (_currentState == InitialisationState.FINISHED)
        {
            Log.Warning(LOG_TAG + "Adding dependency: New dependency will have no effect because initialisaion has already finished");
        }
        if (newDep != null && !_initDepends.Contains(newDep))
        {
            _initDepends.Add(newDep);
        }
    }

    /// <summary>Called when the job may start; set <c>_currentState</c> to accept the start. The base does nothing.</summary>
    public virtual void startInitialising()
    {
    }

    /// <summary>Called once per frame while the job runs; returns the state. The base returns <c>_currentState</c>.</summary>
    public virtual InitialisationState updateInitialisation() => _currentState;

    /// <summary>Queues the object with the start-up facade (creating the facade if none exists yet).</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        // After the facade's final destruction there is nothing to queue with.
        var facade = InitialisationFacade._pInstance;
        facade?.addToQueue(this);
        _currentState = InitialisationState.WAITING_TO_START;
    }

    /// <summary>Finishes the object and takes it out of the queue, without creating a facade during shutdown.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        _currentState = InitialisationState.FINISHED;
        if (InitialisationFacade._pExists)
        {
            InitialisationFacade._pInstance?.removeFromQueue(this);
        }
    }

    string JobManager.IJob._pName => SceneObject.Name;

    bool JobManager.IJob.Start()
    {
        startInitialising();
        return _currentState != InitialisationState.WAITING_TO_START;
    }

    void JobManager.IJob.Update() => _currentState = updateInitialisation();

    bool JobManager.IJob._pIsFinished => _currentState == InitialisationState.FINISHED;
}
