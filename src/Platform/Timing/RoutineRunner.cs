/*
 * Steps routines from wait to wait. Start runs a new one at once up to its first wait; Resume
 * later steps those whose wait has ended in the given phase. StopAll only marks routines as ended,
 * and Resume drops them from the list after its steps.
 */
using System.Collections;

namespace Platform.Timing;

/// <summary>Keeps the running routines of an engine and resumes those whose waits have ended.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _resuming = new();

    public RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Includes ended routines until the next Resume removes them.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        routine.Step(_engine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    public void StopAll(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            if (r.Owner?.SceneObject == obj)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes every routine ready in this phase; routines started meanwhile wait for the next.</summary>
    public void Resume(bool endOfFrame)
    {
        _resuming.Clear();
        foreach (var r in _routines)
        {
            if (r.IsRunning && r.WaitsForEndOfFrame == endOfFrame && r.Ready(_engine))
            {
                // Collected first because a step may call Start, and adding to _routines inside
                // its own foreach would throw.
                _resuming.Add(r);
            }
        }
        foreach (var r in _resuming)
        {
            // A routine stepped earlier in this loop may have stopped this one.
            if (r.IsRunning)
            {
                r.Step(_engine);
            }
        }
        _resuming.Clear();
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
