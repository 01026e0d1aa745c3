using System.Reflection;

/// <summary>Names the game's assembly, so the program can allow its component types in scene files.</summary>
public static class GameTypes
{
    public static Assembly Assembly => typeof(GameTypes).Assembly;
}
