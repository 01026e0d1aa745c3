/// <summary>The screen shown while a scene loads behind it.</summary>
public sealed class ScreenLoading : ScreenBaseProject<ScreenLoading>
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[ScreenLoading] ";
}
