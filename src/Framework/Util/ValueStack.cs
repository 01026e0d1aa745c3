namespace VelmoEngine;

/// <summary>The value stack an expression's named-token handler works on.</summary>
public interface IValueStack
{
    /// <summary>Pushes <paramref name="values"/> in order (the last ends on top).</summary>
    void PushValues(params ReadOnlySpan<float> values);

    /// <summary>
    /// Pops <paramref name="popCount"/> values into values[popCount − 1] … values[0], so values[0] is the deepest;
    /// false, changing nothing, when the stack or <paramref name="values"/> holds fewer.
    /// </summary>
    bool PopValues(int popCount, Span<float> values);
}

/// <summary>A stack of 32-bit floats that grows as needed and is reused from one evaluation to the next.</summary>
public sealed class ValueStack : IValueStack
{
    internal float[] _values;
    internal int _count;

    /// <summary>An empty stack with room for <paramref name="capacity"/> values before it grows.</summary>
    public ValueStack(int capacity = 16) => _values = new float[Math.Max(1, capacity)];

    /// <summary>How many values the stack holds.</summary>
    public int Count => _count;

    /// <summary>The value on top; the stack must not be empty.</summary>
    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public float Peek() => _count > 0 ? _values[_count - 1] : throw new InvalidOperationException("The value stack is empty: check Count before Peek.");

    /// <summary>Empties the stack, keeping its room.</summary>
    public void Clear() => _count = 0;

    public void PushValues(params ReadOnlySpan<float> values)
    {
        EnsureRoom(values.Length);
        values.CopyTo(_values.AsSpan(_count));
        _count += values.Length;
    }

    public bool PopValues(int popCount, Span<float> values)
    {
        if (popCount < 0 || popCount > _count || popCount > values.Length)
        {
            return false;
        }
        _count -= popCount;
        _values.AsSpan(_count, popCount).CopyTo(values);
        return true;
    }

    internal void EnsureRoom(int more)
    {
        if (_count + more > _values.Length)
        {
            Array.Resize(ref _values, Math.Max(_values.Length * 2, _count + more));
        }
    }
}
