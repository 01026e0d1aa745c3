namespace VelmoEngine;

/// <summary>One screen template for a <see cref="ScreenLoader"/> to load, and whether it is shown once loading ends.</summary>
[Serializable]
public sealed class ScreenLoaderInfo
{
    /// <summary>An empty entry (set in scenes).</summary>
    public ScreenLoaderInfo()
    {
    }

    /// <summary>An entry for <paramref name="screen"/>.</summary>
    public ScreenLoaderInfo(ScreenBase screen) => screenBase = screen;

    /// <summary>The screen template to instantiate.</summary>
    public ScreenBase? screenBase;

    /// <summary>Whether this screen is shown when loading ends (the first such entry wins).</summary>
    public bool immediatelyShowOnLoad;
}
