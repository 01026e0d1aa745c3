namespace VelmoEngine;

/// <summary>Registers the four spawn behaviours the sound facade offers.</summary>
public static class SoundSpawnBehaviourRegistrar
{
    /// <summary>Registers, in order: base, retrigger, increase existing volume, increase pitch.</summary>
    public static void Register()
    {
        SoundSpawnBehaviourBase.Register(new SoundSpawnBehaviourBase());
        SoundSpawnBehaviourBase.Register(new SoundSpawnBehaviourRetrigger());
        SoundSpawnBehaviourBase.Register(new SoundSpawnBehaviourIncreaseExistingVolume());
        SoundSpawnBehaviourBase.Register(new SoundSpawnBehaviourIncreasePitch());
    }
}
