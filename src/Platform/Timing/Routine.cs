using System.Collections;

namespace Platform.Timing;

/// <summary>A routine: an iterator resumed over frames after each wait it yields, owned by a component.</summary>
public sealed class Routine
{
    /// <summary>A routine that has already ended (returned when one cannot start).</summary>
    public static readonly Routine Finished = new(null, null) { IsRunning = false };

    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private int _resumeFrame;

    internal Routine(Component? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body != null)
        {
            _stack.Push(body);
        }
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the routine; it is not resumed again.</summary>
    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _waitingOn = null;
    }

    internal bool WaitsForEndOfFrame => _waitingOn is WaitInstruction { AtEndOfFrame: true };

    /// <summary>Whether the routine is ready to resume now.</summary>
    internal bool Ready(Engine engine)
    {
        switch (_waitingOn)
        {
            case null:
                return engine.Time.FrameCount >= _resumeFrame;
            case WaitInstruction w:
                return !w.KeepWaiting(engine);
            case AsyncOperation op:
                return op.IsDone;
            case Routine r:
                return !r.IsRunning;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    internal void Step(Engine engine)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Exception(e);
                Stop();
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitInstruction w:
                    w.Begin(engine);
                    _waitingOn = w;
                    return;
                case AsyncOperation or Routine:
                    _waitingOn = yielded;
                    return;
                default:
                    // null or anything else waits one frame.
                    _waitingOn = null;
                    _resumeFrame = engine.Time.FrameCount + 1;
                    return;
            }
        }
        IsRunning = false;
    }
}
