/// <summary>
/// Proves generated levels for the running game, away from it: a proof plays the level in engines of its own, which the
/// game's own (static) state cannot share, so the program proves in a child process. The game polls the request once a
/// frame.
/// </summary>
public interface ILevelProver
{
    /// <summary>Starts proving endless level <paramref name="number"/> from <paramref name="seed"/> on.</summary>
    LevelProofRequest Start(int seed, int number);
}

/// <summary>A proof under way: once done, the seed whose level passed, or why none did.</summary>
public sealed class LevelProofRequest
{
    private readonly object _gate = new();
    private volatile bool _isDone;

    /// <summary>Whether the proof has ended.</summary>
    public bool IsDone => _isDone;

    /// <summary>Waits up to <paramref name="timeout"/> for the proof to end; whether it has.</summary>
    public bool Wait(TimeSpan timeout)
    {
        lock (_gate)
        {
            // Pulsed only once the proof has ended.
            if (!_isDone)
            {
                Monitor.Wait(_gate, timeout);
            }
            return _isDone;
        }
    }

    /// <summary>The seed whose level passed; null until done, or when none did.</summary>
    public int? Seed { get; private set; }

    /// <summary>Every seed tried, the one that passed last.</summary>
    public IReadOnlyList<int> Tried { get; private set; } = [];

    /// <summary>Why no level passed; null until done, or when one did.</summary>
    public string? Error { get; private set; }

    /// <summary>Ends the proof with the seed that passed, after the seeds <paramref name="tried"/>.</summary>
    public void Pass(int seed, IReadOnlyList<int> tried)
    {
        ArgumentNullException.ThrowIfNull(tried);
        Seed = seed;
        Tried = tried;
        Done();
    }

    /// <summary>Ends the proof with no level: <paramref name="error"/> says why.</summary>
    public void Fail(string error)
    {
        Error = error;
        Done();
    }

    private void Done()
    {
        lock (_gate)
        {
            _isDone = true;
            Monitor.PulseAll(_gate);
        }
    }
}
