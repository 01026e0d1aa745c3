using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;

/// <summary>
/// Makes a level's scene from its level file (src/SquadRush/Levels/Lvl N.json, docs/LEVELS.md) with the level
/// generator, tools/levels/make_levels.py, which the program ships beside itself as Tools/make_levels.py and runs
/// with python3. The scene goes to Scenes/Lvl N.json of the maker's own folder (the themes' materials beside it, under
/// Resources, unused: the program's own are the same). A level file the generator refuses gives its one line: the
/// file, the JSON path and the reason.
/// </summary>
public sealed class LevelMaker
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelMaker] ";

    /// <summary>How long the generator may take before it is stopped, in milliseconds.</summary>
    public const int TIMEOUT_MS = 20000;

    /// <summary>The interpreter that runs the generator, looked up on the PATH.</summary>
    public const string PYTHON = "python3";

    /// <summary>Makes scenes into <paramref name="outFolder"/> with <paramref name="generator"/> (by default the program's own copy).</summary>
    public LevelMaker(string outFolder, string? generator = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(outFolder);
        OutFolder = Path.GetFullPath(outFolder);
        Generator = Path.GetFullPath(generator ?? ShippedGenerator);
    }

    /// <summary>The generator shipped beside the program.</summary>
    public static string ShippedGenerator => Path.Combine(AppContext.BaseDirectory, "Tools", "make_levels.py");

    /// <summary>The folder the scenes are made in (under Scenes/).</summary>
    public string OutFolder { get; }

    /// <summary>The generator script.</summary>
    public string Generator { get; }

    /// <summary>
    /// Whether the file is a level file rather than a scene: a JSON object with "beats" and no "objects". A file that
    /// cannot be read as JSON is not taken for one (reading it as a scene then says what is wrong).
    /// </summary>
    public static bool IsLevelFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var document = JsonDocument.Parse(RegularFile.ReadAllBytes(path));
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("beats", out _) && !root.TryGetProperty("objects", out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    /// <summary>The scene file made from <paramref name="levelFile"/>: Scenes/ of the out folder, under the level file's name.</summary>
    public string SceneFileOf(string levelFile) => Path.Combine(OutFolder, "Scenes", Path.GetFileName(levelFile));

    /// <summary>Starts making the scene of <paramref name="levelFile"/>; the job says when it is done and how it went.</summary>
    public Job Start(string levelFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelFile);
        return new Job(this, levelFile);
    }

    /// <summary>Makes the scene of <paramref name="levelFile"/> and waits for it; false with the one-line reason when it could not be made.</summary>
    public bool Make(string levelFile, out string sceneFile, out string? error)
    {
        var job = Start(levelFile);
        job.Wait();
        sceneFile = job.SceneFile;
        error = job.Error;
        return error == null;
    }

    /// <summary>One run of the generator over one level file.</summary>
    public sealed class Job
    {
        private readonly Process? _process;
        private readonly Task<string>? _errors;
        private readonly Task<string>? _output;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private bool _done;

        internal Job(LevelMaker maker, string levelFile)
        {
            LevelFile = levelFile;
            SceneFile = maker.SceneFileOf(levelFile);
            if (!File.Exists(maker.Generator))
            {
                Finish($"the level generator [{maker.Generator}] is not there: a level file needs the program's Tools/make_levels.py (tools/levels/make_levels.py of the source tree)");
                return;
            }
            // No shell: the paths go to the generator as they are.
            var start = new ProcessStartInfo(PYTHON)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add(maker.Generator);
            start.ArgumentList.Add("--out");
            start.ArgumentList.Add(maker.OutFolder);
            start.ArgumentList.Add(levelFile);
            try
            {
                _process = Process.Start(start) ?? throw new Win32Exception("no process was started");
                _errors = _process.StandardError.ReadToEndAsync();
                _output = _process.StandardOutput.ReadToEndAsync();
            }
            catch (Win32Exception e)
            {
                Finish($"the level generator cannot be run: {PYTHON} is needed on the PATH ({e.Message})");
            }
        }

        /// <summary>The level file the scene is made from.</summary>
        public string LevelFile { get; }

        /// <summary>Where the scene is written.</summary>
        public string SceneFile { get; }

        /// <summary>Why the scene could not be made (one line), or null.</summary>
        public string? Error { get; private set; }

        /// <summary>Whether the run is over; a run past its time is stopped.</summary>
        public bool IsDone
        {
            get
            {
                if (_done)
                {
                    return true;
                }
                if (_process!.HasExited && _errors!.IsCompleted && _output!.IsCompleted)
                {
                    Finish(_process.ExitCode == 0 ? null : LastLine(_errors.Result) ?? $"the level generator stopped with code {_process.ExitCode}");
                }
                else if (_clock.ElapsedMilliseconds > TIMEOUT_MS)
                {
                    try
                    {
                        _process.Kill(entireProcessTree: true);
                    }
                    catch (InvalidOperationException)
                    {
                        // It ended as it was stopped.
                    }
                    Finish($"the level generator took more than {TIMEOUT_MS / 1000} s over {LevelFile} and was stopped");
                }
                return _done;
            }
        }

        /// <summary>Waits until the run is over.</summary>
        public void Wait()
        {
            while (!IsDone)
            {
                _process!.WaitForExit(50);
            }
        }

        private void Finish(string? error)
        {
            Error = error;
            _done = true;
            _process?.Dispose();
        }

        private static string? LastLine(string text)
        {
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return lines.Length > 0 ? lines[^1] : null;
        }
    }
}
