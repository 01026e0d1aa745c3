using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.ObjectPool;
using VelmoEngine;
using ObjectPool = VelmoEngine.ObjectPool<SquadRush.Benchmarks.ObjectPoolBenchmarks.Item>;

namespace SquadRush.Benchmarks;

/// <summary>
/// Allocate-and-free cycles of the framework's pools against a general-purpose pool: each operation takes
/// <see cref="Batch"/> items and gives them back newest first, the order nested users release them in.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ObjectPoolBenchmarks
{
    private ObjectPool _pool = null!;
    private ObjectPoolFF<Item> _poolFF = null!;
    private DefaultObjectPool<Item> _general = null!;
    private Item[] _held = null!;

    /// <summary>Items held at once in one cycle.</summary>
    [Params(1, 16, 64)]
    public int Batch { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pool = new ObjectPool(Batch, static () => new Item(), null);
        _poolFF = new ObjectPoolFF<Item>(Batch, static () => new Item(), null);
        _general = new DefaultObjectPool<Item>(new DefaultPooledObjectPolicy<Item>(), Batch);
        _held = new Item[Batch];
        // Fill the general pool so that it too hands out retained items only.
        for (var i = 0; i < Batch; i++)
        {
            _held[i] = _general.Get();
        }
        for (var i = 0; i < Batch; i++)
        {
            _general.Return(_held[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public int GeneralPoolGetReturn()
    {
        var held = _held;
        for (var i = 0; i < held.Length; i++)
        {
            held[i] = _general.Get();
        }
        for (var i = held.Length - 1; i >= 0; i--)
        {
            _general.Return(held[i]);
        }
        return held.Length;
    }

    [Benchmark]
    public int ObjectPoolAllocateFree()
    {
        var held = _held;
        for (var i = 0; i < held.Length; i++)
        {
            held[i] = _pool.Allocate()!;
        }
        for (var i = held.Length - 1; i >= 0; i--)
        {
            _pool.Free(held[i]);
        }
        return held.Length;
    }

    [Benchmark]
    public int ObjectPoolFFAllocateFree()
    {
        var held = _held;
        for (var i = 0; i < held.Length; i++)
        {
            held[i] = _poolFF.Allocate()!;
        }
        for (var i = held.Length - 1; i >= 0; i--)
        {
            _poolFF.Free(held[i]);
        }
        return held.Length;
    }

    /// <summary>A pooled item that carries its own list node.</summary>
    public sealed class Item : IObjectPoolFFItem<Item>
    {
        public Item() => _pObjectPoolListNode = new LinkedListNode<Item>(this);

        public LinkedListNode<Item> _pObjectPoolListNode { get; }

        public int Value { get; set; }
    }
}
