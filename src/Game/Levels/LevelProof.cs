using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Proves generated levels before they are offered, with the level validator: the level check passes when it loads,
/// every wall it must pay can be paid, the bot wins it at 10 frames a second and steering held hard to either side loses
/// it. The track is proved as it is offered, less the props beside the road, which only draw. A seed whose level fails
/// is passed over for the next one; every seed tried is logged.
/// </summary>
public sealed class LevelProof
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[LevelProof] ";

    /// <summary>The frame step a generated level is proved at: 10 frames a second.</summary>
    public const float STEP = 0.1f;

    /// <summary>Seeds tried before a proof gives up.</summary>
    public const int MAX_TRIES = 50;

    private readonly LevelValidator _validator;
    private readonly Action<string> _log;
    private readonly Func<int, int, LevelFile> _generate;

    /// <summary>
    /// A proof over the templates of the assets at <paramref name="assetsFolder"/>, writing each seed tried through
    /// <paramref name="log"/>.
    /// </summary>
    public LevelProof(string assetsFolder, Action<string> log)
        : this(assetsFolder, log, LevelGenerator.Generate)
    {
    }

    /// <summary>A proof of the levels <paramref name="generate"/> makes from a seed and a number.</summary>
    internal LevelProof(string assetsFolder, Action<string> log, Func<int, int, LevelFile> generate)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(generate);
        _validator = new LevelValidator(assetsFolder, [STEP], untilResult: true);
        _log = log;
        _generate = generate;
    }

    /// <summary>The scene name of a generated level: "Endless 7", or "Daily" for the day's level.</summary>
    public static string SceneName(int number, bool daily) =>
        daily ? "Daily" : string.Create(CultureInfo.InvariantCulture, $"Endless {number}");

    /// <summary>
    /// The first level from <paramref name="seed"/> on (seed, seed + 1, ...) at endless level <paramref name="number"/>
    /// that passes its proof, named <paramref name="sceneName"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No seed of <see cref="MAX_TRIES"/> passed: the generator is at fault.</exception>
    public ProvenLevel Prove(int seed, int number, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var tried = new List<int>();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MAX_TRIES; i++)
        {
            var s = unchecked(seed + i);
            tried.Add(s);
            var attempt = Stopwatch.GetTimestamp();
            var level = _generate(s, number);
            // The track is proved without the props beside the road, which only draw.
            var report = _validator.ValidateText(sceneName, LevelSceneBuilder.Build(level, sceneName, scenery: false, levelProgress: false));
            var ms = Stopwatch.GetElapsedTime(attempt).TotalMilliseconds;
            _log(string.Format(CultureInfo.InvariantCulture, "{0}{1}: seed [{2}] {3} in {4:F0} ms{5}", DEBUG_LOG_PREFIX, sceneName, s,
                report.Passed ? "passed" : "failed", ms, report.Passed ? "" : "; trying the next seed: " + report.Line));
            if (report.Passed)
            {
                var scene = LevelSceneBuilder.Build(level, sceneName, levelProgress: false);
                return new ProvenLevel(level, scene, sceneName, tried, report, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        throw new InvalidOperationException($"No level of endless level {number} from seed {seed} on passed its proof in {MAX_TRIES} seeds.");
    }
}

/// <summary>A generated level that passed its proof: the level, its scene, the seeds tried (the last one passed), the validator's report and the milliseconds it all took.</summary>
public sealed record ProvenLevel(LevelFile Level, string Scene, string SceneName, IReadOnlyList<int> Tried, LevelReport Report, double Milliseconds)
{
    /// <summary>The seed whose level passed.</summary>
    public int Seed => Tried[^1];
}
