namespace Platform.Animation;

/// <summary>
/// The engine's animation step: every enabled animator and clip player, advanced once per frame in the order they
/// were enabled; and the one-time reports of clips that bind to nothing.
/// </summary>
public sealed class AnimationSystem
{
    private readonly EngineLog _log;
    private readonly List<IAnimated?> _live = new();
    private readonly HashSet<(object Clip, int Item)> _reported = new();
    private int _holes;
    private bool _advancing;

    internal AnimationSystem(EngineLog log) => _log = log;

    /// <summary>How many animators and clip players are enabled.</summary>
    public int Count => _live.Count - _holes;

    /// <summary>Advances every enabled animator and clip player by the frame's scaled and unscaled time.</summary>
    public void Advance(float scaledDelta, float unscaledDelta)
    {
        _advancing = true;
        try
        {
            var count = _live.Count;
            for (var i = 0; i < count; i++)
            {
                try
                {
                    _live[i]?.Advance(scaledDelta, unscaledDelta);
                }
                catch (Exception e)
                {
                    _log.Exception(e);
                }
            }
        }
        finally
        {
            _advancing = false;
        }
        Compact();
    }

    internal void Add(IAnimated animated)
    {
        if (animated.LiveSlot >= 0)
        {
            return;
        }
        animated.LiveSlot = _live.Count;
        _live.Add(animated);
    }

    internal void Remove(IAnimated animated)
    {
        var slot = animated.LiveSlot;
        if (slot < 0)
        {
            return;
        }
        _live[slot] = null;
        _holes++;
        animated.LiveSlot = -1;
        if (!_advancing)
        {
            Compact();
        }
    }

    /// <summary>Logs <paramref name="message"/> as an error the first time item <paramref name="item"/> of <paramref name="clip"/> fails to bind.</summary>
    internal void ReportOnce(object clip, int item, string message)
    {
        if (_reported.Add((clip, item)))
        {
            _log.Error(message);
        }
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _live.Count; read++)
        {
            var c = _live[read];
            if (c != null)
            {
                _live[write] = c;
                c.LiveSlot = write;
                write++;
            }
        }
        _live.RemoveRange(write, _live.Count - write);
        _holes = 0;
    }
}
