namespace VelmoEngine;

/// <summary>Measures frames per second over a fixed period of real time, for the debug display.</summary>
public class FrameRateTracker
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[FrameRateTracker] ";

    /// <summary>Seconds of each measurement unless another period is given.</summary>
    public const float MEASURE_PERIOD_DEFAULT = 0.5f;

    private readonly float _measurePeriod;
    private int _frameCounter;
    private float _nextMeasureTime;
    private float _currentFps;

    /// <summary>A tracker measuring every 0.5 s.</summary>
    public FrameRateTracker()
        : this(MEASURE_PERIOD_DEFAULT)
    {
    }

    /// <summary>A tracker measuring every <paramref name="measurePeriod"/> seconds; 0 or less gives 0.5 s.</summary>
    public FrameRateTracker(float measurePeriod)
    {
        _measurePeriod = measurePeriod > 0f ? measurePeriod : MEASURE_PERIOD_DEFAULT;
        _nextMeasureTime = Now() + _measurePeriod;
    }

    /// <summary>The frames per second of the last measurement.</summary>
    public float _pCurrentFps => _currentFps;

    /// <summary>The measurement period in seconds.</summary>
    public float _pMeasurePeriod => _measurePeriod;

    /// <summary>Zeroes the count and the rate; the next measurement is one period from now.</summary>
    public void Reset()
    {
        _frameCounter = 0;
        _currentFps = 0f;
        _nextMeasureTime = Now() + _measurePeriod;
    }

    /// <summary>Counts a frame (call once per frame); past the measurement time, the rate is the count over the period.</summary>
    public void Update()
    {
        _frameCounter++;
        var now = Now();
        if (now > _nextMeasureTime)
        {
            _currentFps = _frameCounter / _measurePeriod;
            _frameCounter = 0;
            _nextMeasureTime = now + _measurePeriod;
        }
    }

    private static float Now() => (float)(Engine.Current?.Time.RealtimeSinceStartup ?? 0.0);
}
