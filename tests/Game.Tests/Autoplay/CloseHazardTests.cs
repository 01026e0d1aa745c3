using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Game.Tests.Autoplay;

/// <summary>
/// The bot on handmade layouts of saws and pits close together on alternating halves of the road: it plans its lane
/// over them in order, at 60 and at 10 frames a second, and wins with every member.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class CloseHazardTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("squadrush-hazards-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>How long a pit is along the track.</summary>
    private const float PitLength = 6f;

    /// <summary>
    /// A level of <paramref name="pattern"/>'s hazards in order ('S' a saw, 'P' a pit), the first on the left half when
    /// <paramref name="leftFirst"/>, then each on the other half, <paramref name="gap"/> metres of free road from one to
    /// the next; the squad of <paramref name="members"/> starts at z 0 and the end point stands 20 m past the last.
    /// </summary>
    private string Layout(string pattern, float gap, bool leftFirst, int members, float sawSeconds)
    {
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var objects = new List<string> { """{ "template": "Track/Level Base", "name": "Level Base" }""" };
        var squad = new StringBuilder("""{ "template": "Track/Squad", "name": "Squad", "params": { "radius": 1.2 }, "children": [ """);
        for (var i = 0; i < members; i++)
        {
            squad.Append(i > 0 ? ", " : "").Append(CultureInfo.InvariantCulture, $$"""{ "template": "Track/Character", "pos": [{{F((i % 2) - 0.5f)}}, 0, {{F(-0.4f - (0.9f * (i / 2)))}}] }""");
        }
        objects.Add(squad + " ] }");
        var road = new List<string>();
        var hazards = new List<string>();
        var z = 24f;
        var roadFrom = -8f;
        void Road(float from, float to, float x = 0f, float width = 8f) =>
            road.Add($$"""{ "template": "Track/Road Part", "pos": [{{F(x)}}, 0, {{F((from + to) / 2f)}}], "params": { "size": [{{F(width / 10f)}}, 1, {{F((to - from) / 10f)}}] } }""");
        for (var i = 0; i < pattern.Length; i++)
        {
            var side = (i % 2 == 0) == leftFirst ? -1f : 1f;
            if (pattern[i] == 'S')
            {
                // The blade slides over its half, from the rail to 0.8 from the middle, and back.
                hazards.Add($$"""{ "template": "Track/Saw", "pos": [{{F(side * 3.6f)}}, 0, {{F(z)}}], "params": { "slide": {{F(-side * 2.8f)}}, "duration": {{F(sawSeconds)}} } }""");
                z += gap;
            }
            else
            {
                Road(roadFrom, z);
                Road(z, z + PitLength, -side * 2f, 4f);
                hazards.Add($$"""{ "template": "Track/Pit", "pos": [{{F(side * 2f)}}, 0, {{F(z + (PitLength / 2f))}}], "scale": [4, 1, {{F(PitLength)}}] }""");
                roadFrom = z + PitLength;
                z += PitLength + gap;
            }
        }
        var end = z + 12f;
        Road(roadFrom, end + 24f);
        objects.Add("""{ "name": "Road", "children": [ """ + string.Join(", ", road) + " ] }");
        objects.AddRange(hazards);
        objects.Add($$"""{ "template": "Track/End Point", "name": "End Point", "pos": [0, 0, {{F(end)}}] }""");
        var file = Path.Combine(_folder.FullName, "Close.json");
        File.WriteAllText(file, """{ "scene": "Close", "level": 3, "objects": [ """ + string.Join(",\n", objects) + " ] }");
        return file;
    }

    public static TheoryData<string, float, bool, int, float> Layouts()
    {
        var data = new TheoryData<string, float, bool, int, float>();
        foreach (var pattern in new[] { "SPSP", "PSPS", "SSSS", "PPPP" })
        {
            foreach (var gap in new[] { 8f, 12f, 16f })
            {
                foreach (var leftFirst in new[] { true, false })
                {
                    data.Add(pattern, gap, leftFirst, 4, pattern.Contains('S') ? 1.6f : 1f);
                }
            }
        }
        // A bigger squad, and faster blades.
        data.Add("SPSP", 12f, true, 8, 1.2f);
        data.Add("PSPS", 16f, false, 8, 1.2f);
        data.Add("SSSS", 16f, true, 6, 1f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheBotWinsHazardsCloseTogetherOnAlternatingHalvesKeepingEveryMember(string pattern, float gap, bool leftFirst, int members, float sawSeconds)
    {
        var file = Layout(pattern, gap, leftFirst, members, sawSeconds);
        foreach (var step in new[] { 1f / 60f, 0.1f })
        {
            using var run = new LevelRun(Assets, "Close", step, file);
            var result = run.PlayBot(60f);
            output.WriteLine($"{1f / step:F0} fps: {result.BotLine} {run.Trace()}");
            Assert.True(result.Won, $"{pattern}, {gap} m apart, {(leftFirst ? "left" : "right")} first, at {1f / step:F0} fps: lost ({result.Cause} at z {result.Z:F1})");
            Assert.Equal(members, result.Members);
        }
    }

    [Fact]
    public void PlanningALaneOverHazardsAheadAllocatesNothing()
    {
        using var run = new LevelRun(Assets, "Close", 1f / 60f, Layout("SPSP", 8f, true, 6, 1.4f));
        var bot = AutoplayBot.Attach(run.Engine, _ => { }, _ => { });
        Assert.True(run.Host.RunUntil(() => run.Squad.Transform.Position.Z > 12f, 60 * 10));
        Assert.True(bot.Track.PlannedGates >= 3, $"{bot.Track.PlannedGates} hazards planned for");

        bot.Track.Steer(run.Squad);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            bot.Track.Steer(run.Squad);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
