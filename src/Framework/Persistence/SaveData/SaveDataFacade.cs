
namespace VelmoEngine.SaveData;

/// <summary>
/// Typed saved values by key. Every operation but the group ones and <see cref="Save"/> works on the group "global",
/// whose keys are stored unprefixed; further groups are created by name. State is built on first use.
/// </summary>
public static partial class SaveDataFacade
{
    public const string LOG_TAG = "[SaveDataFacade] ";

    /// <summary>Id of the group the facade's own operations work on.</summary>
    public const string GLOBAL_GROUP_ID = "global";

    /// <summary>Name of the optional settings resource.</summary>
    public const string SETTINGS_RESOURCE_NAME = "SaveDataFacadeSettings";

    /// <summary>Title of the root debug page.</summary>
    public const string DEBUG_MENU_NAME = "SAVE DATA FACADE";

    private static ISaveDataFacadeSettings? _settings;
    private static SaveDataGroup? _globalData;
    private static OrderedDictionary<string, SaveDataGroup>? _extGroups;
    private static ISaveDataBackend? _defaultBackend;
    private static VelmoDebugMenu? _debugMenu;
    private static Engine? _engine;

    static SaveDataFacade() => StaticStateReset.Register(ResetState);

    /// <summary>The backend new groups get.</summary>
    public static ISaveDataBackend? _pDefaultBackend
    {
        get
        {
            CheckInitialized();
            return _defaultBackend;
        }
    }

    /// <summary>The registered root debug page "SAVE DATA FACADE".</summary>
    public static VelmoDebugMenu _pDebugMenu
    {
        get
        {
            CheckInitialized();
            return _debugMenu!;
        }
    }

    /// <summary>The group "global".</summary>
    public static SaveDataGroup _pGlobalData
    {
        get
        {
            CheckInitialized();
            return _globalData!;
        }
    }

    /// <summary>The groups created by name, in creation order.</summary>
    public static IReadOnlyDictionary<string, SaveDataGroup> _pGroups
    {
        get
        {
            CheckInitialized();
            return _extGroups!;
        }
    }

    /// <summary>Handlers run by <see cref="Save"/> before the group "global" is flushed.</summary>
    public static event Action? _pOnPreSave
    {
        add => _pGlobalData._OnPreSave += value;
        remove => _pGlobalData._OnPreSave -= value;
    }

    /// <summary>Forgets all state, as at program start; the next use loads the key lists again.</summary>
    public static void ResetState()
    {
        if (_debugMenu != null)
        {
            VelmoDebugMenuManager.UnregisterRootDebugMenu(_debugMenu);
        }
        _settings = null;
        _globalData = null;
        _extGroups = null;
        _defaultBackend = null;
        _debugMenu = null;
        _engine = null;
    }

    /// <summary>Replaces the backend of the group "global" (only).</summary>
    public static void SetBackend(ISaveDataBackend? backend)
    {
        CheckInitialized();
        Log.Message(LOG_TAG + "SetBackend: " + (backend?._pSaveDataBackendId ?? "null"));
        _globalData!.SetBackend(backend);
    }

    public static bool HasKey(string key) => _pGlobalData.HasKey(key);

