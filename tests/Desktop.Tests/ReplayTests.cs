using System.Globalization;
using System.Text;
using SquadRush;
using VelmoEngine;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Determinism as a property of the program: the same level with the same seed and input places every object alike
/// at every frame, twice in one process and in two processes, headless and in the window at a fixed step; a run
/// recorded in the window (five levels; and one on the real clock) replays headless to the same results, saved values
/// and ghosts; and a recording is refused in one line against a changed level, another build or damage.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("squadrush-replays-");

    public void Dispose() => _root.Delete(true);

    private string P(string name) => Path.Combine(_root.FullName, name);

    /// <summary>The program run in this process, as Main runs it after the checks.</summary>
    private static int InProcess(params string[] args) => Boot.Run(CommandLine.Parse(args));

    private static void Ended(Run run, int code, int seconds = 120)
    {
        Assert.True(run.Process.WaitForExit(seconds * 1000), "the run did not end: " + run.Errors);
        Assert.True(code == run.Process.ExitCode, $"exit {run.Process.ExitCode}, not {code}: {run.Errors}");
    }

    /// <summary>Where two runs' tapes part: null when every frame's digest is alike and they run as long.</summary>
    private static string? Parting(InputTape a, InputTape b)
    {
        for (var i = 0; i < Math.Min(a.Frames, b.Frames); i++)
        {
            if (a.FrameHash(i) != b.FrameHash(i))
            {
                return $"the objects' places part at frame {i + 1}";
            }
        }
        return a.Frames == b.Frames ? null : $"one ran {a.Frames} frames, the other {b.Frames}";
    }

    private void Show(string what, InputTape tape)
    {
        var digest = new StringBuilder(what + ": " + tape.Frames + " frames;");
        foreach (var frame in new[] { 1, 2, 10, 100, 500, 1000, 2000, tape.Frames })
        {
            if (frame <= tape.Frames)
            {
                digest.Append(CultureInfo.InvariantCulture, $" {frame}:{tape.FrameHash(frame - 1):x16}");
            }
        }
        output.WriteLine(digest.ToString());
    }

    [Fact]
    public void TheSameLevelPlacesEveryObjectAlikeAtEveryFrameTwiceInOneProcessAndInTwoProcesses()
    {
        // A level with cubes to knock over, walls to break, saws and holes: physics, triggers, routines and the bot.
        string[] Args(string name) =>
            ["--headless", "--scene", "Lvl 4", "--autoplay", "--seed", "9", "--data-dir", P(name + "-data"), "--record-input", P(name + ".rec")];
        Assert.Equal(ExitCodes.Ok, InProcess(Args("in-1")));
        Assert.Equal(ExitCodes.Ok, InProcess(Args("in-2")));
        using (var a = Run.Start(Args("out-1")))
        using (var b = Run.Start(Args("out-2")))
        {
            Ended(a, ExitCodes.Ok);
            Ended(b, ExitCodes.Ok);
        }

        var runs = new[] { "in-1", "in-2", "out-1", "out-2" }.Select(n => (Name: n, Tape: InputRecording.ReadFile(P(n + ".rec")).Tape)).ToArray();
        Assert.InRange(runs[0].Tape.Frames, 2000, 10_000);
        foreach (var (name, tape) in runs)
        {
            Show(name, tape);
            Assert.True(Parting(runs[0].Tape, tape) == null, $"{name}: {Parting(runs[0].Tape, tape)}");
        }
        // The digests move as the level plays: they are not all one number.
        Assert.True(Enumerable.Range(0, runs[0].Tape.Frames).Select(runs[0].Tape.FrameHash).Distinct().Count() > runs[0].Tape.Frames / 2);
    }

    [DisplayTheory]
    [InlineData("0.0166666667")]
    [InlineData("0.05")]
    public void AtAFixedStepTheWindowPlacesEveryObjectAsHeadlessDoes(string step)
    {
        string[] Args(string name) =>
            ["--scene", "Lvl 2", "--autoplay", "--step", step, "--frames", "260", "--seed", "4", "--data-dir", P(name + "-data"), "--record-input", P(name + ".rec")];
        Assert.Equal(ExitCodes.Ok, InProcess([.. Args("window"), "--fixed-step", "--msaa", "0", "--window", "270x480"]));
        Assert.Equal(ExitCodes.Ok, InProcess([.. Args("headless"), "--headless"]));

        var window = InputRecording.ReadFile(P("window.rec"));
        var headless = InputRecording.ReadFile(P("headless.rec"));
        Assert.Equal(("window", "fixed"), (window.Setting(RunRecording.HostSetting), window.Setting(RunRecording.ClockSetting)));
        Assert.Equal(260, window.Tape.Frames);
        Show("window at " + step, window.Tape);
        Show("headless at " + step, headless.Tape);
        Assert.Null(Parting(window.Tape, headless.Tape));
    }

    [DisplayFact]
    public void FiveLevelsPlayedInTheWindowReplayHeadlessToTheSameResultsSavedValuesAndGhosts()
    {
        var played = P("played");
        var replayed = P("replayed");
        var recording = P("five.rec");
        // A player who has bought three starters (the recording starts from this save), whose window, in a process of
        // its own, has the bot play five levels at ten frames a second.
        Directory.CreateDirectory(played);
        File.WriteAllText(Path.Combine(played, FilePreferenceStore.FileName),
            """{"version":1,"entries":[{"key":"shop_STARTERS","type":"int","value":3},{"key":"shop_SDGKLK","type":"string","value":"STARTERS:INT"}]}""");
        using (var window = Run.Start("--autoplay", "--levels", "5", "--fixed-step", "--step", "0.1", "--window", "270x480", "--msaa", "0",
                   "--data-dir", played, "--record-input", recording))
        {
            Ended(window, ExitCodes.Ok, 900);
            var results = window.OutputLines().Where(l => l.StartsWith("Lvl ", StringComparison.Ordinal))
                .Select(l => l.Split(", loaded in ")[0]).ToArray();
            Assert.Equal(5, results.Length);
            Assert.Equal(results, InputRecording.ReadFile(recording).Results);
        }

        using var replay = Run.Start("--replay", recording, "--data-dir", replayed);
        Ended(replay, ExitCodes.Ok);
        var lines = replay.OutputLines();
        var recorded = InputRecording.ReadFile(recording);
        Assert.Equal(recorded.Results, lines.Where(l => l.StartsWith("Lvl ", StringComparison.Ordinal)));
        Assert.StartsWith("Same end as recorded: 5 level result(s)", lines[^1], StringComparison.Ordinal);
        Assert.Contains("recorded in the window on the fixed clock", lines[0], StringComparison.Ordinal);
        output.WriteLine(string.Join("\n", lines));

        // Compared here too, the saved data of the two runs as the files hold it: every value but the session's time stamps.
        List<StoredEntry> Saved(string folder) =>
            StoredEntry.All(new FilePreferenceStore(folder, new EngineLog())).Where(e => !RunRecording.SessionKeys.Contains(e.Key)).ToList();
        var kept = Saved(played);
        Assert.Equal(kept, Saved(replayed));
        Assert.Contains(kept, e => e.Key == LevelController.SAVE_KEY && e.Bits == 5);
        Assert.Contains(kept, e => e.Key == CurrencyController.GOLD_KEY && e.Bits > 0);
        Assert.Contains(kept, e => e.Key == "shop_STARTERS" && e.Bits == 3);
        string[] Ghosts(string folder) => Directory.GetFiles(Path.Combine(folder, GhostStore.FOLDER)).Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(File.ReadAllBytes(f))).Order().ToArray();
        Assert.Equal(5, Ghosts(played).Length);
        Assert.Equal(Ghosts(played), Ghosts(replayed));
    }

    [DisplayFact]
    public void ARunOnTheWindowsRealClockReplaysHeadlessFrameForFrame()
    {
        var recording = P("real.rec");
        using (var window = Run.Start("--scene", "Lvl 1", "--autoplay", "--frames", "240", "--window", "270x480", "--msaa", "0",
                   "--data-dir", P("real-data"), "--record-input", recording))
        {
            Ended(window, ExitCodes.Ok);
        }
        var tape = InputRecording.ReadFile(recording).Tape;
        Assert.Equal(240, tape.Frames);
        // Each frame as long as it took: no two runs of the window are alike, so only the recording can repeat it.
        Assert.True(Enumerable.Range(0, tape.Frames).Select(tape.FrameSeconds).Distinct().Count() > 20);

        using var replay = Run.Start("--replay", recording);
        Ended(replay, ExitCodes.Ok);
        var lines = replay.OutputLines();
        Assert.Contains("recorded in the window on the real clock", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Same end as recorded", lines[^1], StringComparison.Ordinal);
        Assert.Empty(replay.ErrorLines());
    }

    [Fact]
    public void AReplayIsRefusedInOneLineAgainstAChangedLevelAnotherBuildOrADamagedFile()
    {
        var recording = P("short.rec");
        Assert.Equal(ExitCodes.Ok, InProcess("--headless", "--scene", "Lvl 2", "--frames", "90", "--data-dir", P("short-data"), "--record-input", recording));
        using var copy = new ProgramCopy();
        using (var same = Run.StartWith(null, ["--replay", recording], program: copy.Program))
        {
            Ended(same, ExitCodes.Ok);
        }

        string Refusal()
        {
            using var run = Run.StartWith(null, ["--replay", recording], program: copy.Program);
            Ended(run, ExitCodes.BadInput);
            Assert.Empty(run.OutputLines());
            return Assert.Single(run.ErrorLines());
        }

        var level = File.ReadAllText(copy.Asset("Scenes/Lvl 2.json"));
        copy.WriteAsset("Scenes/Lvl 2.json", level.Replace("\"level\": 2", "\"level\":  2", StringComparison.Ordinal));
        var changed = Refusal();
        Assert.StartsWith($"The recording [{recording}] was made with another version of the scene [Lvl 2] (its content hash was ", changed, StringComparison.Ordinal);
        Assert.EndsWith("); it can only be played with the levels it was made with.", changed, StringComparison.Ordinal);

        copy.WriteAsset("Scenes/Lvl 2.json", level);
        var material = File.ReadAllText(copy.Asset("Resources/Materials/Ghost.json"));
        copy.WriteAsset("Resources/Materials/Ghost.json", material.Replace("0.5 ]", "0.55 ]", StringComparison.Ordinal).Replace("0.5]", "0.55]", StringComparison.Ordinal));
        Assert.Contains("was made with another build of the game", Refusal(), StringComparison.Ordinal);

        copy.WriteAsset("Resources/Materials/Ghost.json", material);
        var bytes = File.ReadAllBytes(recording);
        File.WriteAllBytes(recording, bytes[..(bytes.Length - 40)]);
        Assert.StartsWith($"The input recording [{recording}] is damaged: ", Refusal(), StringComparison.Ordinal);
    }
}
