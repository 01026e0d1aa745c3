/*
 * Runs the typed calls of a named save data group through its interface, both while the group is
 * live and after its deletion, and edits values of each type as the debug page does. Two tables
 * hold one row per case, with the calls as delegates, so that one test body serves them all. A
 * named group shares the preference store with the global data and is kept apart by a key prefix,
 * so the tests compare both sides. The scope in memory is made anew for each test because the save
 * data facade is static.
 */
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence.SaveData;

/// <summary>Every typed member of a live named group through <see cref="ISaveDataGroup"/>, and the debug-page edits of each type.</summary>
[Collection(PersistenceScope.Collection)]
public sealed class SaveDataGroupInterfaceTests : IDisposable
{
    private readonly PersistenceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private PreferenceStore Store => _scope.Store;

    /// <summary>Per type: a write of a value that is not the type's default, a read with another default, the value, that default.</summary>
    public static TheoryData<string, Action<ISaveDataGroup>, Func<ISaveDataGroup, object?>, object, object?> TypedCalls => new()
    {
        { "BOOL", g => g.SetBool("k", true), g => g.GetBool("k", false), true, false },
        { "INT", g => g.SetInt("k", 7), g => g.GetInt("k", -1), 7, -1 },
        { "LONG", g => g.SetLong("k", 1L << 40), g => g.GetLong("k", -1), 1L << 40, -1L },
        { "ULONG", g => g.SetULong("k", ulong.MaxValue), g => g.GetULong("k", 1), ulong.MaxValue, 1UL },
        { "FLOAT", g => g.SetFloat("k", 2.5f), g => g.GetFloat("k", -1), 2.5f, -1f },
        { "DOUBLE", g => g.SetDouble("k", 0.1), g => g.GetDouble("k", -1), 0.1, -1.0 },
        { "STRING", g => g.SetString("k", "Ada"), g => g.GetString("k", "none"), "Ada", "none" },
        { "DATE_TIME", g => g.SetDateTime("k", new DateTime(2026, 5, 6, 7, 8, 9)), g => g.GetDateTime("k", DateTime.MaxValue), new DateTime(2026, 5, 6, 7, 8, 9), DateTime.MaxValue },
    };

    /// <summary>
    /// The first read must give the row's own default, which differs from the type's zero value in
    /// most rows, so a hard-coded zero would be noticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedCalls))]
    public void ALiveGroupStoresEveryTypeUnderItsPrefix(string type, Action<ISaveDataGroup> set, Func<ISaveDataGroup, object?> get, object value, object? fallback)
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        Assert.Equal(fallback, get(shop));
        set(shop);