    public static bool GetBool(string key, bool defaultValue) => _pGlobalData.GetBool(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => _pGlobalData.GetInt(key, defaultValue);

    public static long GetLong(string key, long defaultValue) => _pGlobalData.GetLong(key, defaultValue);

    public static ulong GetULong(string key, ulong defaultValue) => _pGlobalData.GetULong(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => _pGlobalData.GetFloat(key, defaultValue);

    public static double GetDouble(string key, double defaultValue) => _pGlobalData.GetDouble(key, defaultValue);

    public static string? GetString(string key, string? defaultValue) => _pGlobalData.GetString(key, defaultValue);

    public static DateTime GetDateTime(string key, DateTime defaultValue) => _pGlobalData.GetDateTime(key, defaultValue);

    public static void SetBool(string key, bool value) => _pGlobalData.SetBool(key, value);

    public static void SetInt(string key, int value) => _pGlobalData.SetInt(key, value);

    public static void SetLong(string key, long value) => _pGlobalData.SetLong(key, value);

    public static void SetULong(string key, ulong value) => _pGlobalData.SetULong(key, value);

    public static void SetFloat(string key, float value) => _pGlobalData.SetFloat(key, value);

    public static void SetDouble(string key, double value) => _pGlobalData.SetDouble(key, value);

    public static void SetString(string key, string value) => _pGlobalData.SetString(key, value);

    public static void SetDateTime(string key, DateTime value) => _pGlobalData.SetDateTime(key, value);

    public static void DeleteAll() => _pGlobalData.DeleteAll();

    public static void DeleteKey(string key) => _pGlobalData.DeleteKey(key);

    /// <summary>Saves "global", then every created group in creation order.</summary>
    public static void Save()
    {
        CheckInitialized();
        _globalData!.Save();
        foreach (var group in _extGroups!.Values.ToArray())
        {
            group.Save();
        }
    }

    /// <summary>
    /// Creates a group whose keys are stored as id + "_" + key, loading its key list from the default backend (then from
    /// <paramref name="nonDefaultBackend"/> if given). An id already in use gives the existing group (logged).
    /// </summary>
    public static ISaveDataGroup CreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend = null)
    {
        ArgumentNullException.ThrowIfNull(groupID);
        CheckInitialized();
        Log.Message(LOG_TAG + "CreateSaveDataGroup: " + groupID);
        if (_extGroups!.TryGetValue(groupID, out var existing))
        {
            Log.Error(LOG_TAG + "CreateSaveDataGroup: Group already exists:" + groupID);
            return existing;
        }
        var group = new SaveDataGroup(groupID, true, _defaultBackend);
        if (nonDefaultBackend != null)
        {
            group.SetBackend(nonDefaultBackend);
        }
        _extGroups.Add(groupID, group);
        return group;
    }

    /// <summary>Deletes every unlocked key of the group, forgets the group and marks it deleted.</summary>
    public static void DeleteSaveDataGroup(string groupID)
    {
        ArgumentNullException.ThrowIfNull(groupID);
        CheckInitialized();
        Log.Message(LOG_TAG + "DeleteSaveDataGroup: " + groupID);
        if (!_extGroups!.TryGetValue(groupID, out var group))
        {
            return;
        }
        group.DeleteAll();
        _extGroups.Remove(groupID);
        group._pIsDeleted = true;
    }

    /// <summary>Builds the state on first use, and again when the current engine is another one than the state was built for.</summary>
    private static void CheckInitialized()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine runs on this thread: save data lives in the current engine's preference store.");
        if (_engine == engine && _globalData != null)
        {
            return;
        }
        ResetState();
        _engine = engine;
        _settings = engine.Resources.Load<ISaveDataFacadeSettings>(SETTINGS_RESOURCE_NAME);
        _defaultBackend = _settings?._pDefaultBackend;
        _defaultBackend ??= new PlayerPrefsFacade.SaveDataHandler();
        Log.Message(LOG_TAG + "SetDefaultBackend: " + _defaultBackend._pSaveDataBackendId);
        _globalData = new SaveDataGroup(GLOBAL_GROUP_ID, false, _defaultBackend);
        _extGroups = new OrderedDictionary<string, SaveDataGroup>(StringComparer.Ordinal);
        _debugMenu = new RootDebugMenu();
        VelmoDebugMenuManager.RegisterRootDebugMenu(_debugMenu);
    }

    /// <summary>The root page: one button per group ("global" first), each opening a fresh page of that group.</summary>
    private sealed class RootDebugMenu : VelmoDebugMenu
    {
        public RootDebugMenu()
            : base(DEBUG_MENU_NAME)
        {
        }

        public override void OnPreShow()
        {
            RemoveAllButtons();
            AddButton(new VelmoDebugMenuButton(this, _pGlobalData.CreateDebugMenu()));
            foreach (var group in _pGroups.Values)
            {
                AddButton(new VelmoDebugMenuButton(this, group.CreateDebugMenu()));
            }
        }
    }
}
