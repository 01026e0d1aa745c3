/*
 * Each test writes a small level file through Level, then either reads the budget of the loaded
 * track or has LevelValidator play the file. The start and the runners are fixed, so the walls a
 * test passes in are what decides the outcome. The expected numbers come from three members at the
 * start, three runners by z 13 and three more by z 21, nine in all. The file lies in a scratch
 * folder that belongs to one test and is deleted on Dispose.
 */
namespace Game.Tests.Levels;

/// <summary>The validator: what a perfect run can pay, and a level the bot must win and steering held must lose.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LevelValidatorTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("squadrush-validate-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Three members; three runners on the left at z 12 and three on the right at z 20; then <paramref name="walls"/>.
    /// The level base comes after the squad, which finds the camera it steers by on its first frames.
    /// </summary>
    private string Level(string name, string walls)
    {
        var file = Path.Combine(_folder.FullName, name + ".json");
        // The walls text is pasted right after the Runners object, so it must be empty or begin
        // with its own comma. With two dollar signs a single brace is plain JSON and a doubled one
        // inserts a value.
        File.WriteAllText(file, $$"""
            { "scene": "{{name}}", "level": 9, "objects": [
              {{GameEngine.TinyLevel()}},
              { "name": "Runners", "children": [
                { "template": "Track/Character", "pos": [-2.4, 0, 12], "rot": [0, 180, 0] },
                { "template": "Track/Character", "pos": [-1.6, 0, 12.3], "rot": [0, 180, 0] },
                { "template": "Track/Character", "pos": [-2.2, 0, 13], "rot": [0, 180, 0] },
                { "template": "Track/Character", "pos": [2.4, 0, 20], "rot": [0, 180, 0] },
                { "template": "Track/Character", "pos": [1.6, 0, 20.3], "rot": [0, 180, 0] },
                { "template": "Track/Character", "pos": [2.2, 0, 21], "rot": [0, 180, 0] } ] }
              {{walls}} ] }
            """);
        return file;
    }

    /// <summary>
    /// At z 26 a run brings 3 + 3 + 3 = 9, and paying 6 leaves 3 for the chest. At z 16 it brings
    /// 6, which a wall of 6 would use up, so that counts as unpayable. In the group, 12 is out of
    /// reach but 2 is not, so there is no fault and 9 - 2 = 7 remain.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Track/Walls/Wall", "pos": [0, 0, 26], "params": { "cost": 6 } }""", "walls 6@z26 (most 9) | chest: most 3", "")]
    [InlineData("""{ "template": "Track/Walls/Wall", "pos": [0, 0, 16], "params": { "cost": 6 } }""", "walls 6@z16 (most 6, NO RUN CAN PAY IT) | chest: most 3",
        "no run can pay the wall of 6 at z 16: a run brings at most 6 members")]
    [InlineData("""{ "template": "Track/Wall Group", "pos": [0, 0, 26], "children": [ { "template": "Track/Walls/Half Wall", "pos": [-2, 0, 0], "params": { "cost": 12 } }, { "template": "Track/Walls/Half Wall", "pos": [2, 0, 0], "params": { "cost": 2 } } ] }""",
        "walls 12|2@z26 (most 9, no run can pay 12) | chest: most 7", "")]
    public void APerfectRunBringsTheStartAndEveryRunnerBeforeAWallLessTheWallsBefore(string walls, string budget, string fault)
    {
        using var run = new LevelRun(Assets, "Yard", 1f / 60f, Level("Yard", "," + walls));
        var (text, faults) = LevelValidator.Budget(run.Track);
        Assert.Equal(budget, text);
        Assert.Equal(fault, string.Join("; ", faults));
    }

    [Fact]
    public void ALevelTheBotWinsAndSteeringEitherWayLosesPasses()
    {
        // Both sides' runners make nine, which pays 6. Held left, the squad has 3 + 3 = 6 and the
        // wall spends them all.
        var file = Level("Yard", """, { "template": "Track/Walls/Wall", "pos": [0, 0, 26], "params": { "cost": 6 } }""");
        var report = new LevelValidator(Assets).ValidateFile(file);
        Assert.True(report.Passed, report.Line + "\n" + string.Join("\n", report.Runs));
        Assert.StartsWith(file + ": PASS | ", report.Line, StringComparison.Ordinal);
        Assert.Matches(@"PASS \| walls 6@z26 \(most 9\) \| chest: most 3 \| bot 60 fps WIN \d+ members [\d.]+ s, 10 fps WIN \d+ members [\d.]+ s \| hard left LOSE \(spent every member on a wall of 6, spent every member on a wall of 6\) \| hard right LOSE \(.+\)$", report.Line);
        // Three ways of steering (bot, hard left, hard right), each at 60 and at 10 fps.
        Assert.Equal(6, report.Runs.Count);
    }

    [Fact]
    public void ALevelThatCannotBeLostFails()
    {
        // Without a wall nothing costs members, so both held directions win at both frame rates
        // and give four faults.
        var file = Level("Yard", "");
        var report = new LevelValidator(Assets).ValidateFile(file);
        Assert.False(report.Passed);
        Assert.StartsWith(file + ": FAIL: steering hard left wins at 60 fps; steering hard left wins at 10 fps; steering hard right wins at 60 fps; steering hard right wins at 10 fps | ", report.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelThatCannotLoadFailsWithItsLoadError()
    {
        var file = Level("Yard", """, { "template": "Track/Wall Group", "pos": [0, 0, 26] }""");
        var report = new LevelValidator(Assets).ValidateFile(file);
        // The whole line is compared, so a load error must stand alone, with no budget or run
        // results after it.
        Assert.Equal($"{file}: FAIL: $.objects[5]: a wall group of 0 walls: a group offers a choice of two or more walls side by side; place a lone wall without a group", report.Line);
    }
}