        Assert.Equal(value, get(shop));
        Assert.True(shop.HasKey("k"));
        // The registered type is looked up through the concrete class, as the interface is used
        // here only for the typed calls.
        Assert.Equal(type, SaveDataGroup.GetValueTypeData(((SaveDataGroup)shop).FindKeyData("k")!._valueType)!._serializedTypeId);
        // The group "shop" stores "k" as "shop_k". The global data has no prefix and would look
        // for plain "k", so it doesn't see the value.
        Assert.True(Store.HasKey("shop_k"));
        Assert.False(SaveDataFacade.HasKey("k"));
        Assert.Empty(_scope.Errors);
    }

    /// <summary>
    /// A caller may keep a group after its deletion. Its calls must then log an error and return
    /// the caller's default, without touching the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedCalls))]
    public void ADeletedGroupRefusesEveryType(string type, Action<ISaveDataGroup> set, Func<ISaveDataGroup, object?> get, object value, object? fallback)
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        SaveDataFacade.DeleteSaveDataGroup("shop");
        // Cleared so that only the calls below are counted: one write and two reads make exactly
        // three errors.
        _scope.Log.Clear();

        set(shop);
        Assert.NotEqual(value, get(shop));
        Assert.Equal(fallback, get(shop));
        Assert.Equal(Enumerable.Repeat("[SaveDataGroup(shop)] Group has been deleted: shop", 3), _scope.Errors);
        // Nothing was written before the deletion, so even the tracking document ppkd is missing
        // here.
        Assert.Empty(Store.Keys);
        Assert.False(Store.HasKey("shop_k"), type);
    }

    [Fact]
    public void DeleteKeyDeleteAllAndSaveReachALiveGroup()
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        shop.SetInt("GOLD", 250);
        shop.SetString("NAME", "Ada");
        shop.SetBool("VIP", true);
        SaveDataFacade.SetInt("GOLD", 5);

        shop.DeleteKey("VIP");
        Assert.False(Store.HasKey("shop_VIP"));
        // VIP has left the list, and the others keep their order. The list key stands second
        // because it registers itself after the first key.
        Assert.Equal("GOLD:INT;SDGKLK:STRING;NAME:STRING", Store.GetString("shop_SDGKLK"));

        var preSaves = 0;
        ((SaveDataGroup)shop)._OnPreSave += () => preSaves++;
        // The store must have unsaved changes first, or the check after Save would prove nothing.
        Assert.True(Store.IsDirty);
        shop.Save();
        Assert.Equal(1, preSaves);
        Assert.False(Store.IsDirty);

        shop.DeleteAll();
        // Both remaining keys belong to the global data, whose GOLD has the same name as the
        // group's. They are sorted so that store order doesn't matter, and ppkd is left out as
        // mere tracking.
        Assert.Equal(new[] { "GOLD", "SDGKLK" }, Store.Keys.Where(k => k != "ppkd").Order(StringComparer.Ordinal));
        Assert.False(shop.HasKey("GOLD"));
        Assert.Equal(5, SaveDataFacade.GetInt("GOLD", 0));
        Assert.Empty(_scope.Errors);
    }

    /// <summary>Per type: a first value, the debug page's text of another value, the typed read of it and that value.</summary>
    public static TheoryData<string, Action, string, Func<object?>, object> DebugEdits => new()
    {
        { "INT", () => SaveDataFacade.SetInt("k", 1), "-250", () => SaveDataFacade.GetInt("k", 0), -250 },
        { "FLOAT", () => SaveDataFacade.SetFloat("k", 1), "1.25", () => SaveDataFacade.GetFloat("k", 0), 1.25f },
        { "DOUBLE", () => SaveDataFacade.SetDouble("k", 1), "0.3333333333333333", () => SaveDataFacade.GetDouble("k", 0), 1.0 / 3 },
        { "STRING", () => SaveDataFacade.SetString("k", "a"), "a b", () => SaveDataFacade.GetString("k", null), "a b" },
        { "BOOL true", () => SaveDataFacade.SetBool("k", false), "True", () => SaveDataFacade.GetBool("k", false), true },
        { "BOOL false", () => SaveDataFacade.SetBool("k", true), "False", () => SaveDataFacade.GetBool("k", true), false },
        { "LONG", () => SaveDataFacade.SetLong("k", 1), "-9223372036854775808", () => SaveDataFacade.GetLong("k", 0), long.MinValue },
        { "ULONG", () => SaveDataFacade.SetULong("k", 1), "18446744073709551615", () => SaveDataFacade.GetULong("k", 0), ulong.MaxValue },
        { "DATE_TIME", () => SaveDataFacade.SetDateTime("k", DateTime.MinValue), "12/17/2026 16:20:13", () => SaveDataFacade.GetDateTime("k", DateTime.MaxValue), new DateTime(2026, 12, 17, 16, 20, 13) },
    };

    [Theory]
    [MemberData(nameof(DebugEdits))]
    public void ADebugEditStoresTheNewValueOfEachType(string what, Action first, string text, Func<object?> read, object edited)
    {
        // The first write registers the key with its type, and the type row found from it decides
        // how the text is parsed.
        first();
        var group = SaveDataFacade._pGlobalData;
        var row = SaveDataGroup.GetValueTypeData(group.FindKeyData("k")!._valueType)!;
        // Guards the case itself: if the first value already equalled the edited one, an edit
        // without effect would pass.
        Assert.NotEqual(edited, read());

        Assert.True(group.SetValue("k", text, row), what);
        Assert.Equal(edited, read());
        // The entry text must give back the typed text unchanged, for example "k|INT|-250", so
        // that what the page shows can be entered again.
        Assert.Equal("k|" + row._serializedTypeId + "|" + text, group.SerializeEntry("k"));
    }

    [Fact]
    public void ASaveDataValueOfAGroupReadsTheGroupsKeyOnly()
    {
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        shop.SetInt("ONLY_SHOP", 7);
        SaveDataFacade.SetInt("ONLY_GLOBAL", 8);
        var fallbacks = 0;
        // Counts its runs, which tells a stored value from a computed default.
        int Fallback()
        {
            fallbacks++;
            return 42;
        }

        var inGroup = new SaveDataValue<int>("ONLY_SHOP", shop.GetInt, shop.SetInt, Fallback, shop);
        Assert.Equal(7, inGroup._pValue);
        // The key exists in the global data only. Because the value was given its group, the
        // lookup stays within shop and the fallback supplies 42.
        var elsewhere = new SaveDataValue<int>("ONLY_GLOBAL", shop.GetInt, shop.SetInt, Fallback, shop);
        Assert.Equal(42, elsewhere._pValue);
        Assert.Equal(42, elsewhere._pValue);
        Assert.Equal(2, fallbacks);
        // Asking for the default runs the function again, taking the count from 2 to 3, and
        // doesn't reuse an earlier result.
        Assert.Equal(42, elsewhere._pDefaultValue);
        Assert.Equal(3, fallbacks);

        // Without a group the facade says whether the key is stored.
        var global = new SaveDataValue<int>("ONLY_SHOP", SaveDataFacade.GetInt, SaveDataFacade.SetInt, Fallback);
        Assert.Equal(42, global._pValue);
        // Uses the overload with a constant default: the stored 8 wins as the value, and 3 is
        // still reported as the default.
        var plain = new SaveDataValue<int>("ONLY_GLOBAL", SaveDataFacade.GetInt, SaveDataFacade.SetInt, 3);
        Assert.Equal(8, plain._pValue);
        Assert.Equal(3, plain._pDefaultValue);
    }
}
