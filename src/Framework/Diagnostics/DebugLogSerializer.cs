using System.Text;

namespace VelmoEngine;

/// <summary>
/// Copies every engine log line into a text file in the persistent data folder: each line as its message, at most one
/// stack-trace line and a blank line. The file is flushed once per frame, and at once when an exception is logged;
/// each launch replaces the previous file. Its object survives scene loads. The first failed write or flush stops the
/// capture for the run.
/// </summary>
public class DebugLogSerializer : Component
{
    public const string LOG_TAG = "[DebugLogSerializer] ";

    /// <summary>Line end of the file.</summary>
    public const string NEW_LINE = "\r\n";

    /// <summary>Name of the capture file inside the persistent data folder.</summary>
    public const string LOG_FILE_NAME = "DebugLog.txt";

    private readonly byte[] _newLineBytes = Encoding.UTF8.GetBytes(NEW_LINE);
    private byte[] _bytes = new byte[1024];
    private Stream? _logFileStream;
    private EngineLog? _log;
    private Engine? _engine;
    private bool _isWriting;
    private bool _isFinalised;
    private string? _pendingStopMessage;

    static DebugLogSerializer() => StaticStateReset.Register(static () => _sLogFilePath = "");

    /// <summary>Full path of the capture file; empty until a serializer has been created.</summary>
    public static string _sLogFilePath { get; private set; } = "";

    /// <summary>Opens the capture stream; tests swap it for a failing one.</summary>
    internal static Func<string, Stream> OpenFile { get; set; } = DefaultOpen;

    /// <summary>Whether lines are being written now.</summary>
    public bool _pIsCapturing => _logFileStream != null;

    /// <summary>Writes the closing entry, flushes and releases the file; later lines are not written.</summary>
    public void FinaliseLog(string endOfFile)
    {
        if (_logFileStream == null)
        {
            return;
        }
        WriteToLogFile("External Message Handler destroyed [" + endOfFile + "]", null);
        FlushLog();
        Close();
        _isFinalised = true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        var engine = Engine!;
        _engine = engine;
        // The capture follows the whole run, across scene loads.
        SceneObject.MarkSurviveSceneLoads();
        _sLogFilePath = engine.Folders.DataPath + "/" + LOG_FILE_NAME;
        Log.Message(LOG_TAG + "Log file path: " + _sLogFilePath);
        _log = engine.Log;
        _log.MessageLogged += OnLogMessage;
        try
        {
            _logFileStream = OpenFile(_sLogFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
        }
        engine.FrameEnded += OnFrameEnded;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        base.OnApplicationFocus(focused);
        if (!focused)
        {
            WriteToLogFile("Application was paused!", null);
            FlushLog();
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        FinaliseLog("OnApplicationQuit");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        FinaliseLog("OnDestroy");
        if (_engine != null)
        {
            OnFrameEnded();
        }
        if (_log != null)
        {
            _log.MessageLogged -= OnLogMessage;
            _log = null;
        }
        if (_engine != null)
        {
            _engine.FrameEnded -= OnFrameEnded;
            _engine = null;
        }
    }

    private void OnLogMessage(string message, string stackTrace, LogLevel level)
    {
        if (_logFileStream == null || _isWriting)
        {
            return;
        }
        WriteToLogFile(message, SecondLine(stackTrace));
        if (level == LogLevel.Exception)
        {
            WriteToLogFile("Exception detected! Flushing log file!", null);
            FlushLog();
        }
    }

    /// <summary>The line after the first line feed of a stack trace, or null when it has none.</summary>
    internal static string? SecondLine(string? stackTrace)
    {
        if (string.IsNullOrEmpty(stackTrace))
        {
            return null;
        }
        var first = stackTrace.IndexOf('\n');
        if (first < 0)
        {
            return null;
        }
        var end = stackTrace.IndexOf('\n', first + 1);
        var line = end < 0 ? stackTrace[(first + 1)..] : stackTrace[(first + 1)..end];
        return line.EndsWith('\r') ? line[..^1] : line;
    }

    private void WriteToLogFile(string message, string? stackTraceLine)
    {
        if (_logFileStream == null)
        {
            return;
        }
        _isWriting = true;
        try
        {
            WriteText(message);
            _logFileStream.Write(_newLineBytes);
            if (!string.IsNullOrEmpty(stackTraceLine))
            {
                WriteText(stackTraceLine);
                _logFileStream.Write(_newLineBytes);
            }
            _logFileStream.Write(_newLineBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Stop(e);
        }
        finally
        {
            _isWriting = false;
        }
    }

    private void WriteText(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_bytes.Length < needed)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }
        var length = Encoding.UTF8.GetBytes(text, _bytes);
        _logFileStream!.Write(_bytes, 0, length);
    }

    private void FlushLog()
    {
        if (_logFileStream == null)
        {
            return;
        }
        _isWriting = true;
        try
        {
            _logFileStream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Stop(e);
        }
        finally
        {
            _isWriting = false;
        }
    }

    private void OnFrameEnded()
    {
        FlushLog();
        if (_pendingStopMessage != null)
        {
            var message = _pendingStopMessage;
            _pendingStopMessage = null;
            Log.Error(message);
        }
    }

    /// <summary>Gives the capture up for the run after a file error, saying so once.</summary>
    private void Stop(Exception e)
    {
        Close();
        if (_isFinalised)
        {
            return;
        }
        _isFinalised = true;
        // Logged outside the log handler (where the log would not pass it on), so every listener hears it.
        _pendingStopMessage = LOG_TAG + "Log capture stopped: " + e.Message;
        if (!_isWriting || _log == null)
        {
            OnFrameEnded();
        }
    }

    private void Close()
    {
        var stream = _logFileStream;
        _logFileStream = null;
        if (stream == null)
        {
            return;
        }
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Whatever was buffered is lost with the failed device; the capture is over either way.
        }
    }

    private static Stream DefaultOpen(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 4096, FileOptions.None);
}
