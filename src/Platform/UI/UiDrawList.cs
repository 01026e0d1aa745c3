namespace Platform.UI;

/// <summary>
/// What the UI draws this frame: world-space batches first, then screen-space batches in sorting order, each a run
/// of commands. Arrays are reused from frame to frame, so building the list allocates nothing once grown.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[128];
    private UiDrawBatch[] _batches = new UiDrawBatch[16];
    private int _commandCount;
    private int _batchCount;

    /// <summary>Every command of the frame.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    /// <summary>The batches of the frame, in drawing order.</summary>
    public ReadOnlySpan<UiDrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    /// <summary>The commands of one batch.</summary>
    public ReadOnlySpan<UiDrawCommand> CommandsOf(in UiDrawBatch batch) => _commands.AsSpan(batch.First, batch.Count);

    internal void Clear()
    {
        // Drop references so destroyed graphics and texts are not kept alive.
        Array.Clear(_commands, 0, _commandCount);
        Array.Clear(_batches, 0, _batchCount);
        _commandCount = 0;
        _batchCount = 0;
    }

    internal ref UiDrawBatch BeginBatch(Canvas canvas)
    {
        if (_batchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batches.Length * 2);
        }
        ref var batch = ref _batches[_batchCount++];
        batch = default;
        batch.Canvas = canvas;
        batch.First = _commandCount;
        return ref batch;
    }

    internal void EndBatch(ref UiDrawBatch batch) => batch.Count = _commandCount - batch.First;

    internal ref UiDrawCommand Add(UiDrawKind kind, Graphic? source, in UiDrawState state)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var c = ref _commands[_commandCount++];
        c = default;
        c.Kind = kind;
        c.Source = source;
        c.Rect = state.Rect;
        c.Clip = state.Clip;
        c.HasClip = state.HasClip;
        return ref c;
    }
}
