namespace Platform.Replays;

/// <summary>
/// Plays an <see cref="InputTape"/> into a fresh engine: before each frame the reports and application events that
/// came before it, the frame itself on the seconds recorded, the reports its source made while polled fed in at the
/// poll, and after it the digest of every object's place compared with the recorded one. Set the engine up as the
/// recorded one was (seed, start time, physics step, <see cref="ScreenState"/>) before the first frame.
/// </summary>
public sealed class InputPlayer : IInputSource, IFrameWatcher
{
    private readonly Engine _engine;
    private readonly InputTape _tape;
    private readonly InputTape.Cursor _cursor;
    private ulong _hash;
    private bool _inFrame;

    private InputPlayer(Engine engine, InputTape tape)
    {
        _engine = engine;
        _tape = tape;
        _cursor = new InputTape.Cursor(tape);
        engine.Input.Source = this;
        engine.FrameWatcher = this;
    }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Whether every frame on the tape has been played.</summary>
    public bool IsFinished => FramesPlayed >= _tape.Frames;

    /// <summary>The first frame (0 for the first) whose digest differed from the recorded one, or null.</summary>
    public int? FirstDifference { get; private set; }

    /// <summary>The digest of every object's place after the last frame played.</summary>
    public ulong LastHash => _hash;

    /// <summary>Plays <paramref name="tape"/> into <paramref name="engine"/>, which has run no frame yet: it becomes the engine's input source.</summary>
    /// <exception cref="InvalidOperationException">The engine has run frames, or is recorded or played already.</exception>
    public static InputPlayer Start(Engine engine, InputTape tape)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(tape);
        if (engine.Time.FrameCount != 0)
        {
            throw new InvalidOperationException($"A recording plays from the engine's first frame; this one has run {engine.Time.FrameCount}.");
        }
        if (engine.FrameWatcher != null)
        {
            throw new InvalidOperationException("The engine is being recorded or played back already.");
        }
        return new InputPlayer(engine, tape);
    }

    /// <summary>
    /// Plays the next frame through <paramref name="runFrame"/> (the host's step of that many real seconds); false,
    /// running nothing, once the tape is played.
    /// </summary>
    /// <exception cref="InputRecordingException">The tape holds an input this engine's input refuses.</exception>
    public bool PlayFrame(Action<double> runFrame)
    {
        ArgumentNullException.ThrowIfNull(runFrame);
        if (IsFinished)
        {
            return false;
        }
        // What came between the last frame and this one.
        while (_cursor.Peek is { } next && next != TapeRecord.FrameStart)
        {
            Apply();
        }
        _cursor.Record();
        var seconds = _cursor.Double();
        _inFrame = true;
        try
        {
            runFrame(seconds);
        }
        finally
        {
            _inFrame = false;
        }
        // Reports made inside the frame after its poll: they reach the input before the next frame samples it.
        while (_cursor.Peek is { } late && late != TapeRecord.FrameEnd)
        {
            Apply();
        }
        _cursor.Record();
        var recorded = _cursor.ULong();
        if (recorded != _hash && FirstDifference == null)
        {
            FirstDifference = FramesPlayed;
        }
        FramesPlayed++;
        return true;
    }

    /// <summary>Lets the engine go: its input source and frames are its own again.</summary>
    public void Stop()
    {
        if (ReferenceEquals(_engine.Input.Source, this))
        {
            _engine.Input.Source = null;
        }
        if (ReferenceEquals(_engine.FrameWatcher, this))
        {
            _engine.FrameWatcher = null;
        }
    }

    /// <summary>The reports the recorded source made while polled in this frame.</summary>
    void IInputSource.Poll(InputState input)
    {
        while (_inFrame && _cursor.Peek is { } next && ((byte)next & (byte)TapeRecord.InPoll) != 0)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var at = _cursor.Position;
        try
        {
            _cursor.Event(_cursor.Record(), at, _engine);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Only a tape made by hand holds what the input refuses (an eleventh finger, an axis not set up).
            throw new InputRecordingException($"The recording's input at byte {at} of its tape cannot be played here: {e.Message}");
        }
    }

    void IFrameWatcher.FrameStarting(double realSeconds)
    {
    }

    void IFrameWatcher.FrameEnded() => _hash = WorldHash.Of(_engine);

    void IFrameWatcher.Focus(bool focused)
    {
    }

    void IFrameWatcher.Pause(bool paused)
    {
    }
}
