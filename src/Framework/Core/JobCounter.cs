namespace VelmoEngine;

/// <summary>Counts overlapping jobs: a begin action when the first opens, the collected end callbacks and an end action when the last closes.</summary>
public sealed class JobCounter
{
    private readonly Action? _onBegin;
    private readonly Action? _onEnd;
    private Action? _onNextEnd;
    private int _count;

    /// <summary>Creates a counter with a begin and an end action.</summary>
    public JobCounter(Action? onBegin, Action? onEnd)
    {
        _onBegin = onBegin;
        _onEnd = onEnd;
    }

    /// <summary>Creates a counter with an end action only.</summary>
    public JobCounter(Action? onEnd)
        : this(null, onEnd)
    {
    }

    /// <summary>Whether any job is open.</summary>
    public bool _pHasJobs => _count > 0;

    /// <summary>Number of open jobs.</summary>
    public int _pCount => _count;

    /// <summary>Opens a job; <paramref name="onEnd"/> runs when the count next drops to zero.</summary>
    public void BeginJob(Action? onEnd = null)
    {
        if (_count == 0)
        {
            _onNextEnd = null;
            _onBegin?.Invoke();
        }
        if (onEnd != null)
        {
            _onNextEnd += onEnd;
        }
        _count++;
    }

    /// <summary>Closes a job; closing the last runs the collected callbacks, then the end action. Ignored with no job open.</summary>
    public void EndJob()
    {
        if (_count <= 0)
        {
            return;
        }
        _count--;
        if (_count != 0)
        {
            return;
        }
        var onNextEnd = _onNextEnd;
        _onNextEnd = null;
        onNextEnd?.Invoke();
        _onEnd?.Invoke();
    }
}
