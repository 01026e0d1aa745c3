namespace Platform.Audio.Synthesis;

/// <summary>
/// The game's sounds, synthesized in memory from fixed seeds (the same samples on every run): for each sound group
/// its clips, named after the group in lower case with a variant number ("wall_break_1") or "_loop" for loops.
/// </summary>
public sealed class SynthesizedClips
{
    private static readonly Lazy<SynthesizedClips> LazyShared = new(() => new SynthesizedClips(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, AudioClip[]> _groups = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _all = new();

    /// <summary>Sound groups the clips are made for, in the order they are made.</summary>
    public static readonly string[] GroupNames = ["WALL_BREAK", "VOICE", "POP", "RUN", "MUSIC", "WIN", "CHEER", "BUTTON_PRESS"];

    /// <summary>Synthesizes every clip; the designs render in parallel, each from its own seed.</summary>
    public SynthesizedClips()
    {
        var jobs = new (string Group, string Name, Func<string, AudioClip> Make)[]
        {
            ("WALL_BREAK", "wall_break_1", n => WallBreakSound.Render(n, 0)),
            ("WALL_BREAK", "wall_break_2", n => WallBreakSound.Render(n, 1)),
            ("WALL_BREAK", "wall_break_3", n => WallBreakSound.Render(n, 2)),
            ("VOICE", "voice_1", n => VoiceSound.Render(n, 0)),
            ("VOICE", "voice_2", n => VoiceSound.Render(n, 1)),
            ("VOICE", "voice_3", n => VoiceSound.Render(n, 2)),
            ("POP", "pop_1", n => PopSound.Render(n, 0)),
            ("POP", "pop_2", n => PopSound.Render(n, 1)),
            ("POP", "pop_3", n => PopSound.Render(n, 2)),
            ("RUN", "run_loop", RunSound.Render),
            ("MUSIC", "music_loop", MusicLoop.Render),
            ("WIN", "win_1", n => WinSound.Render(n, 0)),
            ("WIN", "win_2", n => WinSound.Render(n, 1)),
            ("CHEER", "cheer_loop", CheerSound.Render),
            ("BUTTON_PRESS", "button_press_1", n => ButtonSound.Render(n, 0)),
            ("BUTTON_PRESS", "button_press_2", n => ButtonSound.Render(n, 1)),
        };
        var clips = new AudioClip[jobs.Length];
        Parallel.For(0, jobs.Length, i => clips[i] = jobs[i].Make(jobs[i].Name));
        foreach (var group in GroupNames)
        {
            var list = new List<AudioClip>();
            for (var i = 0; i < jobs.Length; i++)
            {
                if (jobs[i].Group == group)
                {
                    list.Add(clips[i]);
                }
            }
            _groups[group] = list.ToArray();
        }
        _all.AddRange(clips);
    }

    /// <summary>The clips of the process, made on first use and shared by every engine (clips never change).</summary>
    public static SynthesizedClips Shared => LazyShared.Value;

    /// <summary>Every clip, in the order of <see cref="GroupNames"/>.</summary>
    public IReadOnlyList<AudioClip> All => _all;

    /// <summary>The clips of a sound group; empty for a group that has none.</summary>
    public IReadOnlyList<AudioClip> ForGroup(string group) =>
        group != null && _groups.TryGetValue(group, out var clips) ? clips : Array.Empty<AudioClip>();

    /// <summary>The clip of that name, or null.</summary>
    public AudioClip? Find(string name)
    {
        foreach (var clip in _all)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }
        return null;
    }
}
