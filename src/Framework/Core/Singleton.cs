namespace VelmoEngine;

/// <summary>A reference slot that refuses to be overwritten: set once, cleared only by the value it holds.</summary>
public struct Singleton<T> where T : class
{
    private T? _instance;

    /// <summary>The stored reference; setting a value never overwrites one, setting null clears it.</summary>
    public T? _pInstance
    {
        readonly get => _instance;
        set
        {
            if (value != null)
            {
                Set(value);
            }
            else
            {
                Unset(_instance);
            }
        }
    }

    /// <summary>Whether a reference is stored.</summary>
    public readonly bool _pExists => LiveReference.IsSet(_instance);

    /// <summary>Stores <paramref name="inst"/> unless it is null or a reference is already stored.</summary>
    public bool Set(T? inst) => Set(ref _instance, inst);

    /// <summary>Clears the slot if it holds <paramref name="inst"/>.</summary>
    public bool Unset(T? inst) => Unset(ref _instance, inst);

    /// <summary>Stores <paramref name="inst"/> in <paramref name="instanceRef"/> unless it is null or the slot is already set.</summary>
    public static bool Set(ref T? instanceRef, T? inst)
    {
        if (inst == null || LiveReference.IsSet(instanceRef))
        {
            return false;
        }
        instanceRef = inst;
        return true;
    }

    /// <summary>Clears <paramref name="instanceRef"/> if it holds <paramref name="inst"/>.</summary>
    public static bool Unset(ref T? instanceRef, T? inst)
    {
        if (inst == null || !ReferenceEquals(instanceRef, inst))
        {
            return false;
        }
        instanceRef = null;
        return true;
    }
}
