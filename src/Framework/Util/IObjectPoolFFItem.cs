namespace VelmoEngine;

/// <summary>An item of an <see cref="ObjectPoolFF{T}"/>: it owns the list node the pool keeps it in.</summary>
public interface IObjectPoolFFItem<T> where T : class
{
    /// <summary>The item's own list node, holding the item itself.</summary>
    LinkedListNode<T> _pObjectPoolListNode { get; }
}
