namespace Platform.Logging;

/// <summary>One line of the engine log: its text, the stack trace it came with, and its level.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogLevel Level);
