namespace Platform.Tests.Storage;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void FloatsCompareByBitsSoNegativeZeroIsKept()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("f", 0f);
        store.Save();
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        store.Save();
        store.SetFloat("f", -0f);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void TypedSetsAndGetsAllocateNothing()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("i", 0);
        store.SetFloat("f", 0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 1; n < 1000; n++)
        {
            store.SetInt("i", n);
            store.SetFloat("f", n * 0.5f);
            _ = store.GetInt("i") + store.GetFloat("f");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
