namespace VelmoEngine;

/// <summary>
/// Moves a flow from one screen to the next in two stages: OUT hides the outgoing screen and those of its layers
/// the incoming screen does not share, IN shows the incoming screen and its layers; shared layers stay showing
/// throughout. A transition in OUT can be retargeted; one in IN can be cancelled. One object per flow, reused.
/// </summary>
public sealed class ScreenTransition : IScreenTransitionManager
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[ScreenTransition] ";

    private readonly List<ScreenBase> _keepLayers = new();
    private ScreenFlow? _screenFlow;
    private ScreenBase? _screenOut;
    private ScreenBase? _screenIn;
    private Action? _onComplete;
    private EStage _currStage;
    private JobCounter? _currJobs;
    // Counts passes, so that the callbacks of an earlier pass never move a later one on.
    private int _pass;

    /// <summary>The stages of a transition.</summary>
    public enum EStage
    {
        NULL = 0,
        OUT = 1,
        IN = 2,
    }

    /// <summary>The stage the transition is in.</summary>
    public EStage _pCurrentStage => _currStage;

    /// <summary>The outgoing screen.</summary>
    public ScreenBase? _pScreenOut => _screenOut;

    /// <summary>The incoming screen.</summary>
    public ScreenBase? _pScreenIn => _screenIn;

    /// <summary>The outgoing screen in OUT, the incoming one in IN, else null.</summary>
    public ScreenBase? _pCurrentScreen => _currStage switch
    {
        EStage.OUT => _screenOut,
        EStage.IN => _screenIn,
        _ => null,
    };

    /// <summary>Clears every field: no screens, no completion, stage NULL.</summary>
    public void Reset()
    {
        _pass++;
        _screenFlow = null;
        _screenOut = null;
        _screenIn = null;
        _onComplete = null;
        _keepLayers.Clear();
        _currStage = EStage.NULL;
        _currJobs = null;
    }

    /// <summary>Starts a transition with no outgoing screen: straight to showing <paramref name="screenIn"/>.</summary>
    public void Init(ScreenFlow screenFlow, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        _screenFlow = screenFlow;
        _screenIn = screenIn;
        _onComplete = onComplete;
        BeginStageIn();
    }

    /// <summary>Starts a transition from <paramref name="screenOut"/> (in its flow) to <paramref name="screenIn"/>.</summary>
    public void Init(ScreenBase? screenOut, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        if (screenOut == null)
        {
            Log.Error(LOG_TAG + "Null screenOut");
            return;
        }
        _screenFlow = screenOut._pScreenFlow;
        _screenIn = screenIn;
        _screenOut = screenOut;
        FindPersistantLayers();
        _onComplete = onComplete;
        BeginStageOut();
    }

    /// <summary>Retargets a transition in OUT to <paramref name="screenIn"/> with a new completion (the old one is dropped).</summary>
    public void Modify(ScreenBase? screenIn, Action? onComplete)
    {
        if (_currStage != EStage.OUT)
        {
            Log.Error(LOG_TAG + "Can only modify transition in OUT stage!");
            return;
        }
        ModifyScreenIn(screenIn);
        _onComplete = onComplete;
    }

    /// <summary>Retargets a transition in OUT to <paramref name="screenIn"/>, keeping its completion.</summary>
    public void Modify(ScreenBase? screenIn)
    {
        if (_currStage != EStage.OUT)
        {
            Log.Error(LOG_TAG + "Can only modify transition in OUT stage!");
            return;
        }
        ModifyScreenIn(screenIn);
    }

    /// <summary>Replaces the completion, in any stage.</summary>
    public void Modify(Action? onComplete) => ModifyOnComplete(onComplete);

    /// <summary>Cancels a transition in IN: the incoming screen and its layers hide at once and the completion is dropped.</summary>
    public void Cancel()
    {
        if (_currStage != EStage.IN)
        {
            Log.Error(LOG_TAG + "Can only cancel transition in IN stage!");
            return;
        }
        CancelStageIn();
    }

    /// <inheritdoc/>
    public void BeginExitScreenJob()
    {
    }

    /// <inheritdoc/>
    public void EndExitScreenJob()
    {
    }

    /// <inheritdoc/>
    public void BeginBlockNextScreenJob()
    {
        if (_currStage != EStage.OUT)
        {
            Log.Error(LOG_TAG + "Unexpected stage: " + _currStage);
            return;
        }
        _currJobs?.BeginJob();
    }

    /// <inheritdoc/>
    public void EndBlockNextScreenJob()
    {
        if (_currStage != EStage.OUT)
        {
            Log.Error(LOG_TAG + "Unexpected stage: " + _currStage);
            return;
        }
        _currJobs?.EndJob();
    }

    private void ModifyOnComplete(Action? onComplete) => _onComplete = onComplete;

    private void FindPersistantLayers()
    {
        _keepLayers.Clear();
        var outLayers = _screenOut?._pLayers;
        var inLayers = _screenIn?._pLayers;
        if (_screenIn == null || outLayers == null || inLayers == null)
        {
            return;
        }
        foreach (var layer in outLayers)
        {
            if (layer != null && inLayers.Contains(layer))
            {
                _keepLayers.Add(layer);
            }
        }
    }

    private void ModifyScreenIn(ScreenBase? screenIn)
    {
        _screenIn = screenIn;
        var previous = _keepLayers.ToArray();
        FindPersistantLayers();
        // Kept after a retarget: kept before and shared with the new target (a layer already leaving stays leaving).
        for (var i = _keepLayers.Count - 1; i >= 0; i--)
        {
            if (Array.IndexOf(previous, _keepLayers[i]) < 0)
            {
                _keepLayers.RemoveAt(i);
            }
        }
        foreach (var layer in previous)
        {
            if (!_keepLayers.Contains(layer))
            {
                layer.ExitScreen(true, false);
            }
        }
    }

    private void BeginStageOut()
    {
        if (_screenOut == null)
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            BeginStageIn();
            return;
        }
        _currStage = EStage.OUT;
        var pass = _pass;
        var jobs = new JobCounter(() =>
        {
            if (pass == _pass)
            {
                EndStageOut();
            }
        });
        _currJobs = jobs;
        jobs.BeginJob();
        _screenOut.ForEachLayer(true, static s => s.ExitScreen(true, false), NotKept);
        jobs.EndJob();
    }

    private void EndStageOut()
    {
        _currStage = EStage.NULL;
        _currJobs = null;
        BeginStageIn();
    }

    private void BeginStageIn()
    {
        _currStage = EStage.IN;
        if (_screenIn == null)
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            _onComplete?.Invoke();
            return;
        }
        var pass = _pass;
        var flow = _screenFlow!;
        var jobs = _screenIn.ForEachLayerAsync(true, (s, done) => ShowIn(flow, s, done), () =>
        {
            if (pass == _pass)
            {
                EndStageIn();
            }
        }, NotKept);
        // When everything showed at once, the completion already ran and may have started a new transition.
        if (jobs != null && pass == _pass && _currStage == EStage.IN)
        {
            _currJobs = jobs;
        }
    }

    /// <summary>Shows one incoming screen; one that another flow shows is refused (with the error) and counts as done.</summary>
    private static void ShowIn(ScreenFlow flow, ScreenBase screen, Action done)
    {
        if (screen._pScreenFlow != null && screen._pScreenFlow != flow)
        {
            screen.ShowScreen(flow, true, null);
            done();
            return;
        }
        screen.ShowScreen(flow, true, done);
    }

    private void EndStageIn()
    {
        _currStage = EStage.NULL;
        _currJobs = null;
        // The completion may start the next transition on this same object.
        _pass++;
        var complete = _onComplete;
        complete?.Invoke();
    }

    private void CancelStageIn()
    {
        // Kept layers are hidden too, so none is left showing without a screen; a next screen listing them shows them again.
        _screenIn?.ForEachLayer(true, static s => s.CancelShowScreen(), null);
        _onComplete = null;
        _currStage = EStage.NULL;
        _currJobs = null;
        _pass++;
    }

    private bool NotKept(ScreenBase s) => !_keepLayers.Contains(s);
}
