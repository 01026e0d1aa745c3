/*
 * Tests the preference facade, which writes values to the engine's store and keeps a JSON document
 * beside them that maps each tracked key to the name of its type. The scope runs on a scratch
 * folder, so saved and dumped files can be read from disk. Tests write through the facade and then
 * check the raw store, the Document text or the log; a value put straight into _scope.Store is
 * stored but not tracked. The facade builds its JSON with the shared JsonBuilder, so a document
 * left open there blocks it.
 */
using System.Reflection;
using System.Text;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence;

[Collection(PersistenceScope.Collection)]
public sealed class PlayerPrefsFacadeTests : IDisposable
{
    private readonly PersistenceScope _scope;
    private readonly ScratchFolder _folder = new();

    /// <summary>
    /// The folder's initializer has run by now, so its path exists before the host opens its store
    /// there.
    /// </summary>
    public PlayerPrefsFacadeTests() => _scope = new PersistenceScope(_folder.Path);

    public void Dispose()
    {
        // A test that fails between BeginJson and EndJson would leave the static builder busy, so
        // it is freed first.
        JsonBuilder.AbortJson();
        _scope.Dispose();
        // The folder goes last, after the host that keeps its files there has been disposed.
        _folder.Dispose();
    }

    /// <summary>
    /// Read from the store and not through the facade, so looking at the document does not itself
    /// set up or track anything.
    /// </summary>
    private string Document => _scope.Store.GetString(PlayerPrefsFacade.KEY_DATA_KEY);

    /// <summary>
    /// Counts the verbose line logged when the key data changes. Tests compare the count before and
    /// after a step, not with a fixed number.
    /// </summary>
    private int DocumentWrites => _scope.Log.At(LogLevel.Verbose).Count(m => m.StartsWith("[PlayerPrefsFacade] OnKeyDataChanged: ", StringComparison.Ordinal));

    [Fact]
    public void AFirstWriteTracksTheKeyAndTheDocumentItself()
    {
        PlayerPrefsFacade.SetInt("LCCLI", 1);
        Assert.Equal(1, _scope.Store.GetInt("LCCLI"));
        // The document is a stored string like any other, so the first write tracks its key as
        // well, right behind the key that caused it.
        Assert.Equal("{\"LCCLI\":\"INT\",\"ppkd\":\"STRING\"}", Document);
        Assert.Equal(new[] { "LCCLI", "ppkd" }, _scope.Store.Keys);
    }

