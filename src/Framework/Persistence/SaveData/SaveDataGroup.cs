
namespace VelmoEngine.SaveData;

/// <summary>
/// A named group of typed saved values. It remembers which keys it owns and of which type, and stores that key list
/// under "SDGKLK" next to the values, so it can list, dump, edit and wipe exactly its own keys. Storage is delegated
/// to a backend. Calls through <see cref="ISaveDataGroup"/> are refused once the group has been deleted.
/// </summary>
public partial class SaveDataGroup : ISaveDataGroup
{
    public const string KEY_LIST_KEY = "SDGKLK";
    public const char KEY_LIST_KEY_SEPARATOR = ';';
    public const char KEY_LIST_TYPE_SEPARATOR = ':';
    public const string S_LOG_TAG = "[SaveDataGroup] ";

    /// <summary>Writes and reads key lists: pairs key:type joined by ';', "null" for a type without a row.</summary>
    private static readonly SimpleDataSerializer s_keyListSerializer = new(KEY_LIST_KEY_SEPARATOR, KEY_LIST_TYPE_SEPARATOR, "null");

    private readonly string _groupId;
    private readonly bool _isPrefixKeys;
    private readonly string LOG_TAG;
    private ISaveDataBackend? _backend;
    private List<KeyData> _keyDataList = new();
    private Dictionary<string, KeyData> _keyDataDict = new(StringComparer.Ordinal);
    private JobCounter _keyListChanges;
    private bool _isDebugLocked;

    /// <summary>A group without a backend yet.</summary>
    public SaveDataGroup(string groupId, bool isPrefixKeys)
    {
        ArgumentNullException.ThrowIfNull(groupId);
        _groupId = groupId;
        _isPrefixKeys = isPrefixKeys;
        LOG_TAG = "[SaveDataGroup(" + groupId + ")] ";
        _keyListChanges = new JobCounter(OnKeyListChanged);
    }

    /// <summary>A group that loads its key list from the given backend at once.</summary>
    public SaveDataGroup(string groupId, bool isPrefixKeys, ISaveDataBackend? backend)
        : this(groupId, isPrefixKeys)
    {
        InitBackend(backend);
    }

    /// <summary>Raised by <see cref="Save"/> before the backend is flushed.</summary>
    public event Action? _OnPreSave;

    public string _pGroupId => _groupId;

    /// <summary>Whether full keys carry the group id and "_" as prefix.</summary>
    public bool _pIsPrefixKeys => _isPrefixKeys;

    /// <summary>Set when the group was deleted through the facade.</summary>
    public bool _pIsDeleted { get; set; }

    /// <summary>While set, every game write and delete in the group is refused (set by the debug pages only).</summary>
    public bool _pIsDebugLocked
    {
        get => _isDebugLocked;
        set => _isDebugLocked = value;
    }

    /// <summary>The backend, or null.</summary>
    public ISaveDataBackend? _pBackend => _backend;

    /// <summary>The group's per-instance log tag, "[SaveDataGroup(id)] ".</summary>
    public string _pLogTag => LOG_TAG;

    /// <summary>The owned keys in registration order.</summary>
    public IReadOnlyList<KeyData> _pKeyDataList => _keyDataList;

    /// <summary>Where the backend stores a key of this group.</summary>
    public string GetFullKey(string key) => _isPrefixKeys ? _groupId + "_" + key : key;

    /// <summary>Replaces the backend and reloads the key list from the new one; the same backend again changes nothing.</summary>
    public void SetBackend(ISaveDataBackend? backend)
    {
        Log.Message(LOG_TAG + "SetBackend: " + (backend?._pSaveDataBackendId ?? "null"));
        InitBackend(backend);
    }

    /// <summary>Sets the backend without the "SetBackend" line (a new group getting the default backend).</summary>
    internal void InitBackend(ISaveDataBackend? backend)
    {
        if (ReferenceEquals(backend, _backend))
        {
            return;
        }
        _backend = backend;
        OnBackendChanged();
    }

    private void OnBackendChanged()
    {
        Log.Message(LOG_TAG + "OnBackendChanged: " + (_backend?._pSaveDataBackendId ?? "null"));
        // Keys known under the previous backend are forgotten, not carried over.
        _keyDataList = new List<KeyData>();
        _keyDataDict = new Dictionary<string, KeyData>(StringComparer.Ordinal);
        _keyListChanges = new JobCounter(OnKeyListChanged);
        if (_backend != null)
        {
            InitKeyData();
        }
    }

    private void InitKeyData()
    {
        Log.Message(LOG_TAG + "InitKeyData");
        var text = _backend!.GetString(GetFullKey(KEY_LIST_KEY), null);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Log.Message(LOG_TAG + "InitKeyData: " + text);
        DeserializeKeyList(text);
        ValidateKeyList();
    }

