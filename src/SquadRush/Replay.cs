/*
 * Replays a recorded run and turns the comparison with the recording into an exit code. Run reads
 * the recording, refuses one whose build identity does not match, and picks the data folder. Play
 * then restores the recorded starting state in a strict order: files, engine, saved values,
 * notices and screen, and only then the game and its scene, so that the first frame meets the
 * recorded state. After the last frame, Differences compares the end state with the recording
 * while the engine is still open, and Report prints what it found.
 */
using System.Globalization;
using VelmoEngine;

namespace SquadRush;

/// <summary>
/// Plays a recorded run back (--replay): headless, on the recorded frames' own seconds, from the saved data it started
/// from, in a data folder of its own (the one given, which must be empty, or a temporary one), and checks that it ends
/// the same: every object's place at every frame, the level results, the saved values (the session's time stamps
/// aside) and the ghost files. A recording made with another build or other levels is refused in one line.
/// </summary>
internal static class Replay
{
    /// <summary>Most differences listed when a replay does not end as recorded.</summary>
    private const int MaxDifferencesShown = 8;

    /// <summary>Plays the recording the options name; the exit code.</summary>
    public static int Run(CommandLine options, StopSignals stop)
    {
        // Callers must have set Replay, because a null path throws here instead of giving an exit
        // code.
        var file = Path.GetFullPath(options.Replay!);
        InputRecording recording;
        try
        {
            recording = InputRecording.ReadFile(file);
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine(ConsoleText.Escape(e.Message));
            return ExitCodes.BadInput;
        }
        // A missing or empty setting becomes null, so the code below has a single form for a
        // recording that names no scene.
        var scene = recording.Setting(RunRecording.SceneSetting) is { Length: > 0 } s ? s : null;
        // A scene given as an existing JSON file joins the identity check under its bare name:
        // "maps/test.json" is added as ("test", "maps/test.json"). Any other scene name adds
        // nothing.
        var added = scene != null && scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(scene)
            ? new[] { (Path.GetFileNameWithoutExtension(scene), scene) }
            : [];
        // Checked before any folder is made or written, so a refused recording leaves nothing on
        // disk.
        if (BuildIdentity.Of(Boot.AssetsFolder, added).Mismatch(recording, file) is { } mismatch)
        {
            Console.Error.WriteLine(ConsoleText.Escape(mismatch));
            return ExitCodes.BadInput;
        }

        var temporary = options.DataDir == null;
        var dataFolder = temporary ? Directory.CreateTempSubdirectory("squadrush-replay-").FullName : Path.GetFullPath(options.DataDir!);
        try
        {
            return Play(options, recording, file, scene, dataFolder, stop);
        }
        finally
        {
            // Play has disposed its host by now, and this also runs when Play throws. Only the
            // folder made here is deleted; one given with --data-dir stays with its contents.
            if (temporary)
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    private static int Play(CommandLine options, InputRecording recording, string file, string? scene, string dataFolder, StopSignals stop)
    {
        foreach (var (path, bytes) in recording.StartFiles)
        {
            // Written before the engine is constructed on this folder, so whatever it reads there
            // is the recorded starting data.
            WholeFile.Write(Path.Combine(dataFolder, path), bytes);
        }
        var engineOptions = Boot.EngineOptionsFor(options);
        engineOptions.DataFolder = dataFolder;
        // The seed, start time and step come from the recording and replace what the command line
        // gave; with other values the same input could lead to another run.
        engineOptions.Seed = recording.Seed;
        engineOptions.StartUtc = recording.StartUtc;
        engineOptions.FixedDeltaTime = recording.FixedDeltaTime;
        engineOptions.LockDataFolder = true;
        engineOptions.Log = new EngineLog { EchoToConsole = true, ConsoleLevel = options.Verbose ? LogLevel.Verbose : LogLevel.Warning };
        var engine = new Engine(engineOptions);
        StoredEntry.Restore(engine.Prefs, recording.StartEntries);
        engine.Prefs.Save();
        foreach (var notice in recording.StartNotices)
        {
            engine.Notices.Show(notice);
        }
        recording.StartScreen.ApplyTo(engine.Screen);
        WavFileSink? sound = null;
        using (var host = new HeadlessHost(engine, recording.FixedDeltaTime))
        {
            stop.Attach(host);
            if (options.RecordAudio != null)
            {
                // Attached before the game is installed and the scene starts, so the recorder is
                // already in place for sounds made during startup.
                sound = new WavFileSink(Path.GetFullPath(options.RecordAudio));
                engine.Audio.Recorder = sound;
            }
            Boot.InstallGame(engine, liveReload: false);
            EndlessMode.Prover = new ProcessLevelProver();
            // Proofs run in a child process and take real time, which headless frames do not keep
            // pace with, so waiting is turned on before the scene starts.
            EndlessMode.WaitForProofs = true;
            // Only the exact value "low" selects low fidelity; a missing or different setting
            // plays at high.
            GameFidelity.Prepare(recording.Setting(RunRecording.FidelitySetting) == "low" ? FidelityChoice.Low : FidelityChoice.High);
            if (!Boot.StartScene(engine, scene, out var error))
            {
                Console.Error.WriteLine(ConsoleText.Escape(error));
                return ExitCodes.BadInput;
            }
            NetworkServices.Install(engine, null);
            // The results listener and the input player are both set up before the first frame is
            // stepped, so no played frame goes by without them.
            var results = LevelResults.Attach(engine);
            var player = InputPlayer.Start(engine, recording.Tape);
            try
            {
                // The condition does all the work, hence the empty body. A requested quit is
                // tested first, so no further frame is stepped after one.
                while (!host.QuitRequested && player.PlayFrame(host.StepFrame))
                {
                }
            }
            catch (InputRecordingException e)
            {
                Console.Error.WriteLine(ConsoleText.Escape($"The input recording [{file}] cannot be played: {e.Message}"));
                return ExitCodes.BadInput;
            }
            host.Quit();
            player.Stop();
            results.Detach();

            var differences = Differences(recording, player, results, engine);
            Report(recording, file, player, results, differences);
            var exitCode = differences.Count == 0 && player.IsFinished ? ExitCodes.Ok : ExitCodes.ReplayDiverged;
            return Boot.Outcome(exitCode, sound, engine.Prefs);
        }
    }

    /// <summary>What the replay did not do as the recording says it was done, one line each.</summary>
    private static List<string> Differences(InputRecording recording, InputPlayer player, LevelResults results, Engine engine)
    {
        var differences = new List<string>();
        // FirstDifference counts from zero and the message from one: a value of 0 is reported as
        // frame 1.
        if (player.FirstDifference is { } frame)
        {
            differences.Add($"the objects' places first differ at frame {frame + 1} of {recording.Tape.Frames}");
        }
        if (!player.IsFinished)
        {
            differences.Add($"the replay stopped after {player.FramesPlayed} of {recording.Tape.Frames} frames");
        }
        // Runs to the longer of the two lists, so extra results on either side show up. With 2
        // recorded and 3 played, the third compares "no level" with the played line.
        for (var i = 0; i < Math.Max(recording.Results.Count, results.Lines.Count); i++)
        {
            var recorded = i < recording.Results.Count ? recording.Results[i] : "no level";
            var played = i < results.Lines.Count ? results.Lines[i] : "no level";
            if (recorded != played)
            {
                differences.Add($"level result {i + 1} was [{recorded}], now [{played}]");
            }
        }
        // Session keys are dropped from both lists, since their values belong to one sitting and
        // would differ in a faithful replay. Filtering keeps the stored order, which the order
        // check below relies on.
        var end = StoredEntry.All(engine.Prefs).Where(e => !RunRecording.SessionKeys.Contains(e.Key)).ToList();
        var before = recording.EndEntries.Where(e => !RunRecording.SessionKeys.Contains(e.Key)).ToList();
        foreach (var entry in before)
        {
            var now = end.Find(e => e.Key == entry.Key);
            // When no entry matches, Find returns a default entry, whose Key is null.
            if (now.Key == null)
            {
                differences.Add($"the saved value {entry} is missing");
            }
            else if (now != entry)
            {
                differences.Add($"the saved value {entry.Key} was {entry.ValueText}, now {now.ValueText}");
            }
        }
        // The loop above starts from the recorded entries and cannot see keys that only the replay
        // saved; this one covers that direction.
        foreach (var entry in end.Where(e => !before.Exists(b => b.Key == e.Key)))
        {
            differences.Add($"the saved value {entry} was not saved in the recording");
        }
        // Order is compared only once everything so far agrees, when both sides hold the same
        // keys, so a mismatch here means order alone: a, b against b, a.
        if (differences.Count == 0 && !end.Select(e => e.Key).SequenceEqual(before.Select(e => e.Key)))
        {
            differences.Add("the saved values are the same but stored in another order");
        }
        var files = RunRecording.HashesOfFiles(engine);
        foreach (var (path, hash) in recording.EndFiles)
        {
            var now = files.Find(f => f.Path == path);
            // A default tuple with a null Path means that no file of that name was found.
            if (now.Path == null)
            {
                differences.Add($"the data file [{path}] is missing");
            }
            else if (now.Hash != hash)
            {
                differences.Add($"the data file [{path}] differs");
            }
        }
        foreach (var (path, _) in files.Where(f => !recording.EndFiles.Exists(e => e.Path == f.Path)))
        {
            differences.Add($"the data file [{path}] was not kept in the recording");
        }
        return differences;
    }

    private static void Report(InputRecording recording, string file, InputPlayer player, LevelResults results, List<string> differences)
    {
        // Adds up each frame's own length, as frames need not be equally long.
        var seconds = 0.0;
        for (var i = 0; i < recording.Tape.Frames; i++)
        {
            seconds += recording.Tape.FrameSeconds(i);
        }
        // The clock setting matters only for a window recording; any other host value, or none, is
        // described as headless.
        var where = recording.Setting(RunRecording.HostSetting) == "window"
            ? recording.Setting(RunRecording.ClockSetting) == "real" ? "in the window on the real clock" : "in the window on the fixed clock"
            : "headless";
        Console.WriteLine(ConsoleText.Escape(string.Format(CultureInfo.InvariantCulture,
            "Replay of [{0}]: {1} frames, {2:F1} s, recorded {3} with seed {4} (version {5}).",
            file, recording.Tape.Frames, seconds, where, recording.Seed, recording.BuildLabel)));
        foreach (var line in results.Lines)
        {
            Console.WriteLine(ConsoleText.Escape(line));
        }
        if (differences.Count == 0)
        {
            // The count of saved values leaves out session keys, as the comparison did, so it
            // states only what was compared.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Same end as recorded: {0} level result(s), {1} saved values and {2} ghost file(s) alike, and every object in the same place at each of the {3} frames.",
                results.Lines.Count, recording.EndEntries.Count(e => !RunRecording.SessionKeys.Contains(e.Key)), recording.EndFiles.Count, player.FramesPlayed));
            return;
        }
        // Differences go to standard error, while the summary and level results above go to
        // standard output.
        Console.Error.WriteLine("The replay did not end as recorded:");
        foreach (var difference in differences.Take(MaxDifferencesShown))
        {
            Console.Error.WriteLine(ConsoleText.Escape("  " + difference));
        }
        // With 11 differences, 8 are listed and this line says "and 3 more".
        if (differences.Count > MaxDifferencesShown)
        {
            Console.Error.WriteLine($"  and {differences.Count - MaxDifferencesShown} more");
        }
    }
}
