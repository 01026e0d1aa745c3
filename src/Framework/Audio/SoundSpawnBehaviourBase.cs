
namespace VelmoEngine;

/// <summary>
/// How a play request treats a group that is already sounding: make a new sound, or modify the playing one.
/// Behaviours are registered by name and chosen by passing that name to the sound facade.
/// </summary>
public class SoundSpawnBehaviourBase
{
    /// <summary>Whether a play request creates a sound or modifies the group's existing one.</summary>
    public enum CREATION_BEHAVIOUR
    {
        CREATE_NEW = 0,
        MODIFY_THEN_CREATE_IF_NONE_EXIST = 1,
        ALWAYS_MODIFY = 2,
    }

    private static Dictionary<string, SoundSpawnBehaviourBase>? _allBehaviours;

    static SoundSpawnBehaviourBase() => StaticStateReset.Register(static () => _allBehaviours = null);

    /// <summary>Every registered behaviour by name.</summary>
    public static IReadOnlyDictionary<string, SoundSpawnBehaviourBase> _pAllBehaviours => _allBehaviours ??= new(StringComparer.Ordinal);

    /// <summary>The name callers pass to choose this behaviour.</summary>
    public virtual string _pBehaviourName => nameof(SoundSpawnBehaviourBase);

    public virtual CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.CREATE_NEW;

    /// <summary>Whether a modified sound starts again from the beginning.</summary>
    public virtual bool _pRetrigger => true;

    /// <summary>Called when a sound of this behaviour starts playing.</summary>
    public virtual void OnSoundPlay(AudioSource source)
    {
    }

    /// <summary>Called when a play request modifies a sound that keeps playing.</summary>
    public virtual void OnSoundContinue(AudioSource source)
    {
    }

    /// <summary>Adds (or replaces) the behaviour under its name.</summary>
    public static void Register(SoundSpawnBehaviourBase behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _allBehaviours ??= new(StringComparer.Ordinal);
        _allBehaviours[behaviour._pBehaviourName] = behaviour;
    }

    /// <summary>The behaviour registered under <paramref name="name"/>, or null.</summary>
    public static SoundSpawnBehaviourBase? Find(string? name) =>
        name != null && _allBehaviours != null && _allBehaviours.TryGetValue(name, out var b) ? b : null;
}
