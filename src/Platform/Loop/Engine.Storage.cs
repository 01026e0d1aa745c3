namespace Platform;

public sealed partial class Engine
{
    /// <summary>The preference store: in memory for tests, else the data folder's file.</summary>
    public PreferenceStore Prefs { get; private set; } = null!;

    partial void InitStorage()
    {
        Prefs = new MemoryPreferenceStore();
        FrameEnded += () => Prefs.Flush();
        Paused += paused => { if (paused) Prefs.Flush(); };
        FocusChanged += focused => { if (!focused) Prefs.Flush(); };
        Quitting += () => Prefs.Flush();
    }
}
