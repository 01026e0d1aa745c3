
namespace VelmoEngine;

/// <summary>A start-up job that drives another component through start-up by <see cref="ITarget"/>.</summary>
public class InitialisationProxy : InitialisationObject
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public new const string LOG_TAG = "[InitialisationProxy] ";

    /// <summary>The start-up protocol of a component that takes part in start-up through a proxy.</summary>
    public interface ITarget
    {
        /// <summary>The target's own start-up state; its proxy sets it as it wakes and is destroyed.</summary>
        InitialisationState _pInitialisationState { get; set; }

        /// <summary>Starts the target's start-up work: set the state to initialising, or straight to finished.</summary>
        void OnStartInitialising();

        /// <summary>Polled once per frame while the target runs; returns its state.</summary>
        InitialisationState OnUpdateInitialising();
    }

    /// <summary>The component to drive, set in the scene; it must implement <see cref="ITarget"/>.</summary>
    internal Component? _targetScript;

    /// <summary>The target, resolved from <see cref="_targetScript"/>.</summary>
    internal ITarget? _target;

    /// <summary>The driven target, or null.</summary>
    public ITarget? _pTarget => _target;

    /// <summary>Resolves the target and queues the proxy; a target script without the interface is refused.</summary>
    protected override void OnCreate()
    {
        if (LiveReference.IsSet(_targetScript))
        {
            _target = _targetScript as ITarget;
            if (_target == null)
            {
                Log.Error(LOG_TAG + "Target script '" + _targetScript + "' does not implement ITarget interface");
                return;
            }
        }
        if (_target != null)
        {
            _target._pInitialisationState = InitialisationState.WAITING_TO_START;
        }
        base.OnCreate();
    }

    /// <summary>Finishes the target, then leaves the queue.</summary>
    protected override void OnDestroy()
    {
        if (_target != null)
        {
            _target._pInitialisationState = InitialisationState.FINISHED;
        }
        base.OnDestroy();
    }

    /// <summary>Starts the target and takes over its state.</summary>
    public override void startInitialising()
    {
        if (_target == null)
        {
            return;
        }
        _target.OnStartInitialising();
        _currentState = _target._pInitialisationState;
    }

    /// <summary>Polls the target and takes over its state.</summary>
    public override InitialisationState updateInitialisation()
    {
        if (_target == null)
        {
            return _currentState;
        }
        _currentState = _target.OnUpdateInitialising();
        return _currentState;
    }
}
