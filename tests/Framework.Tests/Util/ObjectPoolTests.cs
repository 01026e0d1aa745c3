/*
 * Runs two pool classes through the same scenarios: a plain pool and one whose items carry their
 * own linked list node. A private factory builds either kind from an enum value, with callbacks
 * that number items as they are created and record the numbers as they are disposed. Since ids
 * follow creation order, the tests can state the exact order of the active list, the free list and
 * the disposals. The later tests change the pool from inside a walk or a predicate, and the last
 * one measures that steady use allocates no memory.
 */
using VelmoEngine;

namespace Framework.Tests.Util;

/// <summary>
/// A numbered item whose list node is made once, in the constructor, and holds the item itself. The
/// own-node pool demands exactly that and refuses an item whose node is null, holds something else
/// or is already in a list.
/// </summary>
public sealed class PoolItem : IObjectPoolFFItem<PoolItem>
{
    public PoolItem(int id)
    {
        Id = id;
        _pObjectPoolListNode = new LinkedListNode<PoolItem>(this);
    }

    public int Id { get; }

    public LinkedListNode<PoolItem> _pObjectPoolListNode { get; }

    public override string ToString() => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class ObjectPoolTests
{
    /// <summary>
    /// Ids in the order the free callback received them, so a test can check the sequence of
    /// disposals and not just their number.
    /// </summary>
    private readonly List<int> _disposed = new();
    /// <summary>
    /// Serves as both the next id and the count of items made. xUnit builds a new instance of the
    /// class for each test case, so ids start at 0 every time.
    /// </summary>
    private int _created;

    public enum Kind
    {
        Searching,
        OwnNode,
    }

    /// <summary>
    /// The pool calls the allocation callback for its full size on construction, so a pool of 4
    /// starts with items 0 to 3 in its free list in that order.
    /// </summary>
    private ObjectPool<PoolItem> Pool(Kind kind, int size)
    {
        ObjectPool<PoolItem>.DInternalAlloc alloc = () => new PoolItem(_created++);
        ObjectPool<PoolItem>.DInternalFree free = item => _disposed.Add(item.Id);
        return kind == Kind.OwnNode ? new ObjectPoolFF<PoolItem>(size, alloc, free) : new ObjectPool<PoolItem>(size, alloc, free);
    }

    private static int[] Ids(IEnumerable<PoolItem> items) => items.Select(i => i.Id).ToArray();

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void FixedCapacityHandsOutFreedItemsAgain(Kind kind)
    {
        var pool = Pool(kind, 2);

        var first = pool.Allocate();
        var second = pool.Allocate();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Both items are out, so an exhausted pool answers null; it neither grows nor throws.
        Assert.Null(pool.Allocate());

        pool.Free(first);
        Assert.Same(first, pool.Allocate());
        Assert.Equal(2, _created);
        // Item 0 was freed and handed out again, so it now stands behind item 1: the active list
        // is ordered by latest allocation, not by id.
        Assert.Equal(new[] { 1, 0 }, Ids(pool.ActiveList));
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void ShrinkingDisposesFreeItemsThenTheNewestActive(Kind kind)
    {
        var pool = Pool(kind, 5);
        pool.Allocate();
        pool.Allocate();
        pool.Allocate();

        // Items 0, 1 and 2 are active, 3 and 4 free. Going from 5 to 1 disposes the free ones from
        // the end (4, 3), then the active ones newest first (2, 1), so the oldest active item
        // survives.
        pool.Size = 1;

        Assert.Equal(new[] { 4, 3, 2, 1 }, _disposed);
        Assert.Equal(new[] { 0 }, Ids(pool.ActiveObjects));
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(1, pool.Size);

        pool.Size = 0;
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, _disposed);
        // Setting the size it already has must not dispose anything a second time.
        pool.Size = 0;
        Assert.Equal(5, _disposed.Count);
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void GrowingAppendsNewItemsToTheFreeList(Kind kind)
    {
        var pool = Pool(kind, 1);
        pool.Allocate();

        pool.Size = 3;

        Assert.Equal(3, _created);
        Assert.Equal(2, pool.FreeCount);
        // The items added by growing, 1 and 2, are handed out in creation order.
        Assert.Equal(1, pool.Allocate()!.Id);
        Assert.Equal(2, pool.Allocate()!.Id);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Size = -1);
    }

    /// <summary>
    /// A count above the number of active items is no error: asking for 3 with 1 active frees that
    /// one and stops. Asking for 2 of 4 frees items 0 and 1 and leaves 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(Kind.Searching, 3, 1, new int[0])]
    [InlineData(Kind.OwnNode, 3, 1, new int[0])]
    [InlineData(Kind.Searching, 2, 4, new[] { 2, 3 })]
    [InlineData(Kind.OwnNode, 0, 4, new[] { 0, 1, 2, 3 })]
    public void FreeOldestStopsWhenNothingIsActive(Kind kind, int count, int active, int[] left)
    {
        var pool = Pool(kind, 4);
        for (var i = 0; i < active; i++)
        {
            pool.Allocate();
        }

        pool.FreeOldest(count);

        Assert.Equal(left, Ids(pool.ActiveObjects));
        Assert.Equal(4 - left.Length, pool.FreeCount);
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void FreedItemsGoToTheEndOfTheFreeList(Kind kind)
    {
        var pool = Pool(kind, 4);
        var items = Enumerable.Range(0, 4).Select(_ => pool.Allocate()!).ToArray();

        // Items 2 and 0 are queued in the order they were freed. FreeAll then appends the
        // remaining active ones, 1 and 3, oldest first, which gives 2, 0, 1, 3 on reallocation.
        pool.Free(items[2]);
        pool.Free(items[0]);
        pool.FreeAll();

        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(new[] { 2, 0, 1, 3 }, Enumerable.Range(0, 4).Select(_ => pool.Allocate()!.Id));
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void FreeIgnoresAnItemThatIsNotActive(Kind kind)
    {
        var pool = Pool(kind, 4);
        var a = pool.Allocate()!;
        var b = pool.Allocate()!;
        pool.Free(a);
        var stranger = new PoolItem(99);

        // Item 0 is already free, so freeing it again must not queue it twice. If it did, or if
        // the stranger were accepted, the free count would exceed 3 and the reallocation order
        // below would differ.
        pool.Free(a);
        pool.Free(null);
        pool.Free(stranger);

        Assert.Equal(new[] { b.Id }, Ids(pool.ActiveObjects));
        Assert.Equal(3, pool.FreeCount);
        Assert.Equal(new[] { 2, 3, 0 }, Enumerable.Range(0, 3).Select(_ => pool.Allocate()!.Id));
        Assert.Null(pool.Allocate());
    }

    [Fact]
    public void OwnNodePoolIgnoresItemsStillInTheFreeListOrInAnotherPool()
    {
        var items = new List<PoolItem>();
        // The callback keeps each item it makes, which gives the test hold of items that the pool
        // has not yet handed out.
        var pool = new ObjectPoolFF<PoolItem>(3, () =>
        {
            var item = new PoolItem(items.Count);
            items.Add(item);
            return item;
        }, null);
        var other = new ObjectPoolFF<PoolItem>(1, () => new PoolItem(50), null);
        var foreign = other.Allocate()!;

        // This item's node is in a list, but in the free list. Having a list is therefore not
        // enough to count as active; the pool must tell which list it is.
        pool.Free(items[1]);
        pool.Free(foreign);

        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(3, pool.FreeCount);
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(_ => pool.Allocate()!.Id));
        // The refused call must also leave the item active in the pool that owns it.
        Assert.Same(foreign, Assert.Single(other.ActiveObjects));
    }

    /// <summary>An item whose node is whatever the test gives it.</summary>
    public sealed class LooseItem : IObjectPoolFFItem<LooseItem>
    {
        /// <summary>
        /// Settable and null at first, so a test can build the invalid nodes that PoolItem rules
        /// out.
        /// </summary>
        public LinkedListNode<LooseItem> _pObjectPoolListNode { get; set; } = null!;
    }

    [Fact]
    public void OwnNodePoolRefusesItemsWithoutTheirOwnNode()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new ObjectPoolFF<PoolItem>(1, null, null));
        Assert.Equal("The allocation callback of an ObjectPoolFF<PoolItem> gave null; every item must carry its own list node.", e.Message);
        var shared = new PoolItem(1);
        // The first slot links the shared item's node into the pool's list, so the second slot is
        // handed a node that is already linked.
        e = Assert.Throws<InvalidOperationException>(() => new ObjectPoolFF<PoolItem>(2, () => shared, null));
        Assert.Equal("An item of an ObjectPoolFF<PoolItem> is already in a pool's list.", e.Message);

        const string notItsOwn = "An item of an ObjectPoolFF<LooseItem> must carry a list node that holds the item itself.";
        e = Assert.Throws<InvalidOperationException>(() => new ObjectPoolFF<LooseItem>(1, () => new LooseItem(), null));
        Assert.Equal(notItsOwn, e.Message);
        var other = new LooseItem();
        // The node exists but holds a different item, so a pool that trusted it would hand out the
        // wrong object.
        e = Assert.Throws<InvalidOperationException>(() => new ObjectPoolFF<LooseItem>(1, () => new LooseItem { _pObjectPoolListNode = new(other) }, null));
        Assert.Equal(notItsOwn, e.Message);
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void AWalkThatHasEndedStaysEnded(Kind kind)
    {
        var pool = Pool(kind, 2);
        pool.Allocate();
        var walk = pool.ActiveObjects.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.False(walk.MoveNext());
        Assert.False(walk.MoveNext());
        // Reset takes the walk back to the start, which is the only way to go on after it has
        // ended.
        walk.Reset();
        Assert.True(walk.MoveNext());
        Assert.Equal(0, walk.Current.Id);
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void FreeSomeFreesWhatThePredicatePicks(Kind kind)
    {
        var pool = Pool(kind, 6);
        for (var i = 0; i < 6; i++)
        {
            pool.Allocate();
        }

        // A null predicate picks nothing and does not throw.
        pool.FreeSome(null!);
        Assert.Equal(6, pool.ActiveCount);
        pool.FreeSome(item => item.Id % 2 == 0);
        Assert.Equal(new[] { 1, 3, 5 }, Ids(pool.ActiveObjects));
        pool.FreeSome(_ => true);
        Assert.Equal(0, pool.ActiveCount);
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void FreeSomeToleratesThePredicateFreeingItems(Kind kind)
    {
        var pool = Pool(kind, 6);
        var items = Enumerable.Range(0, 6).Select(_ => pool.Allocate()!).ToArray();
        var asked = new List<int>();

        // While asked about item 1, the predicate frees 1 and 3. Item 3 is then no longer active
        // and is never asked about, yet the pass still reaches 4 and 5. Item 4 goes because of the
        // answer, leaving 0, 2 and 5.
        pool.FreeSome(item =>
        {
            asked.Add(item.Id);
            if (item.Id == 1)
            {
                // Frees itself and one further on before answering.
                pool.Free(items[1]);
                pool.Free(items[3]);
            }
            return item.Id == 4;
        });

        Assert.Equal(new[] { 0, 1, 2, 4, 5 }, asked);
        Assert.Equal(new[] { 0, 2, 5 }, Ids(pool.ActiveObjects));
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void ActiveObjectsToleratesFreeingTheCurrentItem(Kind kind)
    {
        var pool = Pool(kind, 5);
        for (var i = 0; i < 5; i++)
        {
            pool.Allocate();
        }
        var seen = new List<int>();

        // Freeing moves the current item to the other list, so the walk must have a way onward
        // that does not depend on the item still being active.
        foreach (var item in pool.ActiveObjects)
        {
            seen.Add(item.Id);
            if (item.Id % 2 == 1)
            {
                pool.Free(item);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen);
        Assert.Equal(new[] { 0, 2, 4 }, Ids(pool.ActiveObjects));
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void FreeSomeDuringAWalkOfTheActiveObjects(Kind kind)
    {
        var pool = Pool(kind, 6);
        for (var i = 0; i < 6; i++)
        {
            pool.Allocate();
        }
        var seen = new List<int>();

        foreach (var item in pool.ActiveObjects)
        {
            seen.Add(item.Id);
            if (item.Id == 2)
            {
                // This frees 0, 2 and 4: one already visited, the current one and one still ahead.
                // The walk must go on with 3 and skip 4.
                pool.FreeSome(x => x.Id % 2 == 0);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, seen);
        Assert.Equal(new[] { 1, 3, 5 }, Ids(pool.ActiveObjects));
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void WalkSeesItemsAllocatedDuringIt(Kind kind)
    {
        var pool = Pool(kind, 3);
        pool.Allocate();
        var seen = new List<int>();

        foreach (var item in pool.ActiveObjects)
        {
            seen.Add(item.Id);
            // Each new item joins the end of the active list, ahead of the walk. After item 2 the
            // pool of 3 is exhausted, Allocate returns null and the walk ends.
            pool.Allocate();
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen);
    }

    [Fact]
    public void PoolWithoutCallbacksHoldsEmptySlots()
    {
        var pool = new ObjectPool<object>(2, null, null);

        Assert.Equal(2, pool.Size);
        // Without an allocation callback the slots hold null. This null is therefore a slot handed
        // out, not a sign of exhaustion, and it counts as active.
        Assert.Null(pool.Allocate());
        Assert.Equal(1, pool.ActiveCount);
        pool.Size = 0;
        Assert.Equal(0, pool.Size);
    }

    [Theory]
    [InlineData(Kind.Searching)]
    [InlineData(Kind.OwnNode)]
    public void AllocateAndFreeDoNotAllocate(Kind kind)
    {
        var pool = Pool(kind, 16);
        var held = new PoolItem[16];
        // One round before the measurement keeps first-use costs out of it.
        Cycle();

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Cycle();
            }
        }));

        void Cycle()
        {
            for (var i = 0; i < held.Length; i++)
            {
                held[i] = pool.Allocate()!;
            }
            foreach (var item in pool.ActiveObjects)
            {
                _ = item.Id;
            }
            for (var i = held.Length - 1; i >= 0; i--)
            {
                pool.Free(held[i]);
            }
            // All items are back by now, so this covers the call on an empty active list.
            pool.FreeOldest(1);
        }
    }
}
