namespace Platform.Timing;

/// <summary>What a routine may yield to wait; null waits one frame.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called when the routine yields it.</summary>
    internal virtual void Begin(Engine engine) { }

    /// <summary>Whether the routine must go on waiting.</summary>
    internal abstract bool KeepWaiting(Engine engine);

    /// <summary>Whether the routine resumes in the end-of-frame phase instead of the routine phase.</summary>
    internal virtual bool AtEndOfFrame => false;
}

/// <summary>Factories of the waits a routine can yield.</summary>
public static class Wait
{
    /// <summary>Resumes in the end-of-frame phase of the current frame.</summary>
    public static readonly WaitInstruction EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes once <paramref name="seconds"/> of scaled time have passed.</summary>
    public static WaitInstruction Seconds(float seconds) => new SecondsWait(seconds, false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new SecondsWait(seconds, true);

    /// <summary>Resumes after <paramref name="frames"/> frames.</summary>
    public static WaitInstruction Frames(int frames) => new FramesWait(frames);

    /// <summary>Resumes in the first frame the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new ConditionWait(condition, true);

    /// <summary>Resumes in the first frame the condition fails.</summary>
    public static WaitInstruction While(Func<bool> condition) => new ConditionWait(condition, false);

    private sealed class EndOfFrameWait : WaitInstruction
    {
        internal override bool KeepWaiting(Engine engine) => false;

        internal override bool AtEndOfFrame => true;
    }

    private sealed class SecondsWait(float seconds, bool real) : WaitInstruction
    {
        private double _until;

        internal override void Begin(Engine engine) =>
            _until = (real ? engine.Time.RealtimeSinceStartup : engine.Time.TimeAsDouble) + seconds;

        internal override bool KeepWaiting(Engine engine) =>
            (real ? engine.Time.RealtimeSinceStartup : engine.Time.TimeAsDouble) < _until - 1e-6;
    }

    private sealed class FramesWait(int frames) : WaitInstruction
    {
        private int _until;

        internal override void Begin(Engine engine) => _until = engine.Time.FrameCount + Math.Max(frames, 1);

        internal override bool KeepWaiting(Engine engine) => engine.Time.FrameCount < _until;
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override bool KeepWaiting(Engine engine) => condition() != until;
    }
}
