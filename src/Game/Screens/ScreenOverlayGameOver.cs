/// <summary>The overlay shown two seconds after a game over.</summary>
public sealed class ScreenOverlayGameOver : ScreenBaseProject<ScreenOverlayGameOver>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayGameOver] ";
}
