namespace VelmoEngine.SaveData;

public partial class SaveDataGroup
{
    /// <summary>A new debug page of this group.</summary>
    public VelmoDebugMenu CreateDebugMenu() => new DebugMenu(this);

    /// <summary>
    /// The debug page of a group, titled with its id: the group's entries as text, "Save", "Delete All" (which leaves the
    /// group locked against game writes for the rest of the run) and one button per key opening that key's page.
    /// </summary>
    public class DebugMenu : VelmoDebugMenu
    {
        private readonly SaveDataGroup _group;

        public DebugMenu(SaveDataGroup group)
            : base((group ?? throw new ArgumentNullException(nameof(group)))._groupId)
        {
            _group = group;
        }

        /// <summary>The group shown.</summary>
        public SaveDataGroup _pGroup => _group;

        /// <summary>Rebuilds the text source and the buttons before every showing.</summary>
        public override void OnPreShow()
        {
            RemoveAllButtons();
            AddInfoTextFunction(_group.Serialize, true);
            AddButton(new VelmoDebugMenuButton(this, "Save", _group.Save));
            AddButton(new VelmoDebugMenuButton(this, "Delete All", DeleteAll));
            foreach (var keyData in _group._keyDataList.ToArray())
            {
                AddButton(new VelmoDebugMenuButton(this, new DebugMenu_Key(_group, keyData)));
            }
        }

        private void DeleteAll()
        {
            _group._isDebugLocked = false;
            _group.DeleteAll();
            _group._isDebugLocked = true;
        }
    }

    /// <summary>
    /// The debug page of one key, titled with the key: its entry text, an editable value text with "Set" and "Cancel",
    /// and the buttons "Delete" and a lock toggle. An edited key is locked against game writes.
    /// </summary>
    public class DebugMenu_Key : VelmoDebugMenu
    {
        public const string SET_BUTTON_TEXT = "Set";
        public const string CANCEL_BUTTON_TEXT = "Cancel";
        public const string DELETE_BUTTON_TEXT = "Delete";
        public const string LOCK_BUTTON_TEXT = "Lock";
        public const string UNLOCK_BUTTON_TEXT = "Unlock";

        private readonly SaveDataGroup _group;
        private readonly KeyData _keyData;
        private string _entryText = "";
        private string _fieldText = "";

        public DebugMenu_Key(SaveDataGroup group, KeyData keyData)
            : base((keyData ?? throw new ArgumentNullException(nameof(keyData)))._key)
        {
            ArgumentNullException.ThrowIfNull(group);
            _group = group;
            _keyData = keyData;
            AddButton(new VelmoDebugMenuButton(this, DELETE_BUTTON_TEXT, Delete));
            AddButton(new VelmoDebugMenuButton(this, () => _keyData._isDebugLocked ? UNLOCK_BUTTON_TEXT : LOCK_BUTTON_TEXT, ToggleLock));
        }

        /// <summary>The key shown.</summary>
        public KeyData _pKeyData => _keyData;

        /// <summary>The entry text, key|type|value, as last refreshed.</summary>
        public string _pEntryText => _entryText;

        /// <summary>The editable value text.</summary>
        public string _pFieldText
        {
            get => _fieldText;
            set => _fieldText = value ?? "";
        }

        /// <summary>Refreshes the entry text and resets the field before every showing.</summary>
        public override void OnPreShow()
        {
            RefreshEntryText();
            Cancel();
        }

        /// <summary>Stores the field's text as the key's value, then locks the key (whether or not the text parsed).</summary>
        public void Set()
        {
            var row = GetValueTypeData(_keyData._valueType);
            if (row == null)
            {
                return;
            }
            _keyData._isDebugLocked = false;
            _group.SetValue(_keyData._key, _fieldText, row);
            _keyData._isDebugLocked = true;
            RefreshEntryText();
        }

        /// <summary>Puts the field back to the current value text.</summary>
        public void Cancel()
        {
            var row = GetValueTypeData(_keyData._valueType);
            _fieldText = (row == null ? null : _group.GetValue(_keyData._key, row)) ?? "";
        }

        /// <summary>Deletes the stored value but keeps the key listed (now last), locked.</summary>
        public void Delete()
        {
            _keyData._isDebugLocked = false;
            _group.BeginKeyListChange();
            _group.DeleteKey(_keyData._key);
            // A refused delete (group locked) leaves the key listed; adding it again would list it twice.
            if (!_group._keyDataDict.ContainsKey(_keyData._key))
            {
                _group.AddKeyData(_keyData);
            }
            _group.EndKeyListChange();
            _keyData._isDebugLocked = true;
            RefreshEntryText();
        }

        private void ToggleLock() => _keyData._isDebugLocked = !_keyData._isDebugLocked;

        private void RefreshEntryText() => _entryText = _group.SerializeEntry(_keyData._key) ?? "";
    }
}
