namespace Platform.Logging;

/// <summary>Keeps every line of an engine log in memory, for tests to read.</summary>
public sealed class CapturingLogSink : IDisposable
{
    private readonly EngineLog _log;
    private readonly List<LogEntry> _entries = new();

    public CapturingLogSink(EngineLog log)
    {
        _log = log;
        _log.MessageLogged += OnMessage;
    }

    /// <summary>Every line captured so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The messages captured at one level.</summary>
    public IEnumerable<string> At(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Whether any line contains the text, at any level or at the one given.</summary>
    public bool Contains(string text, LogLevel? level = null) =>
        _entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    private void OnMessage(string message, string stackTrace, LogLevel level) =>
        _entries.Add(new LogEntry(message, stackTrace, level));

    public void Dispose() => _log.MessageLogged -= OnMessage;
}
