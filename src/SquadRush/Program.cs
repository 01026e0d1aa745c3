namespace SquadRush;

/// <summary>Entry point: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(ConsoleText.Escape(e.Message));
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.BadInput;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.ValidateLevels)
        {
            return Boot.ValidateLevels(options);
        }
        if (PathOptions.Check(options, Boot.DefaultDataFolder(), Boot.AssetsFolder) is { } problem)
        {
            Console.Error.WriteLine(ConsoleText.Escape(problem));
            return ExitCodes.BadInput;
        }
        return Boot.Run(options);
    }
}

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    /// <summary>The program ran and quit.</summary>
    public const int Ok = 0;

    /// <summary>No window could be opened.</summary>
    public const int NoWindow = 1;

    /// <summary>An unknown option, a bad value or path, or a start scene that cannot load.</summary>
    public const int BadInput = 2;

    /// <summary>Another run holds the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>The run went on, but a screenshot it was asked for could not be written.</summary>
    public const int OutputFailed = 4;

    /// <summary>The autoplay bot played its level and lost.</summary>
    public const int AutoplayLost = AutoplayBot.EXIT_LOSE;

    /// <summary>A level failed its validation.</summary>
    public const int LevelsInvalid = 6;
}
