/*
 * Checks the in-memory preference store: what counts as a change, what deletion leaves behind and
 * what typed access costs. Tests call Save to clear IsDirty, so that a later true can only come
 * from the step that follows. Changed is counted separately, as it tells of single changes whether
 * or not a save comes between.
 */
namespace Platform.Tests.Storage;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void FloatsCompareByBitsSoNegativeZeroIsKept()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("f", 0f);
        store.Save();
        // Zero and negative zero are equal to the == operator, but their bits differ in the sign.
        // Comparing by value would take this set for no change and lose the sign.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        store.Save();
        store.SetFloat("f", -0f);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void DeleteAllForgetsEveryEntry()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("i", 3);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "Ada");
        store.Save();

        store.DeleteAll();

        Assert.True(store.IsDirty);
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("i"));
        Assert.Null(store.KindOf("s"));
        // The fallbacks differ from the values stored before, so a leftover entry would show.
        Assert.Equal(7, store.GetInt("i", 7));
        Assert.Equal(2f, store.GetFloat("f", 2f));
        Assert.Equal("none", store.GetString("s", "none"));

        // The same value set again is a new entry.
        store.Save();
        store.SetInt("i", 3);
        Assert.True(store.IsDirty);
        Assert.Equal(["i"], store.Keys);
    }

    [Fact]
    public void KeysAreFoundAndEveryChangeIsToldAndMarked()
    {
        var store = new MemoryPreferenceStore();
        var changes = 0;
        store.Changed += () => changes++;

        store.SetString("s", "Ada");
        Assert.Equal((true, false, false, 1), (store.HasKey("s"), store.HasKey("other"), store.HasKey(null!), changes));
        Assert.Equal("", store.GetString("missing"));
        store.Save();
        store.DeleteKey(null!);
        Assert.False(store.IsDirty);
        store.DeleteKey("s");

        // One for the set and one for the delete: neither Save nor deleting a null key raises
        // Changed.
        Assert.Equal(2, changes);
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("s"));
    }

    [Fact]
    public void TypedSetsAndGetsAllocateNothing()
    {
        var store = new MemoryPreferenceStore();
        // Values change with each n, so the sets store something new instead of stopping at an
        // equal value.
        static void Churn(MemoryPreferenceStore store, int from)
        {
            for (var n = from; n < from + 1000; n++)
            {
                store.SetInt("i", n);
                store.SetFloat("f", n * 0.5f);
                _ = store.GetInt("i") + store.GetFloat("f");
            }
        }
        // The first pass pays for one-time set-up (comparers, compiled code); the later ones must be free.
        Churn(store, 0);
        var from = 0;
        Assert.Equal(0, Allocations.SteadyBytes(() => Churn(store, from += 1000)));
        // 3999 is the last n of a pass that starts at 3000, so this relies on SteadyBytes running
        // the action three times.
        Assert.Equal(3999, store.GetInt("i"));
    }
}
