using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence.SaveData;

[Collection(PersistenceScope.Collection)]
public sealed class SaveDataGroupTests : IDisposable
{
    private readonly PersistenceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private PreferenceStore Store => _scope.Store;

    /// <summary>The group "global" through the facade, or a named group created by it.</summary>
    private static ISaveDataGroup Group(string id) => id == "global" ? SaveDataFacade._pGlobalData : SaveDataFacade.CreateSaveDataGroup(id);

    /// <summary>
    /// The global group writes its keys bare; a named one puts its id and an underscore in front,
    /// so LCCLI in shop becomes shop_LCCLI.
    /// </summary>
    private static string Prefix(string id) => id == "global" ? "" : id + "_";

    [Theory]
    [InlineData("global")]
    [InlineData("shop")]
    public void KeyListsAreStoredNextToTheValues(string id)
    {
        var group = Group(id);
        group.SetInt("LCCLI", 3);
        Assert.Equal(3, Store.GetInt(Prefix(id) + "LCCLI"));
        // The first list doesn't name its own key yet. That key is registered by this write and so
        // appears from the next one on, in second place.
        Assert.Equal("LCCLI:INT", Store.GetString(Prefix(id) + "SDGKLK"));

        group.SetInt("GOLD", 250);
        Assert.Equal("LCCLI:INT;SDGKLK:STRING;GOLD:INT", Store.GetString(Prefix(id) + "SDGKLK"));
        // In the store the list key comes before LCCLI, so the list is written ahead of the value.
        // In memory, checked below, LCCLI comes first because its registration caused the list.
        Assert.Equal(new[] { "SDGKLK", "LCCLI", "GOLD" }.Select(k => Prefix(id) + k), Store.Keys.Where(k => k != "ppkd"));
        Assert.Equal(new[] { "LCCLI", "SDGKLK", "GOLD" }, ((SaveDataGroup)group)._pKeyDataList.Select(k => k._key));
    }

    /// <summary>
    /// Serves two tests. The names must match the methods exactly, since one test builds the
    /// expected warning from them.
    /// </summary>
    public static TheoryData<string, Action<string>> Setters => new()
    {
        { "SetBool", k => SaveDataFacade.SetBool(k, true) },
        { "SetInt", k => SaveDataFacade.SetInt(k, 1) },
        { "SetLong", k => SaveDataFacade.SetLong(k, 1) },
        { "SetULong", k => SaveDataFacade.SetULong(k, 1) },
        { "SetFloat", k => SaveDataFacade.SetFloat(k, 1) },
        { "SetDouble", k => SaveDataFacade.SetDouble(k, 1) },
        { "SetString", k => SaveDataFacade.SetString(k, "1") },
        { "SetDateTime", k => SaveDataFacade.SetDateTime(k, DateTime.MinValue) },
    };

    /// <summary>
    /// A colon parts key and type and a semicolon parts the entries, so a key with either one would
    /// tear the list apart. Reading, asking for or deleting such a key does no harm to the list and
    /// is let through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void KeysWithListSeparatorsAreRefusedBySettersOnly(string setter, Action<string> set)
    {
        foreach (var key in new[] { "a:b", "a;b" })
        {
            var e = Assert.Throws<ArgumentException>(() => set(key));
            Assert.Equal("Invalid save data key: " + key, e.Message);
        }
        Assert.Equal(7, SaveDataFacade.GetInt("a:b", 7));
        Assert.False(SaveDataFacade.HasKey("a;b"));
        SaveDataFacade.DeleteKey("a:b");
        // The refusal comes before anything is written, so there is neither a value nor a list.
        Assert.Empty(Store.Keys);
        set("ok");
        Assert.True(SaveDataFacade.HasKey("ok"), setter);
    }

    /// <summary>
    /// A key can be in the store without being listed. The first read that finds it adds it to the
    /// list; a read that finds nothing adds nothing.
    /// </summary>
    [Fact]
    public void StoredKeysThatAreNotListedAreAdoptedByReads()
    {
        Assert.Equal(5, SaveDataFacade.GetInt("X", 5));
        Assert.Empty(Store.Keys);

        SaveDataFacade.SetInt("A", 1);
        Store.SetInt("X", 42);
        Assert.Equal(42, SaveDataFacade.GetInt("X", 5));
        // The read adopts the key as UNKNOWN, even though it was asked for as an int. Only a write
        // settles the type.
        Assert.Equal("A:INT;SDGKLK:STRING;X:UNKNOWN", Store.GetString("SDGKLK"));

        // Setting the type of an adopted key does not rewrite the list.
        SaveDataFacade.SetInt("X", 43);
        Assert.Equal(SaveDataGroup.EValueType.INT, SaveDataFacade._pGlobalData.FindKeyData("X")!._valueType);
        Assert.Equal("A:INT;SDGKLK:STRING;X:UNKNOWN", Store.GetString("SDGKLK"));
        Assert.Equal(43, Store.GetInt("X"));
    }

