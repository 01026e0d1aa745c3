using VelmoEngine;

namespace Framework.Tests.Core;

/// <summary>A start-up object that runs for a set number of updates, recording its start and finish.</summary>
public sealed class StepInit : InitialisationObject
{
    public List<string> Trace = new();

    /// <summary>Updates after the start until finished; 0 finishes in the start call.</summary>
    public int UpdatesToFinish = 1;

    /// <summary>Leave the state at waiting-to-start when asked to start.</summary>
    public bool DeclineStart;

    public Action<StepInit>? OnStarting;

    private int _updates;

    public override void startInitialising()
    {
        base.startInitialising();
        if (DeclineStart)
        {
            return;
        }
        Trace.Add("start " + Name);
        OnStarting?.Invoke(this);
        if (UpdatesToFinish == 0)
        {
            _currentState = InitialisationState.FINISHED;
            Trace.Add("finish " + Name);
        }
        else
        {
            _currentState = InitialisationState.INITIALISING;
        }
    }

    public override InitialisationState updateInitialisation()
    {
        if (_currentState == InitialisationState.INITIALISING && ++_updates >= UpdatesToFinish)
        {
            _currentState = InitialisationState.FINISHED;
            Trace.Add("finish " + Name);
        }
        return base.updateInitialisation();
    }
}

/// <summary>A plain component that takes part in start-up through a proxy.</summary>
public sealed class ProxyTarget : Component, InitialisationProxy.ITarget
{
    public InitialisationState _pInitialisationState { get; set; } = InitialisationState.FINISHED;

    public int UpdatesToFinish = 1;

    public int Starts;

    private int _updates;

    public void OnStartInitialising()
    {
        Starts++;
        _pInitialisationState = InitialisationState.INITIALISING;
    }

    public InitialisationState OnUpdateInitialising()
    {
        if (++_updates >= UpdatesToFinish)
        {
            _pInitialisationState = InitialisationState.FINISHED;
        }
        return _pInitialisationState;
    }
}
