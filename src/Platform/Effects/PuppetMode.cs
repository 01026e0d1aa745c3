namespace Platform.Effects;

/// <summary>Whether a physics puppet drives its parts.</summary>
public enum PuppetMode
{
    /// <summary>The parts follow their transforms (and whatever animates them); no bodies.</summary>
    Disabled,

    /// <summary>The parts are jointed dynamic bodies: they fall, topple and lie limp.</summary>
    Active,
}
