namespace Platform;

public sealed partial class Engine
{
    /// <summary>The program's folders: persistent data, streaming assets and the package path.</summary>
    public Folders Folders { get; private set; } = null!;

    /// <summary>The preference store: in memory for tests, else the data folder's file.</summary>
    public PreferenceStore Prefs { get; private set; } = null!;

    partial void InitStorage()
    {
        Folders = Folders.FromOptions(
            Options,
            Environment.GetEnvironmentVariable,
            Environment.GetEnvironmentVariable("HOME"),
            AppContext.BaseDirectory,
            Log);
        Prefs = Options.InMemoryPreferences
            ? new MemoryPreferenceStore()
            : new FilePreferenceStore(Folders.DataPath, Log, () => Time.UtcNow);
    }

    /// <summary>Writes the preference store if it changed: at the end of each frame, on pause, focus loss and quit.</summary>
    private void FlushPreferences()
    {
        try
        {
            Prefs.Flush();
        }
        catch (Exception e)
        {
            // A store that cannot write must not stop the frame or the quit.
            Log.Exception(e);
        }
    }

    // Changes made after the last frame are not lost when the engine goes without a quit.
    partial void DisposeStorage() => Prefs.Flush();
}
