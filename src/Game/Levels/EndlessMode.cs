using System.Globalization;
using VelmoEngine;

/// <summary>
/// Endless play and the daily level, offered beside the campaign once "ENDLESS_OPEN" is set. An endless run plays
/// generated levels one after another, each harder than the last, from seeds of its own; a loss ends the run, and the
/// most levels won in a run is stored as the best. The daily level is one generated level whose seed is the UTC date
/// of the network time (the device clock without one), so it is the same level for every player that day; its best
/// result is stored per date. Every level is proved (by <see cref="Prover"/>) behind the loading screen before it is
/// played. The campaign's level index is never changed here.
/// </summary>
public static class EndlessMode
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[EndlessMode] ";

    /// <summary>The endless level number the daily level is made at.</summary>
    public const int DAILY_NUMBER = 10;

    private static bool _isActive;
    private static bool _isDaily;
    private static bool _isDailyOver;
    private static int _number;
    private static int _won;
    private static int _runSeed;
    private static DateTime _dailyDate;
    private static LevelFile? _level;
    private static Action? _poll;
    private static (int Seed, int Number, IReadOnlyList<int> Tried)? _launch;

    static EndlessMode() => StaticStateReset.Register(static () =>
    {
        _isActive = _isDaily = _isDailyOver = false;
        _number = _won = _runSeed = 0;
        _dailyDate = default;
        _level = null;
        _poll = null;
        _launch = null;
        Prover = null;
        WaitForProofs = false;
    });

    /// <summary>Proves each level before it is played; the program sets it. Without one, endless play says so on the loading screen.</summary>
    public static ILevelProver? Prover { get; set; }

    /// <summary>
    /// Whether the loading screen's frame waits for a proof to end (up to <see cref="PROOF_WAIT_SECONDS"/>), so the level
    /// loads at the same frame however long the proof took: for runs on the fixed clock and recorded runs.
    /// </summary>
    public static bool WaitForProofs { get; set; }

    /// <summary>The longest a frame waits for a proof with <see cref="WaitForProofs"/>.</summary>
    public const int PROOF_WAIT_SECONDS = 300;

    /// <summary>Whether an endless run or the daily level is being played.</summary>
    public static bool _pIsActive => _isActive;

    /// <summary>Whether it is the daily level.</summary>
    public static bool _pIsDaily => _isActive && _isDaily;

    /// <summary>The endless level number being played (in a run, 1 for its first level).</summary>
    public static int _pNumber => _number;

    /// <summary>Levels won in the current run.</summary>
    public static int _pLevelsWon => _won;

    /// <summary>The level being played, once proved and loaded.</summary>
    public static LevelFile? _pLevel => _isActive ? _level : null;

    /// <summary>The caption of the level being played ("Endless 3", "Daily 2026-01-03"), or null in the campaign.</summary>
    public static string? _pCaption => !_isActive ? null
        : _isDaily ? "Daily " + _dailyDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"Endless {_number}");

    /// <summary>Starts a new endless run at its first level, with a seed of its own.</summary>
    public static void StartEndless()
    {
        _isActive = true;
        _isDaily = false;
        NewRun();
        LoadCurrent();
    }

    /// <summary>Plays today's daily level.</summary>
    public static void StartDaily()
    {
        _isActive = true;
        _isDaily = true;
        _isDailyOver = false;
        _dailyDate = DailyDate();
        _number = DAILY_NUMBER;
        LoadCurrent();
    }

    /// <summary>
    /// Asks for a run to start, as soon as the front end shows, at endless level <paramref name="number"/> with the
    /// level of <paramref name="seed"/>, proved already after the seeds <paramref name="tried"/> (a level named on the
    /// command line, played with the start scene's screens, sound and flow).
    /// </summary>
    public static void Launch(int seed, int number, IReadOnlyList<int> tried)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentNullException.ThrowIfNull(tried);
        _launch = (seed, number, tried);
    }

    /// <summary>If a launch was asked for, starts its run and loads its level; false when none was.</summary>
    public static bool LoadLaunched()
    {
        if (_launch is not { } launch)
        {
            return false;
        }
        _launch = null;
        _isActive = true;
        _isDaily = false;
        NewRun();
        _number = launch.Number;
        var proved = new LevelProofRequest();
        proved.Pass(launch.Seed, launch.Tried);
        LoadCurrent(proved);
        return true;
    }

    /// <summary>Back to the campaign.</summary>
    public static void End()
    {
        _isActive = false;
        _level = null;
    }

    /// <summary>The UTC date the daily level is made for: the network time's, or the device clock's without one.</summary>
    public static DateTime DailyDate()
    {
        var now = InternetTime._pInstance != null ? InternetTime._pFallbackNow : InternetTime._pDeviceNow;
        return now.ToUniversalTime().Date;
    }

    /// <summary>The seed of the daily level of <paramref name="utcDate"/>: its digits, 20260103 for 3 January 2026.</summary>
    public static int DailySeed(DateTime utcDate) => (utcDate.Year * 10000) + (utcDate.Month * 100) + utcDate.Day;

    /// <summary>The first seed tried for level <paramref name="number"/> of the run of <paramref name="runSeed"/>.</summary>
    public static int LevelSeed(int runSeed, int number) => unchecked((runSeed * 7919) + (number * 104729));

    /// <summary>
    /// Takes over <see cref="LevelController.LoadLevel"/> while a run or the daily level is on: loads the level it is
    /// at (the next after a win, the first of a new run after a loss, the daily level again). True when it did; after
    /// the daily level was won it ends, and the campaign's level loads.
    /// </summary>
    public static bool TakeLoad()
    {
        if (!_isActive)
        {
            return false;
        }
        if (_isDaily && _isDailyOver)
        {
            End();
            return false;
        }
        LoadCurrent();
        return true;
    }

    /// <summary>A won level: the run goes on to the next level and its best is stored; the daily result is stored.</summary>
    public static void OnWin(int members)
    {
        if (!_isActive)
        {
            return;
        }
        if (_isDaily)
        {
            EndlessProgress.RecordDaily(_dailyDate, members);
            _isDailyOver = true;
            return;
        }
        _won++;
        EndlessProgress.RecordRun(_won);
        _number++;
    }

    /// <summary>A lost level: the run is over; the next load starts a new one.</summary>
    public static void OnGameOver()
    {
        if (_isActive && !_isDaily)
        {
            Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + "Run over at endless level [" + _number.ToString(CultureInfo.InvariantCulture) +
                "] with [" + _won.ToString(CultureInfo.InvariantCulture) + "] won");
            NewRun();
        }
    }

    private static void NewRun()
    {
        _number = 1;
        _won = 0;
        // Each run its own levels: drawn from the engine's random numbers (fixed by the program's --seed).
        _runSeed = Engine.Current?.Random.Range(1, int.MaxValue) ?? 1;
    }

    /// <summary>Loads the level the run or the daily level is at, proving it first unless <paramref name="proved"/> says it was.</summary>
    private static void LoadCurrent(LevelProofRequest? proved = null)
    {
        var daily = _isDaily;
        var number = _number;
        var name = LevelProof.SceneName(number, daily);
        var seed = daily ? DailySeed(_dailyDate) : LevelSeed(_runSeed, number);
        LevelController.LoadBehindLoadingScreen(name, load => Prove(name, seed, number, proved, load));
    }

    /// <summary>Once the loading screen shows: the proof, polled each frame; then the proved level is made and loaded.</summary>
    private static void Prove(string name, int seed, int number, LevelProofRequest? proved, Action load)
    {
        var engine = Engine.Current;
        if ((Prover == null && proved == null) || engine == null)
        {
            Fail(name, "no level prover is installed");
            return;
        }
        var request = proved ?? Prover!.Start(seed, number);
        if (_poll != null)
        {
            engine.FrameEnded -= _poll;
        }
        Action? poll = null;
        poll = () =>
        {
            if (!request.IsDone && !(WaitForProofs && request.Wait(TimeSpan.FromSeconds(PROOF_WAIT_SECONDS))))
            {
                return;
            }
            engine.FrameEnded -= poll;
            _poll = null;
            if (request.Seed is not { } passed)
            {
                Fail(name, request.Error ?? "no seed passed its proof");
                return;
            }
            Platform.Logging.Log.Message(DEBUG_LOG_PREFIX + name + ": seed [" + passed.ToString(CultureInfo.InvariantCulture) + "] passed its proof; seeds tried [" +
                string.Join(", ", request.Tried.Select(t => t.ToString(CultureInfo.InvariantCulture))) + "]");
            _level = LevelGenerator.Generate(passed, number);
            engine.Scenes.AddSceneText(name, LevelSceneBuilder.Build(_level, name, levelProgress: false),
                string.Create(CultureInfo.InvariantCulture, $"{name} (seed {passed})"));
            load();
        };
        _poll = poll;
        engine.FrameEnded += poll;
    }

    private static void Fail(string name, string reason)
    {
        Platform.Logging.Log.Error(DEBUG_LOG_PREFIX + name + " could not be made [" + reason + "]");
        var loading = ScreenLoading._pInstance;
        if (EngineObject.Exists(loading))
        {
            loading!.ShowError(name + " could not be made: " + reason);
        }
    }
}