    /// <summary>
    /// Writing another type is logged as an error but carried out. The old entry is removed and a
    /// new one appended, so GOLD goes from first place to last.
    /// </summary>
    [Fact]
    public void ATypeMismatchMovesTheKeyToTheEnd()
    {
        SaveDataFacade.SetInt("GOLD", 250);
        SaveDataFacade.SetInt("LCCLI", 2);
        SaveDataFacade.SetFloat("GOLD", 2.5f);
        Assert.Contains("[SaveDataGroup(global)] EnsureKeyData: Value type mismatch for key: GOLD(INT != FLOAT)", _scope.Errors);
        Assert.Equal("SDGKLK:STRING;LCCLI:INT;GOLD:FLOAT", Store.GetString("SDGKLK"));
        Assert.Equal(2.5f, SaveDataFacade.GetFloat("GOLD", 0));
        // The stored entry changes kind along with the list, so the next typed read finds what it
        // expects.
        Assert.Equal(PreferenceKind.Float, Store.KindOf("GOLD"));
    }

    [Fact]
    public void ListedKeysWhoseValueIsGoneAreDroppedAtStart()
    {
        SaveDataFacade.SetInt("LCCLI", 1);
        SaveDataFacade.SetInt("GOLD", 2);
        // Removes the value directly in the store, leaving the list with a key that no longer
        // exists.
        Store.DeleteKey("LCCLI");
        SaveDataFacade.ResetState();

        Assert.False(SaveDataFacade.HasKey("LCCLI"));
        Assert.Equal("SDGKLK:STRING;GOLD:INT", Store.GetString("SDGKLK"));
        // The number is the position in the list: LCCLI was registered first and is removed at 0.
        Assert.Contains("[SaveDataGroup(global)] RemoveKeyData: LCCLI @ 0", _scope.Log.At(LogLevel.Message));
        Assert.Equal(2, SaveDataFacade.GetInt("GOLD", 0));
    }

    /// <summary>
    /// Each row has the stored list, the list expected after LCCLI has been read, and the exact
    /// errors. In the last row ";;LCCLI:INT;" splits into four pieces of which three are empty,
    /// hence the 3 in its message.
    /// </summary>
    public static TheoryData<string, string, string, string[]> DamagedKeyLists => new()
    {
        { "piece without a type", "LCCLI:INT;GOLD", "LCCLI:INT",
            new[] { "[SaveDataGroup(global)] DeserializeKeyList: Skipped 1 damaged piece(s) without a type in the stored key list [LCCLI:INT;GOLD]; their keys are adopted again when read" } },
        { "no separator at all", "LCCLI", "LCCLI:UNKNOWN",
            new[] { "[SaveDataGroup(global)] DeserializeKeyList: Skipped 1 damaged piece(s) without a type in the stored key list [LCCLI]; their keys are adopted again when read" } },
        { "unknown type name", "LCCLI:INT;GOLD:GOLDEN", "LCCLI:INT",
            new[] { "[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: GOLDEN" } },
        { "type written as null", "GOLD:null;LCCLI:INT", "LCCLI:INT",
            new[] { "[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: null" } },
        { "type in the wrong case", "LCCLI:int;GOLD:INT", "GOLD:INT;SDGKLK:STRING;LCCLI:UNKNOWN",
            new[] { "[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: int" } },
        { "empty pieces", ";;LCCLI:INT;", "LCCLI:INT",
            new[] { "[SaveDataGroup(global)] DeserializeKeyList: Skipped 3 damaged piece(s) without a type in the stored key list [;;LCCLI:INT;]; their keys are adopted again when read" } },
    };