    private void DeserializeKeyList(string text)
    {
        BeginKeyListChange();
        var pieces = 0;
        var pairs = 0;
        s_keyListSerializer.DeserializePairs(text, count => pieces = count, (_, key, typeText) =>
        {
            pairs++;
            var row = typeText == null ? null : GetValueTypeData(typeText);
            if (row == null)
            {
                Log.Error(LOG_TAG + "DeserializeKeyList: Failed to find value type data for deserialized value type: " + (typeText ?? "null"));
                return;
            }
            EnsureKeyData(key, row._valueType);
        });
        if (pairs < pieces)
        {
            Log.Error(LOG_TAG + "DeserializeKeyList: Skipped " + ValueText.FormatInt(pieces - pairs)
                + " damaged piece(s) without a type in the stored key list [" + text + "]; their keys are adopted again when read");
        }
        EndKeyListChange();
    }

    private void ValidateKeyList()
    {
        var removed = false;
        for (var i = 0; i < _keyDataList.Count; i++)
        {
            var k = _keyDataList[i];
            if (_backend!.HasKey(k._fullKey))
            {
                continue;
            }
            if (!removed)
            {
                removed = true;
                BeginKeyListChange();
            }
            RemoveKeyData(k._key);
            i--;
        }
        if (removed)
        {
            EndKeyListChange();
        }
    }

    /// <summary>The key's data; a key stored in the backend but not listed is adopted with type UNKNOWN.</summary>
    internal KeyData? FindKeyData(string key)
    {
        if (_keyDataDict.TryGetValue(key, out var k))
        {
            return k;
        }
        if (_backend == null)
        {
            return null;
        }
        var fullKey = GetFullKey(key);
        if (!_backend.HasKey(fullKey))
        {
            return null;
        }
        k = new KeyData(key, fullKey, EValueType.UNKNOWN);
        AddKeyData(k);
        return k;
    }

    /// <summary>
    /// The key's data with the given type: an UNKNOWN key takes the type (without a list write); a key of another
    /// type is dropped (logged) and registered anew at the end of the list.
    /// </summary>
    private KeyData EnsureKeyData(string key, EValueType valueType)
    {
        var k = FindKeyData(key);
        if (k != null)
        {
            if (k._valueType == EValueType.UNKNOWN)
            {
                k._valueType = valueType;
                return k;
            }
            if (k._valueType == valueType)
            {
                return k;
            }
            Log.Error(LOG_TAG + "EnsureKeyData: Value type mismatch for key: " + key + "(" + TypeName(k._valueType) + " != " + TypeName(valueType) + ")");
            RemoveKeyData(key);
        }
        k = new KeyData(key, GetFullKey(key), valueType);
        AddKeyData(k);
        return k;
    }

    /// <summary>Opens a batch of key-list changes; the list is written once, when the outermost batch closes.</summary>
    internal void BeginKeyListChange() => _keyListChanges.BeginJob();

    /// <summary>Closes a batch of key-list changes.</summary>
    internal void EndKeyListChange() => _keyListChanges.EndJob();

    /// <summary>Appends a key to the list (a list change).</summary>
    private void AddKeyData(KeyData keyData)
    {
        ArgumentNullException.ThrowIfNull(keyData);
        BeginKeyListChange();
        _keyDataList.Add(keyData);
        _keyDataDict[keyData._key] = keyData;
        EndKeyListChange();
    }

    private void RemoveKeyData(string key)
    {
        if (!_keyDataDict.TryGetValue(key, out var k))
        {
            return;
        }
        var index = _keyDataList.IndexOf(k);
        if (index < 0)
        {
            index = _keyDataList.Count;
        }
        Log.Message(LOG_TAG + "RemoveKeyData: " + key + " @ " + ValueText.FormatInt(index));
        BeginKeyListChange();
        _keyDataDict.Remove(key);
        if (index < _keyDataList.Count)
        {
            _keyDataList.RemoveAt(index);
        }
        EndKeyListChange();
    }

    private void RemoveAllKeyData()
    {
        Log.Message(LOG_TAG + "RemoveAllKeyData");
        if (_keyDataList.Count == 0 && _keyDataDict.Count == 0)
        {
            return;
        }
        BeginKeyListChange();
        _keyDataList.Clear();
        _keyDataDict.Clear();
        EndKeyListChange();
    }

    private void OnKeyListChanged()
    {
        var text = SerializeKeyList();
        // Every change of the key list: detail for developers, off the terminal by default.
        Log.Verbose(LOG_TAG + "OnKeyListChanged: " + text);
        if (text.Length > 0)
        {
            // Through the group's own setter: the list key is validated, lock-checked and registered like any other.
            SetString(KEY_LIST_KEY, text);
        }
    }

    private string SerializeKeyList()
    {
        var list = _keyDataList;
        return s_keyListSerializer.SerializePairs(list.Count, i => list[i]._key, i =>
        {
            var row = GetValueTypeData(list[i]._valueType);
            if (row == null)
            {
                Log.Error(LOG_TAG + "SerializeKeyList: Failed to find value type data for value type: " + TypeName(list[i]._valueType));
            }
            return row?._serializedTypeId;
        });
    }

    private static string TypeName(EValueType valueType) => GetValueTypeData(valueType)?._serializedTypeId ?? valueType.ToString();

    /// <summary>Throws for a key that holds a separator of the stored key list.</summary>
    private static void ValidateKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Contains(KEY_LIST_TYPE_SEPARATOR) || key.Contains(KEY_LIST_KEY_SEPARATOR))
        {
            throw new ArgumentException("Invalid save data key: " + key);
        }
    }
}
