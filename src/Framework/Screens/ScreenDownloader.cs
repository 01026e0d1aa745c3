namespace VelmoEngine;

/// <summary>A holder for a screen loader reference set in a scene; it has no behaviour.</summary>
public class ScreenDownloader : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[ScreenDownloader] ";

    /// <summary>Scene setting: the loader.</summary>
    protected internal ScreenLoader? _loader;
}
