/// <summary>The overlay shown eight seconds after a win.</summary>
public sealed class ScreenOverlayLevelComplete : ScreenBaseProject<ScreenOverlayLevelComplete>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayLevelComplete] ";
}
