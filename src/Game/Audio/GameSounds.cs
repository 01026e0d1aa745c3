/// <summary>
/// The game's sounds, synthesized from fixed seeds (the same samples on every run): for each sound group its clips,
/// named after the group in lower case with a variant number ("wall_break_1") or "_loop" for loops. The clips are
/// deferred: each is made the first time it plays, or ahead of that on worker threads once prepared, and once made
/// it is shared by every engine of the process (a clip never changes).
/// </summary>
public sealed class GameSounds
{
    private static readonly Lazy<GameSounds> LazyShared = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, AudioClip[]> _groups = new(StringComparer.Ordinal);
    private readonly AudioClip[] _all;

    /// <summary>Sound groups the clips are made for, in the order of <see cref="All"/>.</summary>
    public static readonly string[] GroupNames = ["WALL_BREAK", "VOICE", "POP", "RUN", "MUSIC", "WIN", "CHEER", "BUTTON_PRESS"];

    /// <summary>A new set of the game's clips, none made yet.</summary>
    public GameSounds()
    {
        var clips = new (string Group, AudioClip Clip)[]
        {
            ("WALL_BREAK", Design("wall_break_1", 2, () => WallBreakSound.Render(0))),
            ("WALL_BREAK", Design("wall_break_2", 2, () => WallBreakSound.Render(1))),
            ("WALL_BREAK", Design("wall_break_3", 2, () => WallBreakSound.Render(2))),
            ("VOICE", Design("voice_1", 1, () => VoiceSound.Render(0))),
            ("VOICE", Design("voice_2", 1, () => VoiceSound.Render(1))),
            ("VOICE", Design("voice_3", 1, () => VoiceSound.Render(2))),
            ("POP", Design("pop_1", 1, () => PopSound.Render(0))),
            ("POP", Design("pop_2", 1, () => PopSound.Render(1))),
            ("POP", Design("pop_3", 1, () => PopSound.Render(2))),
            ("RUN", Design("run_loop", 2, RunSound.Render)),
            ("MUSIC", Design("music_loop", 2, MusicLoop.Render)),
            ("WIN", Design("win_1", 2, () => WinSound.Render(0))),
            ("WIN", Design("win_2", 2, () => WinSound.Render(1))),
            ("CHEER", Design("cheer_loop", 2, CheerSound.Render)),
            ("BUTTON_PRESS", Design("button_press_1", 1, () => ButtonSound.Render(0))),
            ("BUTTON_PRESS", Design("button_press_2", 1, () => ButtonSound.Render(1))),
        };
        _all = new AudioClip[clips.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            _all[i] = clips[i].Clip;
        }
        foreach (var group in GroupNames)
        {
            _groups[group] = Array.FindAll(clips, c => c.Group == group).Select(c => c.Clip).ToArray();
        }
    }

    /// <summary>The clips of the process, shared by every engine.</summary>
    public static GameSounds Shared => LazyShared.Value;

    /// <summary>Every clip, in the order of <see cref="GroupNames"/>.</summary>
    public IReadOnlyList<AudioClip> All => _all;

    /// <summary>The clips of a sound group; empty for a group that has none.</summary>
    public IReadOnlyList<AudioClip> ForGroup(string group) =>
        group != null && _groups.TryGetValue(group, out var clips) ? clips : Array.Empty<AudioClip>();

    /// <summary>The clip of that name, or null.</summary>
    public AudioClip? Find(string name) => Array.Find(_all, c => c.Name == name);

    /// <summary>
    /// A deferred clip of a design that writes <paramref name="channels"/> channels at the synthesis rate, cached
    /// under a key of its name and the builds of the game's and the synthesis toolkit's code.
    /// </summary>
    private static AudioClip Design(string name, int channels, Func<SampleBuffer> render) => new(name, channels, Synth.Rate, () =>
    {
        var buffer = render();
        if (buffer.Channels != channels)
        {
            throw new InvalidOperationException($"The design wrote [{buffer.Channels}] channels, not the [{channels}] it is listed with.");
        }
        return buffer.Data;
    }, SynthesisCache.DesignKey(name, channels, Synth.Rate, "", typeof(GameSounds), typeof(Synth)));
}
