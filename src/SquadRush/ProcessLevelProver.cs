using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace SquadRush;

/// <summary>
/// Proves generated levels for the running game in a child process of the program (--prove-level), so that the
/// proof's engines never touch the game's own: the child prints each seed tried and a last line "proven: seed S
/// (tried A, B, ...)", which ends the request. A child that cannot start, exits without that line or takes longer than
/// <see cref="TimeoutSeconds"/> fails the request with the reason.
/// </summary>
public sealed partial class ProcessLevelProver : ILevelProver
{
    /// <summary>Seconds a proof may take before it is given up.</summary>
    public const int TimeoutSeconds = 120;

    private const string Proven = "proven: seed ";

    /// <summary>The last line of a proof that passed: the seed whose level passed and every seed tried.</summary>
    public static string ProvenLine(int seed, IReadOnlyList<int> tried) =>
        Proven + seed.ToString(CultureInfo.InvariantCulture) + " (tried " + string.Join(", ", tried.Select(t => t.ToString(CultureInfo.InvariantCulture))) + ")";

    /// <summary>Reads a "proven: seed S (tried ...)" line: the seed and the seeds tried, or null for any other line.</summary>
    public static (int Seed, IReadOnlyList<int> Tried)? ReadProvenLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var match = ProvenPattern().Match(line);
        if (!match.Success || !int.TryParse(match.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            return null;
        }
        var tried = new List<int>();
        foreach (var piece in match.Groups[2].Value.Split(", "))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t))
            {
                return null;
            }
            tried.Add(t);
        }
        return tried.Count > 0 && tried[^1] == seed ? (seed, tried) : null;
    }

    public LevelProofRequest Start(int seed, int number)
    {
        var request = new LevelProofRequest();
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var program = Environment.ProcessPath ?? "dotnet";
        start.FileName = program;
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            // Run as "dotnet SquadRush.dll": the child is the same program the same way.
            start.ArgumentList.Add(typeof(ProcessLevelProver).Assembly.Location);
        }
        start.ArgumentList.Add("--prove-level");
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--endless-number");
        start.ArgumentList.Add(number.ToString(CultureInfo.InvariantCulture));
        Task.Run(() => Run(start, request));
        return request;
    }

    private static void Run(ProcessStartInfo start, LevelProofRequest request)
    {
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the program could not be started");
            var errors = process.StandardError.ReadToEndAsync();
            (int, IReadOnlyList<int>)? proven = null;
            string? last = null;
            var output = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    last = line;
                    proven ??= ReadProvenLine(line);
                }
            });
            if (!process.WaitForExit(TimeoutSeconds * 1000))
            {
                process.Kill(entireProcessTree: true);
                request.Fail($"the proof took longer than {TimeoutSeconds} s");
                return;
            }
            output.Wait();
            if (proven is { } p)
            {
                request.Pass(p.Item1, p.Item2);
                return;
            }
            var error = errors.Result.Trim();
            request.Fail(error.Length > 0 ? error.Split('\n')[^1] : last ?? $"the proof ended with exit code {process.ExitCode} and said nothing");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            request.Fail("the proof could not run: " + e.Message);
        }
    }

    [GeneratedRegex(@"^proven: seed (-?\d+) \(tried (-?\d+(?:, -?\d+)*)\)$")]
    private static partial Regex ProvenPattern();
}
