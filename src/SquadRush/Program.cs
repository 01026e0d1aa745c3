namespace SquadRush;

/// <summary>Entry point: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // From the first line: a stop signal while the paths are checked or the engine is set up is kept for the host.
        using var stop = new StopSignals();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return Refuse(e.Message);
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.Assets != null && PathOptions.CheckAssets(options.Assets) is { } noAssets)
        {
            return Refuse(noAssets);
        }
        if (options.ValidateLevels)
        {
            return Boot.ValidateLevels(options);
        }
        if (options.ProveLevel != null)
        {
            return Boot.ProveLevel(options) != null ? ExitCodes.Ok : ExitCodes.LevelsInvalid;
        }
        string? defaultDataFolder = null;
        // A replay keeps its data in a folder of its own, never the player's.
        if (options.DataDir == null && options.Replay == null)
        {
            defaultDataFolder = Boot.DefaultDataFolder(out var noFolder);
            if (defaultDataFolder == null)
            {
                Console.Error.WriteLine(ConsoleText.Escape(noFolder));
                return ExitCodes.BadInput;
            }
        }
        if (PathOptions.Check(options, defaultDataFolder, Boot.AssetsFolderFor(options)) is { } problem)
        {
            return Refuse(problem);
        }
        ProvenLevel? generated = null;
        if (options.SeedLevel != null && (generated = Boot.ProveLevel(options)) == null)
        {
            return ExitCodes.LevelsInvalid;
        }
        stop.Beat();
        return Boot.Run(options, stop, generated);
    }

    /// <summary>A command line that cannot run: its one reason, then where the options are told.</summary>
    private static int Refuse(string reason)
    {
        Console.Error.WriteLine(ConsoleText.Escape(reason));
        Console.Error.WriteLine(CommandLine.HelpHint);
        return ExitCodes.BadInput;
    }
}

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    /// <summary>The program ran and quit.</summary>
    public const int Ok = 0;

    /// <summary>No window could be opened.</summary>
    public const int NoWindow = 1;

    /// <summary>
    /// An unknown option, a bad value or path, no per-user data folder, a scene of the build without its file, or a
    /// start scene that cannot load.
    /// </summary>
    public const int BadInput = 2;

    /// <summary>Another run holds the data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>The run went on, but an output it was asked for (a screenshot or the recording) could not be written.</summary>
    public const int OutputFailed = 4;

    /// <summary>The autoplay bot played its level and lost.</summary>
    public const int AutoplayLost = AutoplayBot.EXIT_LOSE;

    /// <summary>The run went on, but its progress could not be saved.</summary>
    public const int ProgressNotSaved = 6;

    /// <summary>A level failed its validation, or no seed gave a generated level that passed its proof.</summary>
    public const int LevelsInvalid = 7;

    /// <summary>A recorded run played back did not end as it did when recorded.</summary>
    public const int ReplayDiverged = 8;
}
