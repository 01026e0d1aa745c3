/// <summary>The tags and sound group keys the gameplay classes share.</summary>
public static class GlobalDefines
{
    /// <summary>The kind of a squad.</summary>
    public enum EPlayerType
    {
        PLAYER = 0,
        AI = 1,
    }

    /// <summary>Tag of the player squad's object; the triggers of the track react only to it.</summary>
    public static readonly string PLAYER_TAG = "Player";

    /// <summary>Tag of fall zones (they act through their own trigger).</summary>
    public static readonly string DEATH_ZONE_TAG = "DeathZone";

    /// <summary>One-shot when a wall breaks and when the chest opens.</summary>
    public static readonly string AUDIOGROUP_WALL_BREAK = "WALL_BREAK";

    /// <summary>One-shot when a loose character joins the squad.</summary>
    public static readonly string AUDIOGROUP_VOICE = "VOICE";

    /// <summary>One-shot when a loose character joins the squad.</summary>
    public static readonly string AUDIOGROUP_POP = "POP";

    /// <summary>Looping running sound of the squad while it runs.</summary>
    public static readonly string AUDIOGROUP_RUN = "RUN";

    /// <summary>Level music, started when the game controller wakes.</summary>
    public static readonly string AUDIOGROUP_MUSIC = "MUSIC";

    /// <summary>One-shot on win, 2 seconds after the state change.</summary>
    public static readonly string AUDIOGROUP_WIN = "WIN";

    /// <summary>Looping cheer from the moment of the win.</summary>
    public static readonly string AUDIOGROUP_CHEER = "CHEER";

    /// <summary>One-shot on the buttons of the front-end screen and the ending overlays.</summary>
    public static readonly string AUDIOGROUP_BUTTON_PRESS = "BUTTON_PRESS";
}
