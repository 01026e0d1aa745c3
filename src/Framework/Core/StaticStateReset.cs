namespace VelmoEngine;

/// <summary>Clears the framework's static state (singletons, facades, flags) between tests.</summary>
internal static class StaticStateReset
{
    private static readonly List<Action> ResetActions = new();
    private static readonly object Gate = new();

    /// <summary>Adds an action that puts one type's static state back as at program start.</summary>
    internal static void Register(Action reset)
    {
        lock (Gate)
        {
            ResetActions.Add(reset);
        }
    }

    /// <summary>Runs every registered reset action.</summary>
    internal static void ResetAll()
    {
        Action[] actions;
        lock (Gate)
        {
            actions = ResetActions.ToArray();
        }
        foreach (var reset in actions)
        {
            reset();
        }
    }
}
