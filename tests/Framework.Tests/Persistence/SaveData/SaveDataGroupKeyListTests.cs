/*
 * Covers the text under SDGKLK that records a group's keys and types: how it starts again after a
 * wipe, and how entries without a stored value are dropped when the list is loaded.
 */
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence.SaveData;

/// <summary>The stored key list after a wipe, at start-up and through a live named group.</summary>
[Collection(PersistenceScope.Collection)]
public sealed class SaveDataGroupKeyListTests : IDisposable
{
    private readonly PersistenceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private PreferenceStore Store => _scope.Store;

    [Fact]
    public void AfterDeleteAllTheNextWriteStartsAFreshList()
    {
        SaveDataFacade.SetInt("GOLD", 250);
        SaveDataFacade.SetString("NAME", "Ada");
        SaveDataFacade.DeleteAll();
        // The wipe removes the list key too; only the tracking document ppkd stays.
        Assert.Equal(new[] { "ppkd" }, Store.Keys);
        Assert.Empty(SaveDataFacade._pGlobalData._pKeyDataList);

        // A first list again: only the new key, then the list key from the next change on.
        SaveDataFacade.SetInt("A", 1);
        Assert.Equal("A:INT", Store.GetString("SDGKLK"));
        Assert.Equal(new[] { "A", "SDGKLK" }, SaveDataFacade._pGlobalData._pKeyDataList.Select(k => k._key));
        SaveDataFacade.SetInt("B", 2);
        Assert.Equal("A:INT;SDGKLK:STRING;B:INT", Store.GetString("SDGKLK"));
        Assert.Equal(0, SaveDataFacade.GetInt("GOLD", 0));
    }

    /// <summary>
    /// Neighbouring entries are the hard case: removing one moves the next into its place, so a
    /// loop that then steps on would miss it. The rows cover the middle, the end and all keys.
    /// </summary>
    [Theory]
    [InlineData("two around the list key", new[] { "A", "B" }, "SDGKLK:STRING;C:INT;D:INT")]
    [InlineData("last two", new[] { "C", "D" }, "A:INT;SDGKLK:STRING;B:INT")]
    [InlineData("all but the list", new[] { "A", "B", "C", "D" }, "SDGKLK:STRING")]
    public void StaleKeysNextToEachOtherAreAllDroppedAtStart(string what, string[] gone, string rewritten)
    {
        foreach (var key in new[] { "A", "B", "C", "D" })
        {
            SaveDataFacade.SetInt(key, 1);
        }
        Assert.Equal("A:INT;SDGKLK:STRING;B:INT;C:INT;D:INT", Store.GetString("SDGKLK"));
        foreach (var key in gone)
        {
            // Deletes behind the facade's back, so the stored list still names the key.
            Store.DeleteKey(key);
        }
        SaveDataFacade.ResetState();

        // This first access after the reset loads the list and cleans it.
        Assert.False(SaveDataFacade.HasKey(gone[^1]), what);
        Assert.Equal(rewritten, Store.GetString("SDGKLK"));
        Assert.Equal(rewritten.Split(';').Select(p => p.Split(':')[0]), SaveDataFacade._pGlobalData._pKeyDataList.Select(k => k._key));
    }
}