    [Fact]
    public void EveryWriterRecordsItsType()
    {
        PlayerPrefsFacade.SetString("s", "x");
        PlayerPrefsFacade.SetFloat("f", 1.5f);
        PlayerPrefsFacade.SetInt("i", 2);
        PlayerPrefsFacade.SetBool("b", true);
        PlayerPrefsFacade.SetLong("l", -3);
        PlayerPrefsFacade.SetULong("u", 4);
        PlayerPrefsFacade.SetDouble("d", 0.5);
        PlayerPrefsFacade.SetDateTime("t", new DateTime(2026, 1, 2, 3, 4, 5));
        PlayerPrefsFacade.SetDate("day", new DateTime(2026, 1, 2));
        // ppkd stands second because it was tracked along with the first write. SetDate has no
        // type of its own and is recorded as DATE_TIME.
        Assert.Equal("{\"s\":\"STRING\",\"ppkd\":\"STRING\",\"f\":\"FLOAT\",\"i\":\"INT\",\"b\":\"BOOL\",\"l\":\"LONG\",\"u\":\"ULONG\","
            + "\"d\":\"DOUBLE\",\"t\":\"DATE_TIME\",\"day\":\"DATE_TIME\"}", Document);
        Assert.Equal(("x", 1.5f, 2, true, -3L, 4UL, 0.5), (PlayerPrefsFacade.GetString("s"), PlayerPrefsFacade.GetFloat("f"),
            PlayerPrefsFacade.GetInt("i"), PlayerPrefsFacade.GetBool("b"), PlayerPrefsFacade.GetLong("l"), PlayerPrefsFacade.GetULong("u"),
            PlayerPrefsFacade.GetDouble("d")));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), PlayerPrefsFacade.GetDateTime("t"));
        // SetDate stores the day without a time, month first: 2 January becomes 01/02/2026.
        Assert.Equal("01/02/2026", _scope.Store.GetString("day"));
    }

    [Fact]
    public void ReadsUseTheTypesZeroDefaults()
    {
        Assert.Equal(("", 0f, 0, false, 0L, 0UL, 0d, DateTime.MinValue), (PlayerPrefsFacade.GetString("x"), PlayerPrefsFacade.GetFloat("x"),
            PlayerPrefsFacade.GetInt("x"), PlayerPrefsFacade.GetBool("x"), PlayerPrefsFacade.GetLong("x"), PlayerPrefsFacade.GetULong("x"),
            PlayerPrefsFacade.GetDouble("x"), PlayerPrefsFacade.GetDateTime("x")));
        Assert.False(PlayerPrefsFacade.HasKey("x"));
        // Reading must leave no trace: neither the missing key nor the type document is created.
        Assert.Empty(_scope.Store.Keys);
    }

    [Fact]
    public void ATypeChangeRewritesTheDocumentAndTheSameTypeDoesNot()
    {
        PlayerPrefsFacade.SetInt("k", 1);
        var writes = DocumentWrites;
        PlayerPrefsFacade.SetInt("k", 2);
        // Only the value changed, so the document is not written again. The change to a float
        // below costs exactly one write, and the key keeps its place.
        Assert.Equal(writes, DocumentWrites);
        PlayerPrefsFacade.SetFloat("k", 2.5f);
        Assert.Equal(writes + 1, DocumentWrites);
        Assert.Equal("{\"k\":\"FLOAT\",\"ppkd\":\"STRING\"}", Document);
    }

    [Fact]
    public void DeletingAnUntrackedKeyLeavesTheDocument()
    {
        PlayerPrefsFacade.SetInt("tracked", 1);
        // Written past the facade, so the document does not know this key and has nothing to drop
        // when it is deleted.
        _scope.Store.SetInt("untracked", 2);
        var before = Document;
        var writes = DocumentWrites;
        PlayerPrefsFacade.DeleteKey("untracked");
        Assert.False(_scope.Store.HasKey("untracked"));
        Assert.Equal(before, Document);
        Assert.Equal(writes, DocumentWrites);

        PlayerPrefsFacade.DeleteKey("tracked");
        Assert.Equal("{\"ppkd\":\"STRING\"}", Document);
    }

    [Fact]
    public void ATypeTextInTheWrongCaseReadsAsNull()
    {
        _scope.Store.SetInt("GOLD", 5);
        // Type names are matched by exact case, so "int" reads as NULL. The entry n holds a number
        // where a type name is expected and is left out altogether.
        _scope.Store.SetString("ppkd", "{\"GOLD\":\"int\",\"n\":3,\"ppkd\":\"STRING\"}");
        Assert.Equal(PlayerPrefsFacade.EValueType.NULL, PlayerPrefsFacade._pKeyData["GOLD"]);
        Assert.False(PlayerPrefsFacade._pKeyData.ContainsKey("n"));
        var dump = PlayerPrefsFacade.SerializePlayerPrefs(false)!;
        Assert.StartsWith("{\"ppkd\":", dump);
        // A key whose type is NULL cannot be read as any kind of value, so the dump skips it.
        Assert.DoesNotContain("\"GOLD\":", dump);

        PlayerPrefsFacade.SetInt("other", 1);
        // The next write stores the table as it was read: GOLD is now NULL in the document too,
        // and n is gone.
        Assert.Equal("{\"GOLD\":\"NULL\",\"ppkd\":\"STRING\",\"other\":\"INT\"}", Document);
    }

    /// <summary>
    /// An empty object counts as damaged because the mapper gives null for an empty root. The array
    /// root does parse and so gets a message of its own. The last row nests 70 levels, more than
    /// the 64 the mapper accepts.
    /// </summary>
    public static TheoryData<string, string> DamagedDocuments => new()
    {
        { "not json", "[PlayerPrefsFacade] Can not deserialize key data: failed to load json string: not json" },
        { "{\"a\":\"INT\"} trailing", "[PlayerPrefsFacade] Can not deserialize key data: failed to load json string: {\"a\":\"INT\"} trailing" },
        { "{}", "[PlayerPrefsFacade] Can not deserialize key data: failed to load json string: {}" },
        { "{\"a\":", "[PlayerPrefsFacade] Can not deserialize key data: failed to load json string: {\"a\":" },
        { "[\"INT\"]", "[PlayerPrefsFacade] Can not deserialize key data: unexpected json type: type=Array, json=[\"INT\"]" },
        { new string('[', 70) + new string(']', 70), "[PlayerPrefsFacade] Can not deserialize key data: failed to load json string: " + new string('[', 70) + new string(']', 70) },
    };

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void ADamagedDocumentIsLoggedAndTrackingStartsEmpty(string document, string error)
    {
        _scope.Store.SetInt("GOLD", 250);
        _scope.Store.SetString("ppkd", document);

        // Asking for the key data is what loads the document, so this has to come before the check
        // of the logged error.
        Assert.Empty(PlayerPrefsFacade._pKeyData);
        Assert.Contains(error, _scope.Errors);
        Assert.Equal(250, PlayerPrefsFacade.GetInt("GOLD"));

        PlayerPrefsFacade.SetInt("LCCLI", 2);
        // Tracking starts again with the new key alone. GOLD is no longer listed, but its value
        // stays in the store.
        Assert.Equal("{\"LCCLI\":\"INT\",\"ppkd\":\"STRING\"}", Document);
        Assert.Equal(250, _scope.Store.GetInt("GOLD"));
    }

    [Fact]
    public void ABusyBuilderSkipsTheDocumentUntilItIsFree()
    {
        PlayerPrefsFacade.SetInt("a", 1);
        // Holding the shared builder open makes each attempt of the facade to begin its own JSON
        // fail.
        JsonBuilder.BeginJson(true, false);
        PlayerPrefsFacade.SetInt("b", 2);
        Assert.Contains("[PlayerPrefsFacade] Can not serialize key data: failed to begin json writing", _scope.Errors);
        Assert.Null(PlayerPrefsFacade.SerializePlayerPrefs(true));
        Assert.Contains("[PlayerPrefsFacade] Can not get player prefs string: failed to begin json writing", _scope.Errors);
        // b is missing from the stored document but is still tracked in memory, so the write of c
        // below brings in both.
        Assert.Equal("{\"a\":\"INT\",\"ppkd\":\"STRING\"}", Document);
        JsonBuilder.EndJson();

        PlayerPrefsFacade.SetInt("c", 3);
        Assert.Equal("{\"a\":\"INT\",\"ppkd\":\"STRING\",\"b\":\"INT\",\"c\":\"INT\"}", Document);
    }

    /// <summary>A store that fails to read one key, as a broken disk or a bug in a store would.</summary>
    private sealed class FailingStore : MemoryPreferenceStore
    {
        /// <summary>
        /// Only int reads of this key throw. Writes go through, so the key can be stored and
        /// tracked before the dump stumbles over it.
        /// </summary>
        public override int GetInt(string key, int defaultValue = 0) =>
            key == "broken" ? throw new IOException("read failed") : base.GetInt(key, defaultValue);
    }

    [Fact]
    public void AFailureWhileWritingTheDumpFreesTheBuilder()
    {
        // The setter of Prefs is not public, hence the reflection. It runs before the test's first
        // facade call, so the values and the document both land in the failing store.
        typeof(Engine).GetProperty(nameof(Engine.Prefs))!.GetSetMethod(nonPublic: true)!.Invoke(_scope.Engine, [new FailingStore()]);
        PlayerPrefsFacade.SetInt("broken", 1);
        PlayerPrefsFacade.SetInt("fine", 2);

        Assert.Null(PlayerPrefsFacade.SerializePlayerPrefs(false));
        Assert.Contains("[PlayerPrefsFacade] Can not get player prefs string: failed to write json: read failed", _scope.Errors);
        // The read fails while the dump's document is open; left open, it would block each later
        // dump and document write.
        Assert.False(JsonBuilder._pIsBusy);

        PlayerPrefsFacade.DeleteKey("broken");
        // The document is dumped as a string value, so its quotes are escaped. It comes first now
        // that broken, tracked before it, is gone.
        Assert.Equal("{\"ppkd\":\"{\\\"ppkd\\\":\\\"STRING\\\",\\\"fine\\\":\\\"INT\\\"}\",\"fine\":2}", PlayerPrefsFacade.SerializePlayerPrefs(false));
    }

    [Fact]
    public void TheDumpShowsEveryTrackedValue()
    {
        // German culture writes 0,5 with a comma, which would break the JSON if the dump followed
        // the current culture.
        using var culture = new CultureScope("de-DE");
        PlayerPrefsFacade.SetFloat("f", 0.5f);
        PlayerPrefsFacade.SetInt("i", -1);
        PlayerPrefsFacade.SetBool("b", true);
        PlayerPrefsFacade.SetLong("l", long.MinValue);
        PlayerPrefsFacade.SetDouble("d", 0.1);
        PlayerPrefsFacade.SetDateTime("t", new DateTime(2026, 12, 17, 16, 20, 13));
        PlayerPrefsFacade.SetULong("u", ulong.MaxValue);
        PlayerPrefsFacade.SetString("s", "a\"b");
        // Overwrites the date's text past the facade while its type stays DATE_TIME. The dump then
        // shows DateTime.MinValue instead of failing.
        _scope.Store.SetString("t", "garbage");

        Assert.Equal("{\"f\":0.5,\"ppkd\":\"" + Document.Replace("\"", "\\\"") + "\",\"i\":-1,\"b\":true,\"l\":-9223372036854775808,\"d\":0.1,"
            + "\"t\":\"01/01/0001 00:00:00\",\"u\":18446744073709551615,\"s\":\"a\\\"b\"}", PlayerPrefsFacade.SerializePlayerPrefs(false));
        var pretty = PlayerPrefsFacade.SerializePlayerPrefs(true)!;
        Assert.StartsWith("{\n  \"f\": 0.5,\n  \"ppkd\": ", pretty);
        Assert.DoesNotContain("\r", pretty);
    }

    [Fact]
    public void TheDebugPageDumpsToTheLogAndToAFile()
    {
        PlayerPrefsFacade.SetInt("GOLD", 250);
        var page = PlayerPrefsFacade._pDebugMenu;
        Assert.Contains(page, VelmoDebugMenuManager._pRootMenus);
        Assert.Equal(new[] { "...", "Refresh Info", "DUMP TO LOG", "DUMP TO FILE", "DELETE ALL" }, page._pButtons.Select(b => b._pButtonText));

        var stack = new DebugPageStack();
        VelmoDebugMenuManager._pNavigator = stack;
        // Opening the page fills its text with the pretty dump, which is compared with a dump made
        // right after.
        stack.NavigateTo(page);
        var dump = PlayerPrefsFacade.SerializePlayerPrefs(true)!;
        Assert.Equal(dump, page._pDebugText);
        Assert.Contains("\"GOLD\": 250", dump);

        page.FindButtonByText("DUMP TO LOG")!.Press();
        var messages = _scope.Log.At(LogLevel.Message).ToList();
        // The dump is logged as a message of its own, directly after the heading.
        Assert.Equal(dump, messages[messages.IndexOf("[PlayerPrefsFacade] Player prefs:") + 1]);

        // An existing file must be replaced, not added to. Comparing bytes below also rules out a
        // byte order mark.
        File.WriteAllText(_folder.File(PlayerPrefsFacade.DUMP_FILE_NAME), "an older, longer dump that must be replaced entirely");
        page.FindButtonByText("DUMP TO FILE")!.Press();
        var path = _folder.File(PlayerPrefsFacade.DUMP_FILE_NAME);
        Assert.Equal(Encoding.UTF8.GetBytes(dump), File.ReadAllBytes(path));
        Assert.Contains("[PlayerPrefsFacade] Dumping player prefs to '" + path + "'", _scope.Log.At(LogLevel.Message));
    }

    [Fact]
    public void AFailedFileDumpIsLogged()
    {
        PlayerPrefsFacade.SetInt("GOLD", 250);
        // A folder that already has the dump's name makes writing the file fail.
        Directory.CreateDirectory(_folder.File(PlayerPrefsFacade.DUMP_FILE_NAME));
        PlayerPrefsFacade.DebugDumpPlayerPrefs();
        Assert.Contains(_scope.Errors, e => e.StartsWith("[PlayerPrefsFacade] Can not dump player prefs: failed to write file '"
            + _folder.File(PlayerPrefsFacade.DUMP_FILE_NAME) + "': ", StringComparison.Ordinal));
        Assert.Equal(250, PlayerPrefsFacade.GetInt("GOLD"));
    }

    [Fact]
    public void SaveWritesTheStoreToItsFile()
    {
        // Goes straight to the store so that the facade has not been used yet; the missing debug
        // menu below confirms it.
        _scope.Store.SetInt("GOLD", 250);
        Assert.True(_scope.Store.IsDirty);
        Assert.False(VelmoDebugMenuManager.HasRootDebugMenu("PLAYER PREFS FACADE"));

        PlayerPrefsFacade.Save();

        Assert.False(_scope.Store.IsDirty);
        Assert.Contains("\"key\": \"GOLD\"", File.ReadAllText(_folder.File("preferences.json")), StringComparison.Ordinal);
        // Saving first thing sets the facade up like any other call.
        Assert.True(VelmoDebugMenuManager.HasRootDebugMenu("PLAYER PREFS FACADE"));
    }

    [Fact]
    public void DeleteAllOnTheDebugPageWipesTheWholeStore()
    {
        SaveDataFacade.SetInt("LCCLI", 3);
        SaveDataFacade.CreateSaveDataGroup("shop").SetInt("Coins", 9);
        _scope.Store.SetFloat("sfv_0", 0.5f);
        PlayerPrefsFacade.SetBool("vibrate", true);

        PlayerPrefsFacade._pDebugMenu.FindButtonByText("DELETE ALL")!.Press();
        // Everything goes, including untracked values and those of SaveDataFacade. The facade then
        // writes its document anew, listing only itself.
        Assert.Equal(new[] { "ppkd" }, _scope.Store.Keys);
        Assert.Equal("{\"ppkd\":\"STRING\"}", Document);
        // The default of 0 shows that SaveDataFacade does not go on answering with the 3 it was
        // given.
        Assert.Equal(0, SaveDataFacade.GetInt("LCCLI", 0));
    }

    [Fact]
    public void TrackingIsReadBackFromTheStoredDocument()
    {
        PlayerPrefsFacade.SetLong("l", 5);
        PlayerPrefsFacade.SetBool("b", true);
        // Forgets the table held in memory, so the next access has to parse the stored document.
        // The key order must survive that.
        PlayerPrefsFacade.ResetState();
        Assert.Equal(new[] { "l", "ppkd", "b" }, PlayerPrefsFacade._pKeyData.Keys);
        Assert.Equal(PlayerPrefsFacade.EValueType.LONG, PlayerPrefsFacade._pKeyData["l"]);
    }

    [Fact]
    public void PlayerPrefsValueCachesAndDeletesUntracked()
    {
        var reads = 0;
        // The reader is wrapped to count its calls, which shows when the value really goes to the
        // store.
        var value = new PlayerPrefsValue<bool>("FLC_HDFL", (k, d) => { reads++; return PlayerPrefsUtils.GetBool(k, d); }, PlayerPrefsUtils.SetBool, true);
        Assert.True(value._pValue);
        // With nothing stored the default is given without calling the reader.
        Assert.Equal(0, reads);
        value._pValue = true;
        // Setting the value it already has writes nothing, so the default does not end up in the
        // store.
        Assert.False(_scope.Store.HasKey("FLC_HDFL"));
        value._pValue = false;
        // False is stored as int 0; the default of 9 tells that apart from a missing key.
        Assert.Equal(0, _scope.Store.GetInt("FLC_HDFL", 9));
        // PlayerPrefsUtils writes past the facade, so no type document appears.
        Assert.False(_scope.Store.HasKey("ppkd"));

        var copy = value;
        value.Delete();
        Assert.False(_scope.Store.HasKey("FLC_HDFL"));
        // The copy keeps its own cached false after the delete, while the deleted value falls back
        // to its default of true.
        Assert.False(copy._pValue);
        Assert.True(value._pValue);

        _scope.Store.SetInt("FLC_HDFL", 0);
        var fresh = new PlayerPrefsValue<bool>("FLC_HDFL", PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, () => true);
        // A stored value wins over the default, here one given as a function.
        Assert.False(fresh._pValue);
        var preset = new PlayerPrefsValue<bool>(true, "FLC_HDFL", PlayerPrefsUtils.GetBool, PlayerPrefsUtils.SetBool, false);
        // The leading argument is taken as the current value without asking the store, and it is
        // not written either: the stored 0 remains.
        Assert.True(preset._pValue);
        Assert.Equal(0, _scope.Store.GetInt("FLC_HDFL", 9));
    }
}
