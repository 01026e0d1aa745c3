/// <summary>The overlay shown eight seconds after a win.</summary>
public sealed class ScreenOverlayLevelComplete : ScreenBaseProject<ScreenOverlayLevelComplete>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayLevelComplete] ";
}
