namespace VelmoEngine;

/// <summary>An <see cref="ObjectPool{T}"/> whose items carry their own list node, so freeing takes constant time.</summary>
public class ObjectPoolFF<T> : ObjectPool<T> where T : class, IObjectPoolFFItem<T>
{
    /// <summary>Creates a pool of <paramref name="size"/> items; every item must carry a node of its own that holds it.</summary>
    public ObjectPoolFF(int size, DInternalAlloc? internalAllocFn, DInternalFree? internalFreeFn)
        : base(size, internalAllocFn, internalFreeFn)
    {
    }

    /// <summary>The item's own node.</summary>
    protected override LinkedListNode<T> InitListNode(T obj)
    {
        if (obj == null)
        {
            throw new InvalidOperationException($"The allocation callback of an ObjectPoolFF<{typeof(T).Name}> gave null; every item must carry its own list node.");
        }
        var node = obj._pObjectPoolListNode;
        if (node == null || !ReferenceEquals(node.Value, obj))
        {
            throw new InvalidOperationException($"An item of an ObjectPoolFF<{typeof(T).Name}> must carry a list node that holds the item itself.");
        }
        if (node.List != null)
        {
            throw new InvalidOperationException($"An item of an ObjectPoolFF<{typeof(T).Name}> is already in a pool's list.");
        }
        return node;
    }

    /// <summary>The item's own node; <see cref="ObjectPool{T}.Free"/> ignores it unless it is in the active list.</summary>
    protected override LinkedListNode<T>? GetActiveListNode(T obj) => obj._pObjectPoolListNode;
}
