namespace Platform.Timing;

/// <summary>
/// A wait of scaled (or real) seconds that a routine yields again and again without allocating: <see cref="For"/> sets
/// the next length and returns the wait itself. One routine at a time may wait on it.
/// </summary>
public sealed class ReusableSecondsWait : WaitInstruction
{
    private readonly bool _realTime;
    private float _seconds;
    private double _until;

    /// <summary>A wait on scaled time, or on real time with <paramref name="realTime"/>.</summary>
    public ReusableSecondsWait(bool realTime = false) => _realTime = realTime;

    /// <summary>Sets the length of the next wait; yield the result.</summary>
    public ReusableSecondsWait For(float seconds)
    {
        _seconds = seconds;
        return this;
    }

    internal override void Begin(Engine engine) => _until = Now(engine) + _seconds;

    internal override bool KeepWaiting(Engine engine) => Now(engine) < _until - 1e-6;

    private double Now(Engine engine) => _realTime ? engine.Time.RealtimeSinceStartup : engine.Time.TimeAsDouble;
}
