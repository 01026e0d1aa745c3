namespace VelmoEngine;

/// <summary>A drop-in logger whose operations do nothing, for code paths whose logging is switched off.</summary>
public static class NoDebugLogger
{
    public static void Log(object? message)
    {
    }

    public static void Log(object? message, object? context)
    {
    }

    public static void LogWarning(object? message)
    {
    }

    public static void LogWarning(object? message, object? context)
    {
    }

    public static void LogError(object? message)
    {
    }

    public static void LogError(object? message, object? context)
    {
    }
}
