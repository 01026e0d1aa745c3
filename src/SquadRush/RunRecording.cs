using VelmoEngine;

namespace SquadRush;

/// <summary>
/// The program's side of an input recording (--record-input): it starts the engine's recorder before the first frame
/// with everything the run starts from (the build and scene files, the saved entries and ghost files, the notices up,
/// the settings the program chose), follows the level results, and after the quit writes the file with how the run
/// ended.
/// </summary>
internal sealed class RunRecording
{
    /// <summary>The settings a recording keeps, as <see cref="InputRecording.Settings"/> keys.</summary>
    public const string SceneSetting = "scene", HostSetting = "host", ClockSetting = "clock", FidelitySetting = "fidelity";

    /// <summary>The session's stored time stamps, which a replay does not compare: they follow the wall clock and time zone.</summary>
    public static readonly string[] SessionKeys =
        [SessionFacade.APP_CLOSED_TIME_KEY, SessionFacade.IS_NEW_SESSION_KEY, SessionFacade.SESSION_LENGTH_KEY];

    private readonly Engine _engine;
    private readonly string _path;
    private readonly InputRecorder _recorder;
    private readonly InputRecording _recording = new();
    private readonly LevelResults _results;

    private RunRecording(Engine engine, string path, CommandLine options, bool window)
    {
        _engine = engine;
        _path = Path.GetFullPath(path);
        _recorder = InputRecorder.Start(engine);
        var added = options.Scene is { } scene && scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(scene)
            ? new[] { (Path.GetFileNameWithoutExtension(scene), scene) }
            : [];
        BuildIdentity.Of(Boot.AssetsFolder, added).Stamp(_recording);
        _recording.Seed = _recorder.Seed;
        _recording.StartUtc = _recorder.StartUtc;
        _recording.FixedDeltaTime = _recorder.FixedDeltaTime;
        _recording.StartScreen = _recorder.StartScreen;
        _recording.Settings.Add((SceneSetting, options.Scene ?? ""));
        _recording.Settings.Add((HostSetting, window ? "window" : "headless"));
        _recording.Settings.Add((ClockSetting, window && !options.FixedStep ? "real" : "fixed"));
        _recording.StartEntries.AddRange(StoredEntry.All(engine.Prefs));
        foreach (var file in GhostStore.Files(engine))
        {
            _recording.StartFiles.Add((file, RegularFile.ReadAllBytes(Path.Combine(engine.Folders.DataPath, file))));
        }
        for (var i = 0; i < engine.Notices.Count; i++)
        {
            _recording.StartNotices.Add(engine.Notices[i]);
        }
        _results = LevelResults.Attach(engine);
    }

    /// <summary>Starts recording the run of <paramref name="engine"/>, which its host holds and which has run no frame, into <paramref name="path"/>.</summary>
    public static RunRecording Start(Engine engine, string path, CommandLine options, bool window) => new(engine, path, options, window);

    /// <summary>Notes how the fidelity was settled, which the replay settles the same way.</summary>
    public void NoteFidelity(FidelityFacade fidelity) => _recording.Settings.Add((FidelitySetting, fidelity._pIsLowFidelity ? "low" : "high"));

    /// <summary>After the quit: the run's end and the file; one line saying why not, or null when written.</summary>
    public string? Finish()
    {
        _recorder.Stop();
        _results.Detach();
        _recording.Tape = _recorder.Tape;
        _recording.Results.AddRange(_results.Lines);
        _recording.EndEntries.AddRange(StoredEntry.All(_engine.Prefs));
        _recording.EndFiles.AddRange(HashesOfFiles(_engine));
        try
        {
            _recording.WriteFile(_path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"error: the input recording [{_path}] could not be written: {e.Message}";
        }
    }

    /// <summary>The ghost files kept in the engine's data folder, each with the hash of its content.</summary>
    public static List<(string Path, string Hash)> HashesOfFiles(Engine engine)
    {
        var hashes = new List<(string, string)>();
        foreach (var file in GhostStore.Files(engine))
        {
            hashes.Add((file, InputRecording.HashOf(RegularFile.ReadAllBytes(Path.Combine(engine.Folders.DataPath, file)))));
        }
        return hashes;
    }
}
