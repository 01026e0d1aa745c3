namespace Platform.Tweens;

/// <summary>
/// A handle to one running tween. It stays valid until the tween ends; after that every call on it does nothing
/// (the record it pointed to may already run another tween, which the handle never touches).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenSystem? _system;
    private readonly int _slot;
    private readonly int _generation;

    internal Tween(TweenSystem system, int slot, int generation)
    {
        _system = system;
        _slot = slot;
        _generation = generation;
    }

    /// <summary>A handle to no tween.</summary>
    public static Tween None => default;

    internal int Slot => _slot;

    internal int Generation => _generation;

    internal TweenSystem? System => _system;

    /// <summary>Whether the tween is still running (or waiting out its delay).</summary>
    public bool IsActive => _system != null && _system.IsActive(this);

    /// <summary>Sets the curve of the tween's progress.</summary>
    public Tween SetEase(Ease ease)
    {
        _system?.SetEase(this, ease);
        return this;
    }

    /// <summary>Runs the tween on unscaled time (true), so it goes on while the game's time scale is 0, or on scaled time.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        _system?.SetUnscaled(this, unscaled);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the tween starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        _system?.SetDelay(this, seconds);
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (never when it is killed or its target goes).</summary>
    public Tween OnComplete(Action callback)
    {
        _system?.AddOnComplete(this, callback);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public bool Kill(bool complete = false) => _system != null && _system.Kill(this, complete);

    /// <inheritdoc/>
    public bool Equals(Tween other) => ReferenceEquals(_system, other._system) && _slot == other._slot && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_slot, _generation);

    /// <inheritdoc/>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    /// <inheritdoc/>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
