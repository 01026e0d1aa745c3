using VelmoEngine.SaveData;

/// <summary>The player's switch for the ghost of the best run, kept in the save data ("GHOST", on until switched off).</summary>
public static class GhostSetting
{
    /// <summary>The save-data key of the switch (a BOOL of the global group).</summary>
    public const string SAVE_KEY = "GHOST";

    /// <summary>The switch's label when the ghost runs.</summary>
    public const string GHOST_ON = "Ghost: On";

    /// <summary>The switch's label when it is off.</summary>
    public const string GHOST_OFF = "Ghost: Off";

    /// <summary>Whether levels show the ghost of their best run.</summary>
    public static bool IsOn => SaveDataFacade.GetBool(SAVE_KEY, true);

    /// <summary>The label for the switch as it stands.</summary>
    public static string Label => IsOn ? GHOST_ON : GHOST_OFF;

    /// <summary>Turns the ghost on or off, stored at once.</summary>
    public static void Toggle() => SaveDataFacade.SetBool(SAVE_KEY, !IsOn);
}
