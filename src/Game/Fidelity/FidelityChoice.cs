/// <summary>How the fidelity of a run is chosen: by the device's score, or forced low or high.</summary>
public enum FidelityChoice
{
    Auto,
    Low,
    High,
}