    [Theory]
    [MemberData(nameof(DamagedKeyLists))]
    public void ADamagedKeyListIsLoggedAndLosesNoValue(string what, string storedList, string rewritten, string[] errors)
    {
        // The values and the broken list go into the raw store before any facade call, so the
        // first read is what loads them.
        Store.SetInt("LCCLI", 4);
        Store.SetInt("GOLD", 250);
        Store.SetString("SDGKLK", storedList);

        Assert.Equal(4, SaveDataFacade.GetInt("LCCLI", 0));
        Assert.Equal(errors, _scope.Errors);
        // The first list written after a load leaves out the list key itself, as every first list does.
        Assert.Equal(rewritten, Store.GetString("SDGKLK"));
        // Where the damage cost GOLD its entry, this read adopts it again; the check below
        // therefore accepts any type after the name.
        Assert.Equal(250, SaveDataFacade.GetInt("GOLD", 0));
        Assert.Contains("GOLD:", Store.GetString("SDGKLK"));
        Assert.True(Store.HasKey("GOLD"), what);
        Assert.Equal(250, Store.GetInt("GOLD"));
    }

    /// <summary>
    /// Each row plants a value and a list that disagree, or a text that can't be parsed. Kinds are
    /// not converted: the integer 12 listed as LONG gives the default and not 12.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<object>, object> WrongKinds => new()
    {
        { "INT:INT holding a string", s => { s.SetString("k", "12"); s.SetString("SDGKLK", "k:INT"); }, () => SaveDataFacade.GetInt("k", -1), -1 },
        { "LONG holding an integer", s => { s.SetInt("k", 12); s.SetString("SDGKLK", "k:LONG"); }, () => SaveDataFacade.GetLong("k", -1), -1L },
        { "DOUBLE holding a float", s => { s.SetFloat("k", 1.5f); s.SetString("SDGKLK", "k:DOUBLE"); }, () => SaveDataFacade.GetDouble("k", -1), -1.0 },
        { "DATE_TIME holding bad text", s => { s.SetString("k", "soon"); s.SetString("SDGKLK", "k:DATE_TIME"); }, () => SaveDataFacade.GetDateTime("k", DateTime.MaxValue), DateTime.MaxValue },
        { "STRING holding an integer", s => { s.SetInt("k", 3); s.SetString("SDGKLK", "k:STRING"); }, () => SaveDataFacade.GetString("k", "d")!, "d" },
        { "BOOL holding a string", s => { s.SetString("k", "true"); s.SetString("SDGKLK", "k:BOOL"); }, () => SaveDataFacade.GetBool("k", true), true },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void AValueOfTheWrongKindReadsAsTheDefaultAndStaysStored(string what, Action<PreferenceStore> arrange, Func<object> read, object expected)
    {
        arrange(Store);
        // Taken straight from the store, before the read below loads the list.
        var before = _scope.Entries();
        Assert.Equal(expected, read());
        // The mismatch doesn't unregister the key, so a later write can still repair the value.
        Assert.True(SaveDataFacade.HasKey("k"), what);
        // Loading the list starts tracking it in the preference store's document; nothing else changes.
        Assert.Equal(before, _scope.Entries().Where(e => !e.StartsWith("ppkd=", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A lock set from the debug side shields a key from the game: setting and deleting it only log
    /// a warning, and the old value remains readable.
    /// </summary>
    [Fact]
    public void LockedKeysRefuseGameWritesButStayRegistered()
    {
        SaveDataFacade.SetInt("GOLD", 250);
        var gold = SaveDataFacade._pGlobalData.FindKeyData("GOLD")!;
        gold._isDebugLocked = true;

        SaveDataFacade.SetInt("GOLD", 1);
        SaveDataFacade.DeleteKey("GOLD");
        Assert.Equal(250, SaveDataFacade.GetInt("GOLD", 0));
        Assert.Equal(new[] { "[SaveDataGroup(global)] SetInt( GOLD ): Key debug locked", "[SaveDataGroup(global)] DeleteKey( GOLD ): Key debug locked" }, _scope.Warnings);

        // A locked key is skipped and the rest is wiped, including the stored list. GOLD therefore
        // survives in the store without a list that names it.
        SaveDataFacade.DeleteAll();
        Assert.Contains("[SaveDataGroup(global)] DeleteAll: Key debug locked: GOLD", _scope.Warnings);
        Assert.Equal(new[] { "GOLD" }, Store.Keys.Where(k => k != "ppkd"));

        // A write of another type replaces the locked entry by an unlocked one.
        SaveDataFacade.SetInt("LEVEL", 1);
        SaveDataFacade.SetFloat("GOLD", 1.5f);
        Assert.False(SaveDataFacade._pGlobalData.FindKeyData("GOLD")!._isDebugLocked);
        Assert.Equal(1.5f, SaveDataFacade.GetFloat("GOLD", 0));
    }

    /// <summary>
    /// Deleting a single group on its page also locks the whole group, so that the running game
    /// can't fill it again at once.
    /// </summary>
    [Fact]
    public void GroupDeleteAllOnTheDebugPageLocksTheGroupForTheRun()
    {
        SaveDataFacade.SetInt("LCCLI", 3);
        SaveDataFacade.SetString("NAME", "Ada");
        var stack = new DebugPageStack();
        VelmoDebugMenuManager._pNavigator = stack;
        stack.NavigateTo(SaveDataFacade._pDebugMenu);
        // The root page has one button per group, and pressing it puts that group's page on top of
        // the stack.
        SaveDataFacade._pDebugMenu.FindButtonByText("global")!.Press();
        var page = stack._pTopPage!;
        // One line per key in list order, as key, type and value. The list key is shown like any
        // other, with the list itself as its value.
        Assert.Equal("LCCLI|INT|3\nSDGKLK|STRING|LCCLI:INT;SDGKLK:STRING;NAME:STRING\nNAME|STRING|Ada\n", page._pDebugText);
        // Four fixed buttons come first, followed by one for each key.
        Assert.Equal(new[] { "...", "Refresh Info", "Save", "Delete All", "LCCLI", "SDGKLK", "NAME" }, page._pButtons.Select(b => b._pButtonText));

        page.FindButtonByText("Delete All")!.Press();
        Assert.Equal(new[] { "ppkd" }, Store.Keys);
        // The rows are walked here by hand, because the lock must be tried with all setters within
        // one run. K is a new key, so the warning comes from the group's lock and not from a
        // key's.
        foreach (var row in Setters)
        {
            var name = (string)row[0];
            ((Action<string>)row[1])("K");
            Assert.Contains("[SaveDataGroup(global)] " + name + "( K ): Group debug locked", _scope.Warnings);
        }
        SaveDataFacade.DeleteKey("K");
        SaveDataFacade.DeleteAll();
        Assert.Contains("[SaveDataGroup(global)] DeleteAll: Group debug locked", _scope.Warnings);
        // Nothing has come back, not even a key list.
        Assert.Equal(new[] { "ppkd" }, Store.Keys);
    }

    /// <summary>
    /// Pressing Set locks the key whether or not the text can be parsed. Otherwise the game could
    /// overwrite a value while it is being edited.
    /// </summary>
    [Fact]
    public void DebugSetWithBadTextLogsAndStillLocksTheKey()
    {
        SaveDataFacade.SetInt("GOLD", 250);
        var key = new SaveDataGroup.DebugMenu_Key(SaveDataFacade._pGlobalData, SaveDataFacade._pGlobalData.FindKeyData("GOLD")!);
        // Show fills the entry text and the input field from the stored value; the debug page uses
        // the field as the text to be edited.
        key.Show(0);
        Assert.Equal("GOLD|INT|250", key._pEntryText);
        Assert.Equal("250", key._pFieldText);
        // Found by position, as the button's text switches between Lock and Unlock.
        Assert.Equal("Lock", key._pButtons[2]._pButtonText);

        key._pFieldText = "abc";
        key.Set();
        Assert.Contains("[SaveDataGroup(global)] SetValue: Failed to parse value as int: abc", _scope.Errors);
        Assert.Equal(250, SaveDataFacade.GetInt("GOLD", 0));
        Assert.True(key._pKeyData._isDebugLocked);

        key._pFieldText = "300";
        // The lock applies to the game's calls only: the page itself can still change the locked
        // key, and the game's write of 1 afterwards is refused.
        key.Set();
        Assert.Equal(300, SaveDataFacade.GetInt("GOLD", 0));
        Assert.Equal("GOLD|INT|300", key._pEntryText);
        SaveDataFacade.SetInt("GOLD", 1);
        Assert.Equal(300, SaveDataFacade.GetInt("GOLD", 0));

        key._pFieldText = "999";
        // Throws away the typed 999 and puts the stored value back into the field.
        key.Cancel();
        Assert.Equal("300", key._pFieldText);

        // Shown again so that the button reflects the lock set in the meantime. Pressing it
        // releases the key, and the game's write then goes through.
        key.Show(0);
        Assert.Equal("Unlock", key._pButtons[2]._pButtonText);
        key._pButtons[2].Press();
        Assert.Equal("Lock", key._pButtons[2]._pButtonText);
        SaveDataFacade.SetInt("GOLD", 1);
        Assert.Equal(1, SaveDataFacade.GetInt("GOLD", 0));
    }

    [Fact]
    public void DebugDeleteKeepsTheKeyListedLastAndLocked()
    {
        SaveDataFacade.SetInt("GOLD", 250);
        SaveDataFacade.SetInt("LCCLI", 2);
        var writes = _scope.Log.At(LogLevel.Verbose).Count(m => m.Contains("OnKeyListChanged"));
        var key = new SaveDataGroup.DebugMenu_Key(SaveDataFacade._pGlobalData, SaveDataFacade._pGlobalData.FindKeyData("GOLD")!);
        key.FindButtonByText("Delete")!.Press();

        Assert.False(Store.HasKey("GOLD"));
        Assert.Equal("SDGKLK:STRING;LCCLI:INT;GOLD:INT", Store.GetString("SDGKLK"));
        Assert.Equal(writes + 1, _scope.Log.At(LogLevel.Verbose).Count(m => m.Contains("OnKeyListChanged")));
        Assert.True(key._pKeyData._isDebugLocked);
        SaveDataFacade.SetInt("GOLD", 5);
        Assert.False(Store.HasKey("GOLD"));
    }

    /// <summary>
    /// Calls without a result return "done", so that they fit the same delegate as the reads. Reads
    /// are expected to return the default passed in, such as 9 and not the stored 250.
    /// </summary>
    public static TheoryData<string, Func<ISaveDataGroup, object>, object> DeletedGroupCalls => new()
    {
        { "GetInt", g => g.GetInt("GOLD", 9), 9 },
        { "HasKey", g => g.HasKey("GOLD"), false },
        { "GetString", g => g.GetString("GOLD", "d")!, "d" },
        { "GetDateTime", g => g.GetDateTime("GOLD", DateTime.MaxValue), DateTime.MaxValue },
        { "SetInt", g => { g.SetInt("GOLD", 1); return "done"; }, "done" },
        { "DeleteAll", g => { g.DeleteAll(); return "done"; }, "done" },
        { "Save", g => { g.Save(); return "done"; }, "done" },
    };

    [Theory]
    [MemberData(nameof(DeletedGroupCalls))]
    public void ADeletedGroupRefusesEveryCall(string what, Func<ISaveDataGroup, object> call, object expected)
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        shop.SetInt("GOLD", 250);
        SaveDataFacade.DeleteSaveDataGroup("shop");
        // Deleting the group took its value and its key list along; the tracking document belongs
        // to the preference facade and stays.
        Assert.Equal(new[] { "ppkd" }, Store.Keys);
        // Leaves only what the refused call logs, which must be exactly one error.
        _scope.Log.Clear();

        Assert.Equal(expected, call(shop));
        Assert.Equal(new[] { "[SaveDataGroup(shop)] Group has been deleted: shop" }, _scope.Errors);
        Assert.Equal(new[] { "ppkd" }, Store.Keys);
        Assert.False(SaveDataFacade._pGroups.ContainsKey("shop"), what);

        // The id is free again after the deletion. The new group is another object and starts
        // empty, while the old reference stays dead.
        var again = SaveDataFacade.CreateSaveDataGroup("shop");
        Assert.NotSame(shop, again);
        Assert.False(again.HasKey("GOLD"));
    }

    /// <summary>
    /// Asking for an id twice logs an error but still returns the live group. The backend given the
    /// second time is ignored, so the group keeps the default one.
    /// </summary>
    [Fact]
    public void CreatingAnExistingGroupGivesItBack()
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        Assert.Same(shop, SaveDataFacade.CreateSaveDataGroup("shop", new SaveDataBackend_PlayerPrefs()));
        Assert.Contains("[SaveDataFacade] CreateSaveDataGroup: Group already exists:shop", _scope.Errors);
        Assert.IsType<PlayerPrefsFacade.SaveDataHandler>(((SaveDataGroup)shop)._pBackend);
    }

    [Fact]
    public void AGroupReloadsItsKeysFromANewBackend()
    {
        SaveDataFacade.SetInt("GOLD", 1);
        var direct = new SaveDataBackend_PlayerPrefs();
        // Counts the earlier messages so they can be skipped. The five that follow show the order:
        // the facade passes the backend to the group, which then reads its keys anew.
        var log = _scope.Log.At(LogLevel.Message).Count();
        SaveDataFacade.SetBackend(direct);
        Assert.Equal(new[] { "[SaveDataFacade] SetBackend: PlayerPrefs", "[SaveDataGroup(global)] SetBackend: PlayerPrefs",
            "[SaveDataGroup(global)] OnBackendChanged: PlayerPrefs", "[SaveDataGroup(global)] InitKeyData",
            "[SaveDataGroup(global)] InitKeyData: GOLD:INT" }, _scope.Log.At(LogLevel.Message).Skip(log).Take(5));
        // The stored list was still the first one, "GOLD:INT"; the list key is added in memory
        // while loading.
        Assert.Equal(new[] { "GOLD", "SDGKLK" }, SaveDataFacade._pGlobalData._pKeyDataList.Select(k => k._key));

        // Writes through the untracked backend leave the tracking document alone.
        var document = Store.GetString("ppkd");
        SaveDataFacade.SetLong("BIG", 5);
        Assert.Equal(document, Store.GetString("ppkd"));

        SaveDataFacade.SetBackend(null);
        // Without a backend the group has nowhere to read from, so it returns the default 3,
        // although the store still holds 1.
        Assert.Equal(3, SaveDataFacade.GetInt("GOLD", 3));
        SaveDataFacade.SetInt("GOLD", 9);
        // The write is dropped with an error, and the value in the store is left alone.
        Assert.Contains("[SaveDataGroup(global)] SetInt( GOLD ): No backend", _scope.Errors);
        Assert.Equal(1, Store.GetInt("GOLD"));
    }

    [Fact]
    public void ASettingsResourceChoosesTheDefaultBackend()
    {
        var backend = new SaveDataBackend_PlayerPrefs();
        // Has to be registered before the first facade call, which is when the default backend is
        // chosen. Groups created later get this same object.
        _scope.Engine.Resources.Register("SaveDataFacadeSettings", new Settings(backend));
        Assert.Same(backend, SaveDataFacade._pDefaultBackend);
        Assert.Same(backend, ((SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("shop"))._pBackend);
        Assert.Contains("[SaveDataFacade] SetDefaultBackend: PlayerPrefs", _scope.Log.At(LogLevel.Message));
    }

    private sealed class Settings(ISaveDataBackend backend) : ISaveDataFacadeSettings
    {
        /// <summary>
        /// Hands out the one instance it was given, which lets the test compare by identity.
        /// </summary>
        public ISaveDataBackend? _pDefaultBackend => backend;
    }

    /// <summary>
    /// Handlers run before the flush, so values they set can still be saved. The global group's
    /// handler comes before that of the named group.
    /// </summary>
    [Fact]
    public void SaveRaisesPreSaveThenFlushesEveryGroup()
    {
        var order = new List<string>();
        SaveDataFacade._pOnPreSave += () => order.Add("global");
        var shop = (SaveDataGroup)SaveDataFacade.CreateSaveDataGroup("shop");
        shop._OnPreSave += () => order.Add("shop");
        SaveDataFacade.SetInt("GOLD", 1);
        // Makes sure there is something to flush.
        Assert.True(Store.IsDirty);
        SaveDataFacade.Save();
        Assert.Equal(new[] { "global", "shop" }, order);
        Assert.False(Store.IsDirty);
    }

    /// <summary>
    /// Each row has a write and the entry text it must give. The double uses as many digits as it
    /// takes to read back the same value.
    /// </summary>
    public static TheoryData<string, Action, string> Entries => new()
    {
        { "INT", () => SaveDataFacade.SetInt("k", -250), "k|INT|-250" },
        { "FLOAT", () => SaveDataFacade.SetFloat("k", 1.25f), "k|FLOAT|1.25" },
        { "DOUBLE", () => SaveDataFacade.SetDouble("k", 1.0 / 3), "k|DOUBLE|0.3333333333333333" },
        { "STRING", () => SaveDataFacade.SetString("k", "a b"), "k|STRING|a b" },
        { "BOOL", () => SaveDataFacade.SetBool("k", true), "k|BOOL|True" },
        { "LONG", () => SaveDataFacade.SetLong("k", long.MinValue), "k|LONG|-9223372036854775808" },
        { "ULONG", () => SaveDataFacade.SetULong("k", ulong.MaxValue), "k|ULONG|18446744073709551615" },
        { "DATE_TIME", () => SaveDataFacade.SetDateTime("k", new DateTime(2026, 12, 17, 16, 20, 13)), "k|DATE_TIME|12/17/2026 16:20:13" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EntryTextsAreInvariantAndEditable(string type, Action set, string entry)
    {
        // German formatting uses a comma for decimals and another date order, so text that
        // followed the current culture would differ from the row.
        using (new CultureScope("de-DE"))
        {
            set();
            Assert.Equal(entry, SaveDataFacade._pGlobalData.SerializeEntry("k"));

            // Writing the shown text back keeps the value.
            var group = SaveDataFacade._pGlobalData;
            var row = SaveDataGroup.GetValueTypeData(type)!;
            var before = _scope.Entries();
            // The value is the third field of the entry. Splitting works because none of the rows
            // has a bar in its value.
            Assert.True(group.SetValue("k", entry.Split('|')[2], row));
            // The entries are the same down to their kind, so an edit without a change leaves no
            // trace.
            Assert.Equal(before, _scope.Entries());
        }
    }

    /// <summary>
    /// Parsing is strict and invariant: a decimal comma, an exponent in an integer and a negative
    /// unsigned number are all refused. The last column is the type name used in the error.
    /// </summary>
    [Theory]
    [InlineData("INT", "1,5", "int")]
    [InlineData("FLOAT", "1,5", "float")]
    [InlineData("BOOL", "yes", "bool")]
    [InlineData("LONG", "1e3", "long")]
    [InlineData("ULONG", "-1", "ulong")]
    [InlineData("DOUBLE", "1.000,5", "double")]
    [InlineData("DATE_TIME", "never", "DateTime")]
    public void UnparsableEntryTextsAreRefused(string type, string text, string name)
    {
        Assert.False(SaveDataFacade._pGlobalData.SetValue("k", text, SaveDataGroup.GetValueTypeData(type)!));
        Assert.Equal(new[] { "[SaveDataGroup(global)] SetValue: Failed to parse value as " + name + ": " + text }, _scope.Errors);
        // The parse fails before the key is registered, so no value and no list appear.
        Assert.Empty(Store.Keys);
    }

    [Fact]
    public void EntriesOfKeysWithoutATypeAreLeftOut()
    {
        SaveDataFacade.SetInt("A", 1);
        Store.SetInt("X", 2);
        // Called for its side effect: asking for a stored but unlisted key adopts it as UNKNOWN.
        SaveDataFacade.HasKey("X");
        // X has no line of its own because its type gives no way to read it, but it still shows up
        // within the text of the list.
        Assert.Equal("A|INT|1\nSDGKLK|STRING|A:INT;SDGKLK:STRING;X:UNKNOWN\n", SaveDataFacade._pGlobalData.Serialize());
        Assert.Contains("[SaveDataGroup(global)] GetValue: Unexpected value type: UNKNOWN", _scope.Errors);
        // The 2 is the position of X, after A and the list key.
        Assert.Contains("[SaveDataGroup(global)] Serialize: Failed to serialize entry: 2: X", _scope.Errors);
        // A missing key gives null and a plain message, while an unknown type above is an error.
        Assert.Null(SaveDataFacade._pGlobalData.SerializeEntry("missing"));
        Assert.Contains("[SaveDataGroup(global)] SerializeEntry: Failed to find key: missing", _scope.Log.At(LogLevel.Message));
    }

    [Fact]
    public void TheRootPageListsGlobalThenEveryGroup()
    {
        SaveDataFacade.CreateSaveDataGroup("shop");
        var root = SaveDataFacade._pDebugMenu;
        Assert.Contains(root, VelmoDebugMenuManager._pRootMenus);
        Assert.Equal("SAVE DATA FACADE", root._pMenuName);
        // Showing the page builds its buttons, so a group created afterwards appears only once the
        // page is shown again. Groups stand in order of creation.
        root.Show(0);
        Assert.Equal(new[] { "...", "global", "shop" }, root._pButtons.Select(b => b._pButtonText));
        SaveDataFacade.CreateSaveDataGroup("bank");
        root.Show(0);
        Assert.Equal(new[] { "...", "global", "shop", "bank" }, root._pButtons.Select(b => b._pButtonText));
    }

    /// <summary>
    /// The wrapper writes only when the value changes. Reading the default true and assigning true
    /// again both leave the store empty.
    /// </summary>
    [Fact]
    public void SaveDataValueCachesItsValue()
    {
        var value = new SaveDataValue<bool>("SSF_INS", SaveDataFacade.GetBool, SaveDataFacade.SetBool, true);
        Assert.True(value._pValue);
        // The default counts as a cached value, even though no key is stored.
        Assert.True(value._pHasValue);
        Assert.Empty(Store.Keys);

        value._pValue = true;
        Assert.Empty(Store.Keys);
        value._pValue = false;
        Assert.Equal(0, Store.GetInt("SSF_INS", 7));

        // Copying takes the cache along. Delete sets the original back to its default, and the
        // copy keeps the false it had.
        var copy = value;
        value.Delete();
        Assert.False(Store.HasKey("SSF_INS"));
        Assert.True(value._pValue);
        Assert.False(copy._pValue);
    }

    [Fact]
    public void SaveDataValueReadsThroughItsGroup()
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        shop.SetDateTime("SSF_ACT", new DateTime(2026, 5, 6, 7, 8, 9));
        // The same key in the global data with another date, so a lookup in the wrong place would
        // show.
        SaveDataFacade.SetDateTime("SSF_ACT", new DateTime(2000, 1, 1));
        var fallback = 0;
        // Each run of the fallback gives a later date, one tick per call, which ties a result to
        // the run that made it.
        var value = new SaveDataValue<DateTime>("SSF_ACT", shop.GetDateTime, shop.SetDateTime, () => new DateTime(++fallback), shop);
        Assert.Equal(new DateTime(2026, 5, 6, 7, 8, 9), value._pValue);
        value.Delete();
        Assert.False(Store.HasKey("shop_SSF_ACT"));
        // Delete goes through the group and leaves the global key of the same name in place.
        Assert.True(Store.HasKey("SSF_ACT"));
        var read = value._pValue;
        // The deleted key makes the wrapper use its fallback; the value must be that of the latest
        // run, however many there were.
        Assert.Equal(new DateTime(fallback), read);

        // A wrapper given a starting value returns it without storing it, ahead of its default 1.
        var preset = new SaveDataValue<float>(2f, "F", SaveDataFacade.GetFloat, SaveDataFacade.SetFloat, 1f);
        Assert.Equal(2f, preset._pValue);
        Assert.False(Store.HasKey("F"));
    }

    [Fact]
    public void ANewEngineGetsStateOfItsOwn()
    {
        SaveDataFacade.SetInt("GOLD", 250);
        var firstPage = SaveDataFacade._pDebugMenu;
        // Creating a host makes its engine the current one, and the static facades then work on
        // the state belonging to that engine.
        using (var other = new HeadlessHost())
        {
            Assert.Equal(5, SaveDataFacade.GetInt("GOLD", 5));
            SaveDataFacade.SetInt("LCCLI", 1);
            Assert.Equal("LCCLI:INT", other.Engine.Prefs.GetString("SDGKLK"));
            // SDGKLK is tracked first because the key list is written before the value, and ppkd
            // follows as the document adds itself.
            Assert.Equal("{\"SDGKLK\":\"STRING\",\"ppkd\":\"STRING\",\"LCCLI\":\"INT\"}", other.Engine.Prefs.GetString("ppkd"));
            // Root pages belong to an engine as well: the first engine's page is gone from the
            // menus, and exactly one new page stands in for it.
            Assert.DoesNotContain(firstPage, VelmoDebugMenuManager._pRootMenus);
            Assert.Single(VelmoDebugMenuManager._pRootMenus, p => p._pMenuName == "SAVE DATA FACADE");
        }
        // Back on the first engine its values and list are as they were; LCCLI from the other one
        // hasn't leaked in.
        _scope.Engine.MakeCurrent();
        Assert.Equal(250, SaveDataFacade.GetInt("GOLD", 0));
        Assert.Equal("GOLD:INT", Store.GetString("SDGKLK"));
    }
}
