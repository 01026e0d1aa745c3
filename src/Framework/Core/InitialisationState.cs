namespace VelmoEngine;

/// <summary>The state a start-up participant reports.</summary>
public enum InitialisationState
{
    WAITING_TO_START = 0,
    INITIALISING = 1,
    FINISHED = 2,
}
