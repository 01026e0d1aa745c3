
namespace VelmoEngine;

/// <summary>Null tests that treat a destroyed engine object as null, as every reference slot of the framework does.</summary>
internal static class LiveReference
{
    /// <summary>Whether <paramref name="obj"/> is set: not null and, for an engine object, not destroyed.</summary>
    internal static bool IsSet(object? obj) => obj is EngineObject engineObject ? EngineObject.Exists(engineObject) : obj is not null;
}
