/*
 * Turns the argument list into one object of run settings, or refuses it with an exception whose
 * message names the option at fault. Parse works in two stages: a loop reads one option at a time,
 * with the local functions Value and Number taking the words that follow it, and then a row of
 * checks refuses options that do not go together. The setters are private, so outside code gets a
 * finished object that has passed both stages. Parsing opens no file and no connection, so a path
 * or server accepted here may still fail when it is used.
 */
using System.Globalization;

namespace SquadRush;

/// <summary>The program's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The ranges and defaults in this text are typed by hand, so a change to MinStep, MaxStep,
    /// MaxEndlessNumber, the limits in Size or a property's initial value has to be repeated here.
    /// The indentation of the closing quotes is cut from every line.
    /// </summary>
    public const string Usage =
        """
        Usage: SquadRush [options]

          --scene NAME            start in scene NAME (default: the first scene of the build), or in
                                  the scene file NAME.json, or in the scene made from the level file
                                  NAME.json (a level being made; in the window, saving it reloads it)
          --assets DIR            read scenes, templates and texts from DIR instead of the program's own
                                  assets (src/SquadRush/Assets, to edit them while the level plays)
          --headless              run without a window, on a fixed-step clock (at real-time pace,
                                  or as fast as it can with --frames)
          --frames N              stop after N frames
          --fixed-step            use the fixed-step clock in the window too (repeatable shots)
          --step SECONDS          the fixed-step clock's step (default 0.016667, 60 frames a second;
                                  0.001 to 0.25), headless or with --fixed-step
          --screenshot PATH       write a PNG of the last frame to PATH
          --screenshot-every N    also write a numbered PNG every N frames
          --data-dir DIR          keep save data in DIR instead of the per-user folder
          --seed N                seed the random numbers
          --record-audio PATH     record what the mixer plays to a WAV file
          --record-input FILE     record every input of the run (with the seed, the frames' times and the
                                  saved progress it started from) to FILE, for --replay
          --replay FILE           play a recorded run back headless on its recorded clock and check that it
                                  ends the same: level results, saved values, every object's place at every
                                  frame; exit 8 if it does not (2 if FILE was made with another build or levels)
          --stats                 print frames per second and frame times (engine, drawing, waiting) at exit
          --msaa 0|4              multisampling off or 4x (default 4; 0 is much cheaper on a software GL driver)
          --window WxH            open the window at W x H pixels (default 540x960)
          --autoplay              let the bot play: it steers through the joystick, prints one line per level
                                  ("Lvl 1: WIN in 31.4 s, 17 members, 40 gold, loaded in 30 ms"); it also
                                  presses Start, Continue and Replay, and quits after the levels asked for
                                  (exit 0 all won, 5 one lost)
          --levels N              with --autoplay: play N levels before quitting (default 1)
          --fidelity auto|low|high  pick the fidelity by this machine's score (default), or force it
          --device-report         print this machine's facts, its score and the fidelity and quality level
                                  picked, then exit
          --time-server URL       take the network time from the Date header of this http(s) server
                                  (default: none, the device clock)
          --verbose               print every log line on the terminal, developers' detail too
                                  (such as every save-data change)
          --validate-levels [FILE...]  check every level of the build, or the scene files named: each
                                  loads, every wall can be paid, the bot wins it and steering hard to
                                  either side loses it, at 60 and 10 frames a second; one line per
                                  level; exit 7 if one fails
          --seed-level N          play the generated level of seed N (endless level 1, or the one of
                                  --endless-number), proved first: seeds tried are printed, and a seed
                                  whose level fails its proof gives way to the next (exit 7 if none
                                  passes); with --autoplay the bot plays it
          --prove-level N         only prove the generated level of seed N (the level check, the bot
                                  wins at 10 frames a second, steering hard either way loses): one line
                                  per seed tried, then "proven: seed S"; exit 7 if none passes
          --endless-number K      with --seed-level or --prove-level: the endless level number, 1 to
                                  1000 (default 1); the higher, the harder
          --help                  print this text
        """;

    /// <summary>
    /// Null when the option is not given. The text is kept as typed; whether it names a scene or a
    /// file is not decided here.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>The assets folder to read instead of the program's own, or null.</summary>
    public string? Assets { get; private set; }

    /// <summary>
    /// Parse refuses this together with the window size, screenshots and frame statistics. Giving
    /// --replay does not set it.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null means no limit was given; a value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Either this or Headless must be set before Step is accepted.
    /// </summary>
    public bool FixedStep { get; private set; }

    /// <summary>The fixed-step clock's step in seconds, or null for 1/60.</summary>
    public double? Step { get; private set; }

    /// <summary>Whether the program validates levels instead of running.</summary>
    public bool ValidateLevels { get; private set; }

    /// <summary>The scene files to validate; empty for every level of the build.</summary>
    public IReadOnlyList<string> LevelFiles => _levelFiles;

    /// <summary>
    /// Filled by Parse alone. LevelFiles hands out this same list under a read-only type, so it is
    /// empty rather than null when no file was named.
    /// </summary>
    private readonly List<string> _levelFiles = new();

    /// <summary>The shortest and longest fixed step, in seconds.</summary>
    public const double MinStep = 0.001, MaxStep = 0.25;

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Null when not asked for, otherwise at least 1, so it can serve as an interval without a zero
    /// check.
    /// </summary>
    public int? ScreenshotEvery { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>
    /// Nullable because 0 and negative numbers are seeds too: null is the one value that means no
    /// seed was given.
    /// </summary>
    public int? Seed { get; private set; }

    public string? RecordAudio { get; private set; }

    /// <summary>The file the run's input is recorded to, or null.</summary>
    public string? RecordInput { get; private set; }

    /// <summary>The recorded run to play back, or null.</summary>
    public string? Replay { get; private set; }

    /// <summary>Whether the window prints its frame-time summary at exit.</summary>
    public bool Stats { get; private set; }

    /// <summary>Multisampling samples: 0 (off) or 4.</summary>
    public int Msaa { get; private set; } = 4;

    /// <summary>The window size asked for with --window, or null for the default.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>
    /// Levels may differ from 1 only when this is set.
    /// </summary>
    public bool Autoplay { get; private set; }

    /// <summary>How many levels the bot plays before quitting.</summary>
    public int Levels { get; private set; } = 1;

    /// <summary>Whether the terminal shows every log line, the verbose ones too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>
    /// Setting this does not end the parse: a bad option elsewhere on the same command line still
    /// throws.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>How the fidelity is chosen: by the device's score unless forced.</summary>
    public FidelityChoice Fidelity { get; private set; }

    /// <summary>The http(s) server whose Date header gives the network time, or null for the device clock.</summary>
    public string? TimeServer { get; private set; }

    /// <summary>Whether the program prints the device report and exits.</summary>
    public bool DeviceReport { get; private set; }

    /// <summary>The seed of the generated level to play, or null.</summary>
    public int? SeedLevel { get; private set; }

    /// <summary>The seed of the generated level to prove (and not play), or null.</summary>
    public int? ProveLevel { get; private set; }

    /// <summary>The endless level number of the generated level played or proved.</summary>
    public int EndlessNumber { get; private set; } = 1;

    /// <summary>The highest endless level number the command line takes.</summary>
    public const int MaxEndlessNumber = 1000;

    /// <summary>The options a replay takes: where its data goes, what the terminal shows, a recording of its sound.</summary>
    private static readonly string[] ReplayOptions = ["--replay", "--headless", "--data-dir", "--verbose", "--record-audio"];

    /// <summary>The line printed under a refusal.</summary>
    public const string HelpHint = "Run SquadRush --help for the options.";

    /// <summary>
    /// Parses the arguments; an unknown option, an option given twice or a bad value throws
    /// <see cref="CommandLineException"/>.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Starts with the property defaults, and each option overwrites its own. A refusal throws,
        // so a half-filled object never reaches the caller.
        var o = new CommandLine();
        // Holds the options seen so far, compared by exact case, as the switch below does.
        var given = new HashSet<string>(StringComparer.Ordinal);
        // The index is shared with Value, which moves it past the word it takes. With "--frames 10
        // --stats", the loop sees --frames at 0, Value moves the index to 1, and the next turn
        // starts at 2 on --stats.
        for (var i = 0; i < args.Count; i++)
        {
            // A copy is needed because the index moves on when a value is read, while the messages
            // must still name the option.
            var arg = args[i];
            // Every option counts once: a second one would silently win over the first.
            if (!given.Add(arg == "-h" ? "--help" : arg))
            {
                // The short and long help options share one entry in the set, so "-h --help" is
                // refused here as well.
                throw new CommandLineException($"Option {arg} is given twice; give it once.");
            }
            // Takes the next word as the current option's value and consumes it. Call it once per
            // value: a second call would take the word after.
            string Value()
            {
                // Only a double dash marks an option, so "--seed -5" reads -5 as its value. In
                // "--scene --stats" the scene is reported as missing its value instead of
                // swallowing --stats.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"Option {arg} needs a value.");
                }
                return args[++i];
            }
            // Reads the option's value as a whole number no lower than min, which is itself
            // allowed; int.MinValue therefore admits every int. A number too large for an int,
            // such as 3000000000, fails the parse and gets the same message as text that is no
            // number.
            int Number(int min)
            {
                var text = Value();
                // Digits with an optional leading sign only: no blanks, no group separators.
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    throw new CommandLineException($"Option {arg} needs a whole number of at least {min}, not [{text}].");
                }
                return n;
            }
            switch (arg)
            {
                case "--scene": o.Scene = Value(); break;
                case "--assets": o.Assets = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Number(1); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--step":
                    var stepText = Value();
                    // The range test is written as a negation so that "NaN", which parses as a
                    // double, is refused: each comparison with it is false, whereas testing for
                    // below the minimum or above the maximum would let it through. Exponents are
                    // accepted, so 1e-2 gives 0.01.
                    if (!double.TryParse(stepText, NumberStyles.Float, CultureInfo.InvariantCulture, out var step) ||
                        !(step >= MinStep && step <= MaxStep))
                    {
                        throw new CommandLineException($"Option --step needs seconds from {MinStep.ToString(CultureInfo.InvariantCulture)} to {MaxStep.ToString(CultureInfo.InvariantCulture)}, such as 0.1, not [{stepText}].");
                    }
                    o.Step = step;
                    break;
                case "--validate-levels":
                    o.ValidateLevels = true;
                    // Takes every word up to the next one with a double dash, which may be none.
                    // "--validate-levels a.json b.json --assets dir" collects two files and leaves
                    // the index on b.json, so the loop goes on with --assets.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        o._levelFiles.Add(args[++i]);
                    }
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--screenshot-every": o.ScreenshotEvery = Number(1); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--seed": o.Seed = Number(int.MinValue); break;
                case "--record-audio": o.RecordAudio = Value(); break;
                case "--record-input": o.RecordInput = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--stats": o.Stats = true; break;
                case "--msaa":
                    // Number refuses negatives, and the check below then refuses the rest, such as
                    // 2 or 8.
                    o.Msaa = Number(0);
                    if (o.Msaa is not (0 or 4))
                    {
                        throw new CommandLineException($"Option --msaa takes 0 (off) or 4, not [{o.Msaa}].");
                    }
                    break;
                case "--window": o.Window = Size(Value(), arg); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--levels": o.Levels = Number(1); break;
                case "--fidelity":
                    // The words are matched by exact case, so "High" is refused.
                    o.Fidelity = Value() switch
                    {
                        "auto" => FidelityChoice.Auto,
                        "low" => FidelityChoice.Low,
                        "high" => FidelityChoice.High,
                        var other => throw new CommandLineException($"Option --fidelity takes auto, low or high, not [{other}]."),
                    };
                    break;
                case "--device-report": o.DeviceReport = true; break;
                case "--time-server":
                    o.TimeServer = Value();
                    // The URL must be absolute, since a relative one has no scheme to test. Uri
                    // puts the scheme in lower case, so one typed in capitals passes too. The
                    // property keeps the text as typed.
                    if (!Uri.TryCreate(o.TimeServer, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                    {
                        throw new CommandLineException($"Option --time-server needs an http or https URL, not [{o.TimeServer}].");
                    }
                    break;
                case "--seed-level": o.SeedLevel = Number(int.MinValue); break;
                case "--prove-level": o.ProveLevel = Number(int.MinValue); break;
                case "--endless-number":
                    // The lower bound comes from Number and the upper one from the check below, so
                    // 0 and 1001 are refused with different messages.
                    o.EndlessNumber = Number(1);
                    if (o.EndlessNumber > MaxEndlessNumber)
                    {
                        throw new CommandLineException($"Option --endless-number needs a number from 1 to {MaxEndlessNumber}, not [{o.EndlessNumber}].");
                    }
                    break;
                case "--help" or "-h": o.Help = true; break;
                // A stray word lands here as well: in "--stats 5" the 5 is read as an option,
                // because --stats takes no value.
                default: throw new CommandLineException($"Unknown option [{arg}].");
            }
        }
        // The arguments are scanned, not the properties, so an option given with its default
        // value, such as "--levels 1", is still caught. Value never accepts a word with a double
        // dash, so each such word here is an option and not some option's value.
        if (o.ValidateLevels && args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--validate-levels" or "--assets")) is { } extra)
        {
            throw new CommandLineException($"--validate-levels takes only the level files to check (and --assets): drop {extra}.");
        }
        // Scans the arguments as the check above does, with its own list of permitted options; a
        // new option is refused here unless it is added.
        if (o.ProveLevel != null && args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && a is not "--prove-level" and not "--endless-number") is { } notProof)
        {
            throw new CommandLineException($"--prove-level takes only --endless-number: drop {notProof}.");
        }
        if (o.SeedLevel != null && o.Scene != null)
        {
            throw new CommandLineException("--seed-level plays a generated level: drop --scene.");
        }
        // This compares with the default, so an explicit 1 passes without either of the other
        // options. The --levels check works the same way.
        if (o.EndlessNumber != 1 && o.SeedLevel == null && o.ProveLevel == null)
        {
            throw new CommandLineException("--endless-number sets the generated level's number: add --seed-level or --prove-level.");
        }
        if (o.Step != null && !o.Headless && !o.FixedStep)
        {
            throw new CommandLineException("--step sets the fixed-step clock: add --headless, or --fixed-step for the window.");
        }
        if (o.Headless && o.Window != null)
        {
            throw new CommandLineException("--window sizes the window; drop --headless.");
        }
        if (o.Headless && (o.Screenshot != null || o.ScreenshotEvery != null))
        {
            throw new CommandLineException("Screenshots need a window; drop --headless.");
        }
        if (o.Headless && o.Stats)
        {
            throw new CommandLineException("--stats measures the window's frames; drop --headless.");
        }
        if (o.Levels != 1 && !o.Autoplay)
        {
            throw new CommandLineException("--levels counts the bot's levels: add --autoplay.");
        }
        // Everything outside ReplayOptions is refused, so "--replay run --seed 5" is told to drop
        // --seed. This also keeps --replay and --record-input apart, which is why the recording
        // checks below need not look for a replay.
        if (o.Replay != null && args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && !ReplayOptions.Contains(a)) is { } fixedByRecording)
        {
            throw new CommandLineException($"--replay plays the run as it was recorded: drop {fixedByRecording}.");
        }
        if (o.RecordInput != null && o.TimeServer != null)
        {
            throw new CommandLineException("--record-input cannot record a time server's answers: drop --time-server.");
        }
        // When both are given the message names --seed-level only; --assets is reported on the
        // next try.
        if (o.RecordInput != null && (o.SeedLevel != null || o.Assets != null))
        {
            // A replay plays the build's own scenes: a level made before the start, or another assets folder, is not one.
            throw new CommandLineException($"--record-input records a run of the build's own levels: drop {(o.SeedLevel != null ? "--seed-level" : "--assets")}.");
        }
        if (o.RecordInput != null && o.DeviceReport)
        {
            throw new CommandLineException("--device-report runs nothing to record: drop --record-input.");
        }
        // The checks stop at the first conflict, so a command line with several gets one message
        // per run, in the order above.
        return o;
    }

    /// <summary>Reads a size written as W x H ("1080x1920"), each side from 120 to 8192 pixels.</summary>
    private static (int Width, int Height) Size(string text, string option)
    {
        // Either case of the letter separates the sides. "1080x1920" gives two parts, while "1080"
        // or "1x2x3" gives another count and is refused. NumberStyles.None allows digits alone, so
        // signs and blanks, as in "540 x 960", fail too.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 120 and <= 8192 && h is >= 120 and <= 8192)
        {
            return (w, h);
        }
        throw new CommandLineException($"Option {option} needs a size such as 1080x1920, each side 120 to 8192 pixels, not [{text}].");
    }
}

/// <summary>A command line that cannot be run: an unknown option or a bad value.</summary>
public sealed class CommandLineException(string message) : Exception(message);
