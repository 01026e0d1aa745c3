/// <summary>The states a level runs through.</summary>
public enum EGameState
{
    NULL = 0,
    INTRO = 1,
    RUNNING = 2,
    WIN = 3,
    GAME_OVER = 4,
}
