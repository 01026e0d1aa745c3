namespace VelmoEngine;

/// <summary>When it wakes, keeps the display awake or leaves dimming to the system's setting.</summary>
public class SetScreenSleepTimeout : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[SetScreenSleepTimeout] ";

    /// <summary>The timeout to set (set in the scene).</summary>
    public ESleepTimeout _sleepTimeout = ESleepTimeout.SYSTEM_SETTING;

    /// <summary>Sets the engine's screen sleep timeout.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (Engine is { } engine)
        {
            engine.Screen.SleepTimeout = (int)_sleepTimeout;
        }
    }

    /// <summary>The sleep timeouts a scene may set.</summary>
    public enum ESleepTimeout
    {
        NEVER_SLEEP = -1,
        SYSTEM_SETTING = -2,
    }
}
