using System.Collections;

namespace VelmoEngine;

/// <summary>
/// A fixed-capacity pool of plain objects with a free and an active list: allocation and freeing move list nodes in
/// constant time and never create or dispose of items; only changing <see cref="Size"/> does.
/// </summary>
public class ObjectPool<T> where T : class
{
    /// <summary>Creates a new item when the pool grows.</summary>
    public delegate T? DInternalAlloc();

    /// <summary>Disposes of an item when the pool shrinks.</summary>
    public delegate void DInternalFree(T obj);

    /// <summary>Items ready to be allocated; allocation takes the first.</summary>
    protected readonly LinkedList<T> _freeList = new();

    /// <summary>Allocated items, oldest first.</summary>
    protected readonly LinkedList<T> _activeList = new();

    private readonly DInternalAlloc _internalAlloc;
    private readonly DInternalFree _internalFree;

    /// <summary>Creates a pool of <paramref name="size"/> items from the allocation callback (null gives null items; a null free callback does nothing).</summary>
    public ObjectPool(int size, DInternalAlloc? internalAllocFn, DInternalFree? internalFreeFn)
    {
        _internalAlloc = internalAllocFn ?? (static () => null);
        _internalFree = internalFreeFn ?? (static _ => { });
        Size = size;
    }

    /// <summary>Number of items the pool holds, free and active; growing creates items, shrinking disposes of free ones first, then the newest active ones.</summary>
    public int Size
    {
        get => _freeList.Count + _activeList.Count;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A pool's size is 0 or more.");
            }
            var change = value - Size;
            for (; change > 0; change--)
            {
                var obj = _internalAlloc();
                _freeList.AddLast(InitListNode(obj!));
            }
            for (; change < 0 && _freeList.Last is { } last; change++)
            {
                _freeList.RemoveLast();
                _internalFree(last.Value);
            }
            for (; change < 0 && _activeList.Last is { } last; change++)
            {
                _activeList.RemoveLast();
                _internalFree(last.Value);
            }
        }
    }

    /// <summary>Number of free items.</summary>
    public int FreeCount => _freeList.Count;

    /// <summary>Number of allocated items.</summary>
    public int ActiveCount => _activeList.Count;

    /// <summary>The allocated items, oldest first; owned by the pool, read it only.</summary>
    public LinkedList<T> ActiveList => _activeList;

    /// <summary>The allocated items, oldest first, walked lazily; freeing the current item during the walk is safe.</summary>
    public ActiveEnumerable ActiveObjects => new(_activeList);

    /// <summary>Takes the first free item and makes it the newest active one; null when none is free.</summary>
    public T? Allocate()
    {
        var node = _freeList.First;
        if (node == null)
        {
            return null;
        }
        _freeList.Remove(node);
        _activeList.AddLast(node);
        return node.Value;
    }

    /// <summary>Moves an active item to the end of the free list; nothing for null or an item that is not active.</summary>
    public void Free(T? obj)
    {
        if (obj == null)
        {
            return;
        }
        var node = GetActiveListNode(obj);
        if (node == null || node.List != _activeList)
        {
            return;
        }
        _activeList.Remove(node);
        _freeList.AddLast(node);
    }

    /// <summary>Frees the oldest active items, <paramref name="count"/> of them or until none is left.</summary>
    public void FreeOldest(int count)
    {
        for (; count > 0 && _activeList.First is { } node; count--)
        {
            FreeNode(node);
        }
    }

    /// <summary>Frees every active item the predicate picks; the predicate may free items itself.</summary>
    public void FreeSome(Predicate<T> wantFreePred)
    {
        if (wantFreePred == null)
        {
            return;
        }
        foreach (var obj in ActiveObjects)
        {
            if (wantFreePred(obj))
            {
                Free(obj);
            }
        }
    }

    /// <summary>Frees every active item, oldest first.</summary>
    public void FreeAll()
    {
        while (_activeList.First is { } node)
        {
            FreeNode(node);
        }
    }

    /// <summary>Makes the list node of a new item; the base creates a fresh node.</summary>
    protected virtual LinkedListNode<T> InitListNode(T obj) => new(obj);

    /// <summary>The item's node in the active list, or null; the base searches the list for the first node holding the item.</summary>
    protected virtual LinkedListNode<T>? GetActiveListNode(T obj)
    {
        for (var node = _activeList.First; node != null; node = node.Next)
        {
            if (ReferenceEquals(node.Value, obj))
            {
                return node;
            }
        }
        return null;
    }

    private void FreeNode(LinkedListNode<T> node)
    {
        _activeList.Remove(node);
        _freeList.AddLast(node);
    }

    /// <summary>The allocated items, oldest first, without allocating.</summary>
    public readonly struct ActiveEnumerable : IEnumerable<T>
    {
        private readonly LinkedList<T> _list;

        internal ActiveEnumerable(LinkedList<T> list) => _list = list;

        public ActiveEnumerator GetEnumerator() => new(_list);

        IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Walks the active list, remembering the node after the current one: if the current item is freed meanwhile the
    /// walk goes on from there; if that one was freed too, from the current node when it is still active.
    /// </summary>
    public struct ActiveEnumerator : IEnumerator<T>
    {
        private readonly LinkedList<T> _list;
        private LinkedListNode<T>? _current;
        private LinkedListNode<T>? _next;
        private bool _started;

        internal ActiveEnumerator(LinkedList<T> list)
        {
            _list = list;
            _current = null;
            _next = null;
            _started = false;
        }

        public readonly T Current => _current!.Value;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            LinkedListNode<T>? node;
            if (!_started)
            {
                _started = true;
                node = _list.First;
            }
            else if (_next != null && _next.List == _list)
            {
                node = _next;
            }
            else if (_current != null && _current.List == _list)
            {
                node = _current.Next;
            }
            else
            {
                node = null;
            }
            _current = node;
            _next = node?.Next;
            return node != null;
        }

        public void Reset()
        {
            _current = null;
            _next = null;
            _started = false;
        }

        public readonly void Dispose()
        {
        }
    }
}
