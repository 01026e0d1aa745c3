namespace Platform.Navigation;

/// <summary>The named navigation areas of the current engine, looked up by name.</summary>
public static class NavAreas
{
    /// <summary>Every area allowed.</summary>
    public const int AllAreas = -1;

    /// <summary>The index of a named area of the current engine, or -1 if it is unknown or no engine runs.</summary>
    public static int GetAreaFromName(string name) => Engine.Current?.Navigation.Areas.GetAreaFromName(name) ?? -1;

    /// <summary>The mask bit of a named area of the current engine, or 0 if it is unknown or no engine runs.</summary>
    public static int GetAreaMask(string name) => Engine.Current?.Navigation.Areas.GetAreaMask(name) ?? 0;
}
