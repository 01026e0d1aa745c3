/// <summary>The overlay shown two seconds after a game over.</summary>
public sealed class ScreenOverlayGameOver : ScreenBaseProject<ScreenOverlayGameOver>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenOverlayGameOver] ";
}
