/// <summary>A squad of the other kind; it has no behaviour and takes no part in play.</summary>
public sealed class SquadAI : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[SquadAI] ";
}
