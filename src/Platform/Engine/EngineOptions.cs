namespace Platform;

/// <summary>How an engine is set up: folders, seed, step, the preference store and its lock, and the log.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of scenes, templates and resource texts; default: Assets beside the program.</summary>
    public string? AssetsFolder { get; set; }

    /// <summary>Per-user data folder; default: the XDG data home of the product.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Streaming-assets folder; default: StreamingAssets beside the program.</summary>
    public string? StreamingAssetsFolder { get; set; }

    /// <summary>Product name, which names the per-user data folder when no data folder is given; by default the program's name.</summary>
    public string ProductName { get; set; } = AppDomain.CurrentDomain.FriendlyName;

    /// <summary>Seed of the engine's random numbers; null draws one.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Keep preferences in memory only (tests); otherwise in the data folder's file.</summary>
    public bool InMemoryPreferences { get; set; }

    /// <summary>
    /// Hold an exclusive lock on the data folder for the engine's life, so that a second engine (in any process) on
    /// the same folder is refused with a <see cref="DataFolderInUseException"/>; for programs, off by default for tests.
    /// </summary>
    public bool LockDataFolder { get; set; }

    /// <summary>
    /// The log the engine writes to, set up beforehand so that what is logged while the engine is built (a save file
    /// set aside, a data folder that cannot be made) reaches its listeners and the console too; null makes a new one.
    /// </summary>
    public EngineLog? Log { get; set; }

    /// <summary>What the wall clock read at start; null reads the real clock.</summary>
    public DateTime? StartUtc { get; set; }

    /// <summary>
    /// Grow the physics library's per-body collections and contact pool when the fracture pool is made, so that steady
    /// play allocates nothing (on by default); a run that only needs the outcome of play (a proof of a generated
    /// level) turns it off to load faster. What is simulated is the same either way.
    /// </summary>
    public bool WarmPhysicsPools { get; set; } = true;
}
