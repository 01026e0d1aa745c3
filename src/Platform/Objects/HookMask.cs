/*
 * Works out by reflection which of the overridable methods of Component a concrete type really
 * overrides, and stores the answer as a set of bits. HookMasks.Of is the way in: it looks the type
 * up in a cache and runs Compute on a miss, which asks Overrides about one method name at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Objects;

/// <summary>Which per-frame and application hooks a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum HookMask
{
    /// <summary>
    /// Each hook has its own bit, so sets combine with OR: Update and Gui together give 5. The
    /// create, enable, disable, destroy, trigger and collision hooks have no bit.
    /// </summary>
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Gui = 4,
    Start = 8,
    ApplicationPause = 16,
    ApplicationFocus = 32,
    ApplicationQuit = 64,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "OnUpdate")) mask |= HookMask.Update;
        if (Overrides(type, "OnLateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "OnGui")) mask |= HookMask.Gui;
        if (Overrides(type, "OnStart")) mask |= HookMask.Start;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) mask |= HookMask.ApplicationPause;
        if (Overrides(type, "OnApplicationFocus", typeof(bool))) mask |= HookMask.ApplicationFocus;
        if (Overrides(type, "OnApplicationQuit")) mask |= HookMask.ApplicationQuit;
        return mask;
    }

    /// <summary>
    /// True also when the override sits in a class between the type and Component. A method that
    /// hides the hook with "new" is its own base definition, so it does not count. The parameter
    /// types must match exactly, hence typeof(bool) for the pause and focus hooks.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
