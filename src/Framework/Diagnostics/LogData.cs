using System.Collections;

namespace VelmoEngine;

/// <summary>
/// A bounded list of recent engine log lines, for on-screen log viewers: fed through <see cref="OnLog"/>, with a
/// filter, a pause switch and events for lines added and removed. A full list recycles its oldest line.
/// </summary>
public class LogData : IEnumerable<LogData.ILine>
{
    public const string LOG_TAG = "[LogData] ";

    /// <summary>One stored line.</summary>
    public interface ILine
    {
        string _pFullMessage { get; }
        string _pStackTrace { get; }
        LogLevel _pLogType { get; }
        string _pPartMessage { get; }
    }

    /// <summary>A pooled line with its own list link.</summary>
    public sealed class Line : ILine, IObjectPoolFFItem<Line>
    {
        internal string _fullMessage = "";
        internal string _stackTrace = "";
        internal LogLevel _logType;
        internal string _partMessage = "";
        private readonly LinkedListNode<Line> _node;

        public Line() => _node = new LinkedListNode<Line>(this);

        public string _pFullMessage => _fullMessage;
        public string _pStackTrace => _stackTrace;
        public LogLevel _pLogType => _logType;
        public string _pPartMessage => _partMessage;
        public LinkedListNode<Line> _pObjectPoolListNode => _node;
    }

    private readonly ObjectPoolFF<Line> _lines;
    private readonly int _partMessageLength;
    private bool _isLoggingPaused;
    private Func<string, string, LogLevel, bool>? _lineFilter;

    public LogData(int poolSize, int partMessageLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(poolSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(partMessageLength);
        _lines = new ObjectPoolFF<Line>(poolSize, static () => new Line(), null);
        _partMessageLength = partMessageLength;
    }

    /// <summary>Raised with each line added, after it is filled.</summary>
    public event Action<ILine>? _pOnLineAdded;

    /// <summary>Raised with each line removed, still holding its text.</summary>
    public event Action<ILine>? _pOnLineRemoved;

    /// <summary>While true, lines are not recorded.</summary>
    public bool _pIsLoggingPaused
    {
        get => _isLoggingPaused;
        set => _isLoggingPaused = value;
    }

    /// <summary>Lines for which the filter (message, stack trace, type) gives false are not recorded.</summary>
    public Func<string, string, LogLevel, bool>? _pLineFilter
    {
        set => _lineFilter = value;
    }

    /// <summary>The newest line, or null when empty.</summary>
    public ILine? _pLastLine => _lines.ActiveList.Last?.Value;

    /// <summary>Lines stored now.</summary>
    public int _pCount => _lines.ActiveCount;

    /// <summary>The handler for the engine's log event.</summary>
    public void OnLog(string message, string stackTrace, LogLevel logType)
    {
        if (_isLoggingPaused || (_lineFilter != null && !_lineFilter(message, stackTrace, logType)))
        {
            return;
        }
        var line = _lines.Allocate();
        if (line == null)
        {
            line = _lines.ActiveList.First!.Value;
            _lines.Free(line);
            _lines.Allocate();
            _pOnLineRemoved?.Invoke(line);
        }
        message ??= "";
        line._fullMessage = message;
        line._stackTrace = stackTrace ?? "";
        line._logType = logType;
        line._partMessage = message.Length > _partMessageLength ? message[.._partMessageLength] : message;
        _pOnLineAdded?.Invoke(line);
    }

    /// <summary>Reports every stored line as removed (when anyone listens), then frees them all.</summary>
    public void Reset()
    {
        if (_pOnLineRemoved != null)
        {
            foreach (var line in _lines.ActiveObjects)
            {
                _pOnLineRemoved(line);
            }
        }
        _lines.FreeAll();
    }

    /// <summary>The stored lines, oldest first.</summary>
    public IEnumerator<ILine> GetEnumerator()
    {
        foreach (var line in _lines.ActiveObjects)
        {
            yield return line;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
