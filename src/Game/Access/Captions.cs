using VelmoEngine;

/// <summary>
/// Captions of the game's sound cues along the bottom of the screen while they play, when the player has turned
/// them on: "Wall breaks" (WALL_BREAK), "Runner joins" (VOICE and POP), "Level won" (WIN), "Crowd cheers" (CHEER)
/// and "Squad lost" (a game over, which has no sound of its own). The music, the running loop and button presses have
/// none. Each caption stays at least <see cref="HOLD_SECONDS"/> after its sound was last heard, so a short pop can be
/// read; the newest is at the bottom, at most as many as there are lines. It reads the sound pools each frame and
/// allocates nothing.
/// </summary>
public sealed class Captions : Component
{
    /// <summary>Seconds a caption stays after its sound was last heard.</summary>
    public const float HOLD_SECONDS = 1.2f;

    /// <summary>Seconds the "Squad lost" caption shows after a game over.</summary>
    public const float GAME_OVER_SECONDS = 2.5f;

    public const string WALL_BREAKS = "Wall breaks";
    public const string RUNNER_JOINS = "Runner joins";
    public const string LEVEL_WON = "Level won";
    public const string CROWD_CHEERS = "Crowd cheers";
    public const string SQUAD_LOST = "Squad lost";

    // The cues, in one table: a sound group's caption (the game over's has no group).
    private static readonly (string? Group, string Text)[] Cues =
    [
        (GlobalDefines.AUDIOGROUP_WALL_BREAK, WALL_BREAKS),
        (GlobalDefines.AUDIOGROUP_VOICE, RUNNER_JOINS),
        (GlobalDefines.AUDIOGROUP_POP, RUNNER_JOINS),
        (GlobalDefines.AUDIOGROUP_WIN, LEVEL_WON),
        (GlobalDefines.AUDIOGROUP_CHEER, CROWD_CHEERS),
        (null, SQUAD_LOST),
    ];

    // Set in the scene: each line's object and text, bottom line first.
    internal SceneObject?[] _lines = [];
    internal Text?[] _texts = [];

    // Per caption text (the index of its first cue): until when it shows and since when, on the unscaled clock.
    [NonSerialized] private readonly double[] _until = new double[Cues.Length];
    [NonSerialized] private readonly double[] _since = new double[Cues.Length];
    [NonSerialized] private readonly int[] _order = new int[Cues.Length];
    [NonSerialized] private Action? _onGameOver;

    /// <summary>The caption shown on line <paramref name="line"/> (0 the bottom), or null.</summary>
    public string? CaptionOn(int line) =>
        line >= 0 && line < _lines.Length && _lines[line] is { ActiveSelf: true } && line < _texts.Length ? _texts[line]?.Value : null;

    /// <summary>Whether <paramref name="caption"/> shows on any line.</summary>
    public bool IsShowing(string caption)
    {
        for (var i = 0; i < _lines.Length; i++)
        {
            if (CaptionOn(i) == caption)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The caption of a sound group, or null for a sound that has none.</summary>
    public static string? CaptionOf(string group)
    {
        foreach (var cue in Cues)
        {
            if (cue.Group == group)
            {
                return cue.Text;
            }
        }
        return null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onGameOver ??= OnGameOver;
        GameController._OnGameOver += _onGameOver;
    }

    protected override void OnDisable()
    {
        GameController._OnGameOver -= _onGameOver;
        base.OnDisable();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var now = Engine!.Time.UnscaledTimeAsDouble;
        if (!AccessSettings._pCaptionsOn)
        {
            Array.Clear(_until);
            Show(0, now);
            return;
        }
        if (SoundFacade._pExists)
        {
            var sound = SoundFacade._pInstance!;
            Hear(sound._pOneShotPool, now);
            Hear(sound._pLoopingPool, now);
        }
        // The captions showing, oldest first, so the newest ends at the bottom.
        var count = 0;
        for (var i = 0; i < Cues.Length; i++)
        {
            if (_until[i] > now)
            {
                var at = count++;
                while (at > 0 && _since[_order[at - 1]] > _since[i])
                {
                    _order[at] = _order[at - 1];
                    at--;
                }
                _order[at] = i;
            }
        }
        Show(count, now);
    }

    private void Hear(SoundFacadePool? pool, double now)
    {
        if (pool == null)
        {
            return;
        }
        for (var i = 0; i < pool._pUsedCount; i++)
        {
            var element = pool.GetUsedElement(i);
            var info = element._pSoundEffectInfo;
            if (info == null || element._pAudioSource is not { IsPlaying: true })
            {
                continue;
            }
            for (var c = 0; c < Cues.Length; c++)
            {
                if (Cues[c].Group is { } group && string.Equals(group, info.soundGroupName, StringComparison.Ordinal))
                {
                    Mark(FirstOf(c), now, now + HOLD_SECONDS);
                    break;
                }
            }
        }
    }

    // Cues of one text share its slot: the first cue with that text.
    private static int FirstOf(int cue)
    {
        for (var i = 0; i < cue; i++)
        {
            if (ReferenceEquals(Cues[i].Text, Cues[cue].Text))
            {
                return i;
            }
        }
        return cue;
    }

    private void Mark(int slot, double now, double until)
    {
        if (_until[slot] <= now)
        {
            _since[slot] = now;
        }
        _until[slot] = Math.Max(_until[slot], until);
    }

    private void OnGameOver()
    {
        if (AccessSettings._pCaptionsOn && Engine != null)
        {
            var now = Engine.Time.UnscaledTimeAsDouble;
            Mark(Cues.Length - 1, now, now + GAME_OVER_SECONDS);
        }
    }

    /// <summary>The newest <paramref name="count"/> captions on the lines, newest at the bottom; the other lines hidden.</summary>
    private void Show(int count, double now)
    {
        var shown = Math.Min(count, _lines.Length);
        for (var line = 0; line < _lines.Length; line++)
        {
            var on = line < shown;
            var obj = _lines[line];
            if (obj == null)
            {
                continue;
            }
            if (on && line < _texts.Length && _texts[line] is { } text)
            {
                var caption = Cues[_order[count - 1 - line]].Text;
                if (!ReferenceEquals(text.Value, caption))
                {
                    text.Value = caption;
                }
            }
            if (obj.ActiveSelf != on)
            {
                obj.SetActive(on);
            }
        }
    }
}
