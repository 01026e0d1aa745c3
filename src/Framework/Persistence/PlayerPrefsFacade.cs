
namespace VelmoEngine;

/// <summary>
/// The tracked preference store: reads go straight to the engine's store; every write and delete also records the
/// key and its value type in a JSON document kept in the same store under "ppkd", so every preference can be listed,
/// dumped and wiped.
/// </summary>
public static partial class PlayerPrefsFacade
{
    /// <summary>Value type of a tracked key; the member names are the type texts of the tracking document.</summary>
    public enum EValueType
    {
        NULL = 0,
        STRING = 1,
        FLOAT = 2,
        INT = 3,
        BOOL = 4,
        LONG = 5,
        DOUBLE = 6,
        DATE_TIME = 7,
        ULONG = 8,
    }

    public const string LOG_TAG = "[PlayerPrefsFacade] ";
    public const string KEY_DATA_KEY = "ppkd";
    public const string DUMP_FILE_NAME = "PlayerPrefsOutput.txt";

    private static OrderedDictionary<string, EValueType>? _keyData;
    private static JobCounter? _keyDataChanges;
    private static Dictionary<string, EValueType>? _valueTypeFromStringMap;
    private static VelmoDebugMenu? _debugMenu;
    private static Engine? _engine;

    static PlayerPrefsFacade() => StaticStateReset.Register(ResetState);

    /// <summary>The tracked keys and their types, in tracking order.</summary>
    public static IReadOnlyDictionary<string, EValueType> _pKeyData
    {
        get
        {
            CheckInitialized();
            return _keyData!;
        }
    }

    /// <summary>The registered root debug page "PLAYER PREFS FACADE".</summary>
    public static VelmoDebugMenu _pDebugMenu
    {
        get
        {
            CheckInitialized();
            return _debugMenu!;
        }
    }

    /// <summary>Forgets all state, as at program start; the next use loads the tracking document again.</summary>
    public static void ResetState()
    {
        if (_debugMenu != null)
        {
            VelmoDebugMenuManager.UnregisterRootDebugMenu(_debugMenu);
        }
        _keyData = null;
        _keyDataChanges = null;
        _valueTypeFromStringMap = null;
        _debugMenu = null;
        _engine = null;
    }

    /// <summary>The type of a type text; case-sensitive, NULL for a text it does not know.</summary>
    public static EValueType ValueTypeFromString(string? typeText)
    {
        CheckInitialized();
        return typeText != null && _valueTypeFromStringMap!.TryGetValue(typeText, out var type) ? type : EValueType.NULL;
    }

    /// <summary>Builds the state on first use, and again when the current engine is another one than the state was built for.</summary>
    private static void CheckInitialized()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine runs on this thread: the preference store is the current engine's.");
        if (_engine == engine && _keyData != null)
        {
            return;
        }
        ResetState();
        _engine = engine;
        _valueTypeFromStringMap = new Dictionary<string, EValueType>(StringComparer.Ordinal);
        foreach (var type in Enum.GetValues<EValueType>())
        {
            _valueTypeFromStringMap[type.ToString()] = type;
        }
        CheckInitializeKeyData();
        _debugMenu = CreateDebugMenu();
        VelmoDebugMenuManager.RegisterRootDebugMenu(_debugMenu);
    }

    /// <summary>Loads the tracking document once; a document of the wrong shape is logged and the tracking starts empty.</summary>
    private static void CheckInitializeKeyData()
    {
        if (_keyData != null)
        {
            return;
        }
        _keyData = new OrderedDictionary<string, EValueType>(StringComparer.Ordinal);
        _keyDataChanges = new JobCounter(OnKeyDataChanged);
        var text = PlayerPrefsUtils.GetStoredString(KEY_DATA_KEY) ?? "";
        if (text.Length == 0)
        {
            return;
        }
        var json = JsonMapperLite.ToObject(text);
        if (json == null)
        {
            Log.Error(LOG_TAG + "Can not deserialize key data: failed to load json string: " + text);
            return;
        }
        if (json._pKind != JsonItemKind.Object)
        {
            Log.Error(LOG_TAG + "Can not deserialize key data: unexpected json type: type=" + json._pKind + ", json=" + text);
            return;
        }
        var loaded = new OrderedDictionary<string, EValueType>(StringComparer.Ordinal);
        foreach (var (key, value) in json._pProperties)
        {
            if (value._pKind == JsonItemKind.String)
            {
                loaded[key] = ValueTypeFromString(value.AsString);
            }
        }
        _keyData = loaded;
    }

    /// <summary>Records a written key's type; rewrites the document only when that changes the tracking.</summary>
    private static void OnSetKey(string key, EValueType valueType)
    {
        CheckInitialized();
        if (_keyData!.TryGetValue(key, out var known) && known == valueType)
        {
            return;
        }
        _keyDataChanges!.BeginJob();
        _keyData[key] = valueType;
        _keyDataChanges.EndJob();
    }

    private static void OnKeyDataChanged()
    {
        var document = SerializeKeyData();
        if (document == null)
        {
            return;
        }
        // Every change of a tracked key: detail for developers, off the terminal by default.
        Log.Verbose(LOG_TAG + "OnKeyDataChanged: " + document);
        SetString(KEY_DATA_KEY, document);
    }

    /// <summary>The tracking document: key to type text, in tracking order, without whitespace; null (logged) on failure.</summary>
    private static string? SerializeKeyData()
    {
        if (!JsonBuilder.BeginJson(true, true))
        {
            Log.Error(LOG_TAG + "Can not serialize key data: failed to begin json writing");
            return null;
        }
        try
        {
            foreach (var (key, type) in _keyData!)
            {
                JsonBuilder.WriteProperty(key, type.ToString());
            }
            return JsonBuilder.EndJson();
        }
        catch (Exception e)
        {
            JsonBuilder.AbortJson();
            Log.Error(LOG_TAG + "Can not serialize key data: failed to write json: " + e.Message);
            return null;
        }
    }
}
