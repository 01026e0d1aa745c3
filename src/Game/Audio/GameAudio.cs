/// <summary>Puts the game's sound into an engine: its mixer and its clips, found by resource name.</summary>
public static class GameAudio
{
    /// <summary>Installs the game's mixer and registers the process's game clips; nothing is synthesized here.</summary>
    public static void Install(Engine engine) => Install(engine, GameSounds.Shared);

    /// <summary>Installs the game's mixer and registers the clips of <paramref name="sounds"/>; nothing is synthesized here.</summary>
    public static void Install(Engine engine, GameSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(sounds);
        engine.InstallMixer(GameMixer.Create());
        foreach (var clip in sounds.All)
        {
            engine.RegisterClip(clip);
        }
    }
}
