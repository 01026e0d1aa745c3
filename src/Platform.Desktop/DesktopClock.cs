namespace Platform.Desktop;

/// <summary>How the desktop host advances the engine's clocks.</summary>
public enum DesktopClock
{
    /// <summary>Each frame advances by the real time it took.</summary>
    Real,

    /// <summary>Each frame advances by the same fixed step, whatever the real time: runs and shots repeat exactly.</summary>
    Fixed,
}
