namespace Platform.Logging;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers (such as every save-data change): kept off the terminal unless asked for.</summary>
    Verbose = -1,
    Message,
    Warning,
    Error,
    Exception,
}
