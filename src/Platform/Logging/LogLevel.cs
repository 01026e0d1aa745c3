namespace Platform.Logging;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Message,
    Warning,
    Error,
    Exception,
}
