namespace VelmoEngine;

/// <summary>
/// Decides at start-up whether the game runs in low fidelity: it scores the device and compares the score with a
/// threshold (or is forced low). In low fidelity it switches the engine to a named cheaper quality level; in every
/// case it asks the engine for the target frame rate. Low-fidelity components read the decision when they wake.
/// </summary>
public class FidelityFacade : VelmoMonoSingleton<FidelityFacade>, InitialisationProxy.ITarget
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[FidelityFacade] ";

    /// <summary>Default of the score below which the device is low fidelity.</summary>
    public const int LOW_FIDELITY_THRESHOLD_DEFAULT = 750;

    /// <summary>Default frame rate asked of the engine.</summary>
    public const int TARGET_FRAME_RATE_DEFAULT = 300;

    /// <summary>Scores below it mean low fidelity (set in the scene).</summary>
    internal int _lowFidelityThreshold = LOW_FIDELITY_THRESHOLD_DEFAULT;

    /// <summary>Name of the quality level used in low fidelity; empty for none (set in the scene).</summary>
    internal string _lowFidelityQuality = "";

    /// <summary>Whether the low-fidelity quality change includes its expensive parts (set in the scene).</summary>
    internal bool _isApplyFullLoFiQualitySettings;

    /// <summary>Far clipping distance of cameras in low fidelity; 0 or less leaves them (set in the scene).</summary>
    internal float _lowFidelityCameraFarClip;

    /// <summary>Low fidelity whatever the score (set in the scene).</summary>
    internal bool _isForceLowFidelity;

    /// <summary>Frames per second asked of the engine (set in the scene).</summary>
    internal int _targetFrameRate = TARGET_FRAME_RATE_DEFAULT;

    [NonSerialized]
    private readonly DeviceAnalyser _deviceAnalyser = new();

    [NonSerialized]
    private int _deviceScore = -1;

    [NonSerialized]
    private InitialisationState _initState;

    /// <summary>Whether the game runs in low fidelity: the score is below the threshold (true until scored: -1), or forced.</summary>
    public bool _pIsLowFidelity => _deviceScore < _lowFidelityThreshold || _isForceLowFidelity;

    /// <summary>The overall score truncated to a whole number; -1 until the device is scored.</summary>
    public int _pDeviceScore => _deviceScore;

    /// <summary>The analyser that scored the device, with its part scores.</summary>
    public DeviceAnalyser _pDeviceAnalyser => _deviceAnalyser;

    /// <summary>Scores below it mean low fidelity.</summary>
    public int _pLowFidelityThreshold
    {
        get => _lowFidelityThreshold;
        set => _lowFidelityThreshold = value;
    }

    /// <summary>Whether low fidelity is forced whatever the score.</summary>
    public bool _pIsForceLowFidelity
    {
        get => _isForceLowFidelity;
        set => _isForceLowFidelity = value;
    }

    /// <summary>Name of the quality level used in low fidelity; empty for none.</summary>
    public string _pLowFidelityQuality => _lowFidelityQuality;

    /// <summary>The frame rate asked of the engine at start-up.</summary>
    public int _pTargetFrameRate => _targetFrameRate;

    /// <summary>The start-up state; the driving proxy sets it as it wakes.</summary>
    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>Scores the device and applies the decision at once, then finishes.</summary>
    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        DoInit();
        _initState = InitialisationState.FINISHED;
    }

    /// <summary>The start-up state.</summary>
    public InitialisationState OnUpdateInitialising() => _initState;

    /// <summary>In low fidelity, with a camera and a far clip above 0, sets the camera's far clipping distance to it.</summary>
    public void ApplyCameraSettings(Camera? camera)
    {
        if (_pIsLowFidelity && camera != null && _lowFidelityCameraFarClip > 0f)
        {
            camera.FarClipPlane = _lowFidelityCameraFarClip;
        }
    }

    private void DoInit()
    {
        _deviceAnalyser.CalculateScores();
        _deviceScore = (int)_deviceAnalyser._pOverallScore;
        Log.Message(LOG_TAG + "Device score: " + _deviceScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var settings = (Engine ?? throw new InvalidOperationException("The fidelity facade scores the device only while its object is in an engine.")).RenderSettings;
        if (_pIsLowFidelity && !string.IsNullOrEmpty(_lowFidelityQuality))
        {
            var index = settings.IndexOfQualityLevel(_lowFidelityQuality);
            if (index < 0)
            {
                Log.Error(LOG_TAG + "Failed to find quality settings: " + _lowFidelityQuality);
            }
            else if (index != settings.QualityLevel)
            {
                if (_isApplyFullLoFiQualitySettings)
                {
                    Log.Warning(LOG_TAG + "Changing quality to '" + _lowFidelityQuality + "', including expensive changes");
                }
                else
                {
                    Log.Message(LOG_TAG + "Changing quality to '" + _lowFidelityQuality + "'");
                }
                settings.SetQualityLevel(index, _isApplyFullLoFiQualitySettings);
            }
        }
        settings.TargetFrameRate = _targetFrameRate;
        Log.Message(LOG_TAG + "Target frame rate: " + settings.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
