/*
 * Takes ghosts through their whole life: Run builds a made-up run, GhostStore.Encode and Decode
 * turn it into bytes and back, and Save and Load do the same through an engine's data folder. Each
 * test gets a temporary folder of its own, which Dispose deletes. The damage cases put a bad entry
 * where the ghost belongs and follow it to its new name, and a property test feeds mutated bytes
 * to Decode. The last tests cover looking up a moment in a run, ranking two runs and wording the
 * lead.
 */
using System.Diagnostics;
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;

namespace Game.Tests.Ghosts;

/// <summary>
/// The best run of a level as its ghost file: every sample back to the centimetre and millisecond, never more than
/// 64 KB however long the run, a damaged or odd file set aside with an error and never read as a ghost or written over.
/// </summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class GhostStoreTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-ghosts-");

    public void Dispose() => _data.Delete(true);

    /// <summary>A run along the track: weaving sideways, a stop at a wall, members gained and lost.</summary>
    private static GhostPath Run(int samples, float step = 1f / 60f, int members = 13)
    {
        var run = new GhostPath { Members = members, Seconds = samples * step };
        var z = 0f;
        for (var i = 0; i < samples; i++)
        {
            // Time is multiplied out, not summed, so rounding does not pile up and the samples
            // stay in order; GhostPath.Add throws on a time earlier than the last.
            var t = i * step;
            // Forward speed is 7 m/s, except at samples 301 to 359 of every 600, where z stands
            // still.
            z += i % 600 is > 300 and < 360 ? 0f : 7f * step;
            // The base climbs from 5 to 13, one step per 90 samples, and starts over; the last 49
            // of every 700 samples lose four. Sample 650 has 5 + 7 = 12 members and sample 651 has
            // 8.
            var count = 5 + ((i / 90) % 9) - (i % 700 > 650 ? 4 : 0);
            run.Add(new GhostSample(t, new Vector3(3f * MathF.Sin(t * 0.7f), -0.02f * MathF.Cos(t), z), count));
        }
        return run;
    }

    private HeadlessHost Engine() => new(new EngineOptions { DataFolder = _data.FullName, Seed = 1 });

    [Fact]
    public void ARunReadsBackToTheCentimetreAndTheMillisecond()
    {
        var run = Run(3600);
        var bytes = GhostStore.Encode(run);
        Assert.InRange(bytes.Length, 1, GhostStore.MAX_BYTES);
        var read = GhostStore.Decode(bytes);
        Assert.Equal((run.Members, run.Seconds), (read.Members, read.Seconds));
        Assert.Equal(run.Samples.Count, read.Samples.Count);
        for (var i = 0; i < run.Samples.Count; i++)
        {
            var (a, b) = (run.Samples[i], read.Samples[i]);
            // Half a millisecond of rounding plus a little float slack. The position limit below
            // is a distance over three axes: half a centimetre off on each gives 0.87 cm, which
            // still passes.
            Assert.InRange(b.Time - a.Time, -0.0006f, 0.0006f);
            Assert.InRange(Vector3.Distance(a.Position, b.Position), 0f, 0.0101f);
            Assert.Equal(a.Count, b.Count);
        }
    }

    [Fact]
    public void ARunTooLongForTheLimitKeepsItsStartAndItsEndWithFewerSamplesBetween()
    {
        // Half an hour at 144 frames a second.
        var run = Run(30 * 60 * 144, 1f / 144f);
        var bytes = GhostStore.Encode(run);
        Assert.InRange(bytes.Length, 1, GhostStore.MAX_BYTES);
        var read = GhostStore.Decode(bytes);
        // The run has 259,200 samples, too many for 64 KB at even one byte each, so about half or
        // more must go: the upper bound is 129,601. The lower bound keeps the run from being
        // thinned to almost nothing.
        Assert.InRange(read.Samples.Count, 1000, (run.Samples.Count / 2) + 1);
        Assert.Equal(run.Samples[0].Position.Z, read.Samples[0].Position.Z, 0.01f);
        Assert.Equal(run.Samples[^1].Time, read.Samples[^1].Time, 0.001f);
        Assert.Equal(run.Samples[^1].Position.Z, read.Samples[^1].Position.Z, 0.01f);
    }

    [Fact]
    public void AKeptGhostIsAFileOfItsLevelInTheDataFolderAndLoadsBack()
    {
        using var host = Engine();
        Assert.Empty(GhostStore.Files(host.Engine));
        Assert.True(GhostStore.Save(host.Engine, "Lvl 2", Run(600, members: 21)));
        // The slash in the name becomes an underscore, so this ghost lands beside the other and
        // not one folder up.
        Assert.True(GhostStore.Save(host.Engine, "../Lvl 1", Run(60)));
        Assert.Equal(["ghosts/.._Lvl 1.ghost", "ghosts/Lvl 2.ghost"], GhostStore.Files(host.Engine));
        Assert.Equal(21, GhostStore.Load(host.Engine, "Lvl 2")!.Members);
        Assert.Null(GhostStore.Load(host.Engine, "Lvl 3"));
        // Written whole: nothing else is left in the folder.
        Assert.Equal(["Lvl 2.ghost", ".._Lvl 1.ghost"], Directory.GetFiles(Path.Combine(_data.FullName, "ghosts")).Select(Path.GetFileName).OrderDescending());
    }

    [Fact]
    public void AnEngineWithItsSavedDataInMemoryKeepsItsGhostsThereToo()
    {
        // A data folder is given as well, so that the checks below can tell that nothing was
        // written to it.
        using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, DataFolder = _data.FullName, Seed = 1 });
        Assert.True(GhostStore.Save(host.Engine, "Lvl 1", Run(100, members: 4)));
        Assert.Equal(4, GhostStore.Load(host.Engine, "Lvl 1")!.Members);
        Assert.Empty(GhostStore.Files(host.Engine));
        Assert.False(Directory.Exists(Path.Combine(_data.FullName, "ghosts")));
        using var other = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, DataFolder = _data.FullName, Seed = 1 });
        Assert.Null(GhostStore.Load(other.Engine, "Lvl 1"));
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "garbage", "it does not start as a ghost" },
        { "cut", "it is cut short or garbled" },
        { "future", "it is of format 7, not 1" },
        { "huge", "more than a ghost's 65536" },
        { "folder", "it is not a regular file" },
        { "fifo", "it is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedGhostIsSetAsideWithAnErrorAndTheLevelGoesOnWithoutOne(string damage, string reason)
    {
        using var host = Engine();
        using var log = new CapturingLogSink(host.Engine.Log);
        var path = GhostStore.PathOf(host.Engine, "Lvl 1");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var good = GhostStore.Encode(Run(600));
        // Index 10 holds the format number, so putting 7 there changes nothing else. The huge case
        // is one byte over the limit. The folder and the fifo have no bytes to write, so they give
        // null and are made below.
        byte[]? bytes = damage switch
        {
            "garbage" => "{\"ghost\": true}"u8.ToArray(),
            "cut" => good[..(good.Length / 2)],
            "future" => [.. good[..10], 7, .. good[11..]],
            "huge" => new byte[GhostStore.MAX_BYTES + 1],
            _ => null,
        };
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
        }
        else if (damage == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // Opening a pipe to read waits for a writer, so Load has to look at the kind of entry
            // before it reads.
            using var mkfifo = Process.Start("mkfifo", [path])!;
            Assert.True(mkfifo.WaitForExit(10_000));
        }

        Assert.Null(GhostStore.Load(host.Engine, "Lvl 1"));

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith(GhostStore.DEBUG_LOG_PREFIX + "Could not read the ghost in [" + path + "] (", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // Single also proves that the entry was moved, not copied: nothing is left under the
        // ghost's own name.
        var aside = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Single();
        Assert.StartsWith(path + ".damaged-", aside, StringComparison.Ordinal);
        Assert.Contains("set it aside as [" + aside + "]", error, StringComparison.Ordinal);
        if (bytes != null)
        {
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }
        // The next best run takes its place; the damaged file is left as it was.
        Assert.True(GhostStore.Save(host.Engine, "Lvl 1", Run(60, members: 3)));
        Assert.Equal(3, GhostStore.Load(host.Engine, "Lvl 1")!.Members);
        Assert.Equal(2, Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Length);
    }

    [Fact]
    public void AnyBytesReadAsAGhostOrAreRefusedAsDamaged()
    {
        var seeds = new[] { GhostStore.Encode(Run(300)), GhostStore.Encode(Run(2, members: 0)), GhostStore.Encode(new GhostPath()) };
        PropertyRuns.Check(Prop.ForAll(Mutations.Of(seeds).ToArbitrary(), bytes =>
        {
            // InvalidDataException is the only refusal allowed; any other exception, a failed
            // assert included, leaves the lambda and fails the property.
            try
            {
                var run = GhostStore.Decode(bytes);
                Assert.True(run.Members >= 0);
                for (var i = 1; i < run.Samples.Count; i++)
                {
                    Assert.True(run.Samples[i].Time >= run.Samples[i - 1].Time);
                }
            }
            catch (InvalidDataException e)
            {
                Assert.False(string.IsNullOrEmpty(e.Message));
            }
        }));
    }

    [Fact]
    public void AGhostIsWhereTheRunWasAtAnyMomentBetweenItsSamples()
    {
        var run = new GhostPath();
        run.Add(new GhostSample(0f, new Vector3(0, 0, 0), 3));
        run.Add(new GhostSample(1f, new Vector3(2, 0, 10), 5));
        run.Add(new GhostSample(2f, new Vector3(2, 0, 10), 5));
        var hint = 0;
        // Position is blended between the neighbouring samples while the count is the earlier
        // one's: halfway from 3 to 5 members still gives 3. The same hint is carried through the
        // calls below.
        Assert.Equal((new Vector3(1, 0, 5), 3), run.At(0.5f, ref hint));
        Assert.Equal((new Vector3(2, 0, 10), 5), run.At(1.5f, ref hint));
        Assert.Equal((new Vector3(2, 0, 10), 5), run.At(9f, ref hint));
        // Looked up backwards too (a hint past the time asked for).
        Assert.Equal((Vector3.Zero, 3), run.At(-1f, ref hint));
        Assert.Throws<ArgumentException>(() => run.Add(new GhostSample(1.5f, Vector3.Zero, 1)));
        // Members decide first, so 6 in 30 s beats 5 in 20 s. The shorter time only breaks a tie,
        // an exact tie does not beat, and even an empty run beats having none.
        Assert.True(new GhostPath { Members = 6, Seconds = 30 }.Beats(new GhostPath { Members = 5, Seconds = 20 }));
        Assert.True(new GhostPath { Members = 5, Seconds = 19 }.Beats(new GhostPath { Members = 5, Seconds = 20 }));
        Assert.False(new GhostPath { Members = 5, Seconds = 20 }.Beats(new GhostPath { Members = 5, Seconds = 20 }));
        Assert.True(new GhostPath().Beats(null));
    }

    [Theory]
    [InlineData(3.24f, "3.2 m AHEAD")]
    [InlineData(-1.36f, "1.4 m BEHIND")]
    [InlineData(0.04f, GhostLeadText.EVEN)]
    [InlineData(-0.04f, GhostLeadText.EVEN)]
    [InlineData(120.05f, "120.1 m AHEAD")]
    public void TheHudTellsTheLeadToATenthOfAMetre(float lead, string text)
    {
        Assert.Equal(text, GhostLeadText.Of(lead));
        // The second call must return the same string object, not just an equal one, so repeating
        // a lead needs no new text.
        Assert.Same(GhostLeadText.Of(lead), GhostLeadText.Of(lead));
    }
}
