using System.Globalization;

namespace VelmoEngine;

/// <summary>
/// A fixed-size ring of log entries held in memory: many lines are recorded cheaply as characters into one
/// preallocated array and printed later in one go. The oldest entries give way to new ones.
/// </summary>
public class LogBuffer
{
    public const string LOG_TAG = "[LogBuffer] ";

    public const char LOG_TYPE_NULL = 'N';
    public const char LOG_TYPE_MESSAGE = 'M';
    public const char LOG_TYPE_WARNING = 'W';
    public const char LOG_TYPE_ERROR = 'E';

    public const string TIME_STAMP_BEGIN = "@";
    public const string TIME_STAMP_END = ": ";

    /// <summary>The ring's length as a power of two.</summary>
    public enum EBufferSize
    {
        ZERO = 0,
        TEST = 5,
        _1K = 10,
        _2K,
        _4K,
        _8K,
        _16K,
        _32K,
        _64K,
        _128K,
        _256K,
        _512K,
        _1M,
        _2M,
        _4M,
        _8M,
        _16M,
        _32M,
        _64M,
        _128M,
        _256M,
        _512M,
    }

    private readonly char[] _buffer;
    private readonly int _idxModMask;
    private readonly bool _isShowTimeStamp;
    private int _firstEntryPos;
    private int _nextEntryPos;
    private int _dropCount;
    // Scratch for the time stamp's digits, so an entry allocates nothing.
    private readonly char[] _timeText = new char[32];

    /// <summary>Allocates the ring and clears it.</summary>
    public LogBuffer(EBufferSize bufferSize, bool isShowTimeStamp = false)
    {
        var length = GetBufferSizeInChars(bufferSize);
        _buffer = new char[length];
        _idxModMask = length - 1;
        _isShowTimeStamp = isShowTimeStamp;
        Clear();
    }

    /// <summary>2 to the power of the member's value.</summary>
    public static int GetBufferSizeInChars(EBufferSize size)
    {
        if (size < EBufferSize.ZERO || size > EBufferSize._512M)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A log buffer is 2^0 to 2^29 characters long.");
        }
        return 1 << (int)size;
    }

    /// <summary>The ring's length in characters.</summary>
    public int _pLength => _buffer.Length;

    /// <summary>Oldest entries dropped to make room since the last clear.</summary>
    public int _pDropCount => _dropCount;

    /// <summary>Position of the oldest entry.</summary>
    public int _pFirstEntryPos => _firstEntryPos;

    /// <summary>Position where the next entry goes, from the first entry's position up to a length past it.</summary>
    public int _pNextEntryPos => _nextEntryPos;

    public void Log(string message, object? context = null) => Store(LOG_TYPE_MESSAGE, message);

    public void LogWarning(string message, object? context = null) => Store(LOG_TYPE_WARNING, message);

    public void LogError(string message, object? context = null) => Store(LOG_TYPE_ERROR, message);

    /// <summary>Empties the ring.</summary>
    public void Clear()
    {
        _firstEntryPos = 0;
        _nextEntryPos = 0;
        _buffer[0] = LOG_TYPE_NULL;
        _dropCount = 0;
    }

    /// <summary>Calls the matching callback (each may be null) with the text of every stored entry, oldest first.</summary>
    public void ForEachEntry(Action<string>? onMessage, Action<string>? onWarning, Action<string>? onError)
    {
        var pos = _firstEntryPos;
        var end = _firstEntryPos + _buffer.Length;
        while (pos < end)
        {
            var type = _buffer[pos & _idxModMask];
            if (type is not (LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR))
            {
                return;
            }
            var length = (_buffer[(pos + 1) & _idxModMask] << 16) | _buffer[(pos + 2) & _idxModMask];
            var callback = type switch
            {
                LOG_TYPE_MESSAGE => onMessage,
                LOG_TYPE_WARNING => onWarning,
                _ => onError,
            };
            callback?.Invoke(ReadText(pos + 3, length));
            pos += 3 + length;
        }
    }

    /// <summary>Writes every entry to the engine's log at its level, each after <paramref name="logPrefix"/>; then clears when asked.</summary>
    public void DumpToEngineLog(string? logPrefix = null, bool isClearLog = true)
    {
        var prefix = logPrefix ?? "";
        ForEachEntry(
            text => Platform.Logging.Log.Message(prefix + text),
            text => Platform.Logging.Log.Warning(prefix + text),
            text => Platform.Logging.Log.Error(prefix + text));
        if (isClearLog)
        {
            Clear();
        }
    }

    private void Store(char type, string? message)
    {
        message ??= "";
        var timeLength = 0;
        if (_isShowTimeStamp)
        {
            var seconds = (float)(Engine.Current?.Time.RealtimeSinceStartup ?? 0.0);
            seconds.TryFormat(_timeText, out timeLength, default, CultureInfo.InvariantCulture);
        }
        var length = message.Length + (_isShowTimeStamp ? timeLength + TIME_STAMP_BEGIN.Length + TIME_STAMP_END.Length : 0);
        if (_buffer.Length < length + 4)
        {
            Platform.Logging.Log.Error(LOG_TAG + "message too long");
            return;
        }
        while (_nextEntryPos + length + 4 - _firstEntryPos > _buffer.Length)
        {
            _dropCount++;
            var oldLength = (_buffer[(_firstEntryPos + 1) & _idxModMask] << 16) | _buffer[(_firstEntryPos + 2) & _idxModMask];
            _firstEntryPos += 3 + oldLength;
        }
        var pos = _nextEntryPos;
        _buffer[pos++ & _idxModMask] = type;
        _buffer[pos++ & _idxModMask] = (char)((length >> 16) & 0xFFFF);
        _buffer[pos++ & _idxModMask] = (char)(length & 0xFFFF);
        if (_isShowTimeStamp)
        {
            pos = Write(pos, TIME_STAMP_BEGIN);
            pos = Write(pos, _timeText.AsSpan(0, timeLength));
            pos = Write(pos, TIME_STAMP_END);
        }
        pos = Write(pos, message);
        _nextEntryPos = pos;
        _buffer[pos & _idxModMask] = LOG_TYPE_NULL;

        _firstEntryPos &= _idxModMask;
        _nextEntryPos &= _idxModMask;
        if (_nextEntryPos < _firstEntryPos)
        {
            _nextEntryPos += _buffer.Length;
        }
    }

    private int Write(int pos, ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            _buffer[pos++ & _idxModMask] = c;
        }
        return pos;
    }

    private string ReadText(int pos, int length)
    {
        var start = pos & _idxModMask;
        if (start + length <= _buffer.Length)
        {
            return new string(_buffer, start, length);
        }
        return string.Create(length, (this, start), static (span, state) =>
        {
            var (self, at) = state;
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = self._buffer[(at + i) & self._idxModMask];
            }
        });
    }
}
