/*
 * Exercises writing and reading scene bundles: zip archives with a bundle.json manifest, scene
 * files under scenes/ and other assets. Well-formed bundles come from SceneBundleWriter, while
 * malformed ones are packed by the raw Zip helper, which accepts names and listings the writer
 * would refuse. The bytes then go through SceneBundle.Read with a registry that knows Probe, or
 * through a scene host where the bundle is added and its scenes are loaded. Refusals are expected
 * as BundleException carrying the bundle name and, where one entry is to blame, that entry. The
 * property tests at the end feed random bytes, damaged bundles and random manifests to the same
 * reader.
 */
using System.IO.Compression;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Platform.Tests.Scenes;

namespace Platform.Tests.Bundles;

[Collection(Platform.Tests.Web.HeavyTestsCollection.Name)]
public sealed class SceneBundleTests
{
    /// <summary>
    /// Builds a scene with a Root and one Child, so a loaded copy yields two ids: probeId and
    /// probeId with "-child". The type argument changes the Root component alone; the Child stays a
    /// Probe. Values are pasted into the JSON without escaping, so a name holding a quote or
    /// backslash would break the text.
    /// </summary>
    private static byte[] SceneFile(string name, string probeId = "bundled", string type = "Probe") => Encoding.UTF8.GetBytes(
        "{ \"scene\": \"" + name + "\", \"objects\": [ { \"name\": \"Root\", \"components\": [ { \"type\": \"" + type + "\", \"_id\": \"" + probeId + "\" } ],"
        + " \"children\": [ { \"name\": \"Child\", \"components\": [ { \"type\": \"Probe\", \"_id\": \"" + probeId + "-child\" } ] } ] } ] }");

    /// <summary>
    /// Registers Probe and nothing else here, which is what makes a component type such as "Virus"
    /// unknown to the reader.
    /// </summary>
    private static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.Register<Probe>();
        return registry;
    }

    /// <summary>A zip of raw entries (name, bytes), without the writer's checks.</summary>
    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries) => Zip(CompressionLevel.Fastest, entries);

    /// <summary>
    /// The archive writes its central directory when it is disposed, so the inner using must end
    /// before ToArray; otherwise the bytes would not be a readable zip. Create mode allows one open
    /// entry stream at a time, hence the stream disposed on each pass of the loop.
    /// </summary>
    private static byte[] Zip(CompressionLevel level, params (string Name, byte[] Bytes)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Both arguments are raw JSON pasted between the brackets, so callers quote the names
    /// themselves: "\"a\"" becomes [a] with its quotes kept. That also lets a test list entries
    /// that the archive does not hold.
    /// </summary>
    private static byte[] Manifest(string scenes, string assets) =>
        Encoding.UTF8.GetBytes("{ \"format\": 1, \"scenes\": [" + scenes + "], \"assets\": [" + assets + "] }");

    [Fact]
    public void AWrittenBundleReadsBackItsScenesAndAssets()
    {
        var bytes = new SceneBundleWriter()
            .AddScene("Lvl 1", SceneFile("Lvl 1"))
            .AddScene("Lvl 2", SceneFile("Lvl 2"))
            .AddAsset("texts/notes.txt", "\uFEFFnotes"u8)
            .ToBytes();

        var bundle = SceneBundle.Read(bytes, "levels.assetbundle", null, Registry());

        Assert.Equal(["Lvl 1", "Lvl 2"], bundle.SceneNames);
        // Scene files count as assets under their entry names, in the order they were added, and
        // the manifest itself is not listed.
        Assert.Equal(["scenes/Lvl 1.json", "scenes/Lvl 2.json", "texts/notes.txt"], bundle.AssetNames);
        // The asset was written with a leading byte order mark, and LoadText must drop it: a plain
        // decode would return six characters instead of five.
        Assert.Equal("notes", bundle.LoadText("texts/notes.txt"));
        Assert.Null(bundle.GetAsset("texts/none.txt"));
        Assert.True(bundle.HasScene("Lvl 2"));
        Assert.False(bundle.HasScene("Lvl 3"));
    }

    [Fact]
    public void AnAddedBundlesScenesLoadByNameAtOnceAndOverFrames()
    {
        using var host = SceneKit.Host();
        // The bundle is read with the host engine's own component registry, since its scenes are
        // going to be loaded into that engine.
        var bundle = SceneBundle.Read(new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 1")).ToBytes(), "a.assetbundle", null, host.Engine.Components);
        var scenes = host.Engine.Scenes;
        Assert.False(scenes.CanLoad("Lvl 1"));

        scenes.AddBundle(bundle);
        var now = scenes.LoadScene("Lvl 1");
        // Additive mode keeps the copy loaded just above, so both loads leave their objects in the
        // engine and can be counted together.
        var later = scenes.LoadSceneAsync("Lvl 1", LoadSceneMode.Additive);
        host.RunUntil(() => later.IsDone, 10);

        Assert.Equal("Lvl 1", now!.Name);
        // A scene that comes from a bundle has no place in the build list, which shows as index
        // -1.
        Assert.Equal(-1, now.BuildIndex);
        Assert.True(later.Succeeded);
        // Two loaded copies with two probes each give four ids. They are sorted ordinally so that
        // the check does not depend on the order in which objects are visited.
        Assert.Equal(["bundled", "bundled", "bundled-child", "bundled-child"], host.Engine.Ids().OrderBy(s => s, StringComparer.Ordinal));
        Assert.Same(bundle, scenes.BundleOf("Lvl 1"));
    }

    [Fact]
    public void ABundleSceneHidesABuildSceneOfTheSameNameUntilItIsUnloaded()
    {
        using var host = SceneKit.Host();
        var scenes = host.Engine.Scenes;
        // The bundle's Boot carries the id "from-bundle", so the ids in the engine tell which of
        // the two scenes named Boot was loaded.
        var bundle = SceneBundle.Read(new SceneBundleWriter().AddScene("Boot", SceneFile("Boot", "from-bundle")).ToBytes(), "b", null, host.Engine.Components);
        scenes.AddBundle(bundle);

        scenes.LoadScene("Boot");
        Assert.Contains("from-bundle", host.Engine.Ids());
        // Unloading also takes the bundle out of the scene list, as the empty Bundles and null
        // AddedTo below confirm. The next load by name therefore falls through to the build scene,
        // and replaces the objects that came from the bundle.
        bundle.Unload();
        scenes.LoadScene("Boot");

        Assert.DoesNotContain("from-bundle", host.Engine.Ids());
        Assert.Null(bundle.AddedTo);
        Assert.Empty(scenes.Bundles);
    }

    [Fact]
    public void AddingTwiceOrAClashingBundleFailsEarly()
    {
        using var host = SceneKit.Host();
        var scenes = host.Engine.Scenes;
        var one = SceneBundle.Read(new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 1")).ToBytes(), "one", null, host.Engine.Components);
        // A different bundle that holds a scene of the same name: the clash is over scene names,
        // not over the bundle's own name.
        var two = SceneBundle.Read(new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 1")).ToBytes(), "two", null, host.Engine.Components);
        scenes.AddBundle(one);

        Assert.Throws<InvalidOperationException>(() => scenes.AddBundle(one));
        var clash = Assert.Throws<InvalidOperationException>(() => scenes.AddBundle(two));
        // The message names the bundle that already owns the scene, so the reader of the error
        // knows which one to remove.
        Assert.Contains("[one]", clash.Message);
        // False shows that the refused add left nothing of the second bundle registered.
        Assert.False(scenes.RemoveBundle(two));
    }

    /// <summary>
    /// Each row holds a label, the bytes, the entry the exception must name (null when the archive
    /// as a whole is at fault) and a piece of the message. Several rows break two rules at once and
    /// so pin the order of the checks: "/etc/x" is also missing from the manifest, yet the reason
    /// expected is the absolute path, so names are judged before listings. The two rows built by
    /// the writer show that it does not check scene contents, which are left to the reader.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> Refused() => new()
    {
        { "a ../x entry", Zip(("bundle.json", Manifest("", "\"../x\"")), ("../x", [1])), "../x", "\"..\" segment" },
        { "an absolute entry", Zip(("bundle.json", Manifest("", "")), ("/etc/x", [1])), "/etc/x", "absolute" },
        { "a backslash", Zip(("bundle.json", Manifest("", "")), ("a\\b", [1])), "a\\b", "backslash" },
        { "a drive", Zip(("bundle.json", Manifest("", "")), ("C:/x", [1])), "C:/x", "drive or scheme" },
        { "no manifest", Zip(("scenes/Lvl 1.json", SceneFile("Lvl 1"))), null, "no manifest" },
        { "an unlisted entry", Zip(("bundle.json", Manifest("", "")), ("extra.txt", [1])), "extra.txt", "does not list it" },
        { "a listed entry that is missing", Zip(("bundle.json", Manifest("", "\"gone.txt\""))), "gone.txt", "does not hold it" },
        { "a scene without its file", Zip(("bundle.json", Manifest("\"Lvl 1\"", ""))), "bundle.json", "no entry \"scenes/Lvl 1.json\"" },
        { "another format", Zip(("bundle.json", "{ \"format\": 2, \"scenes\": [], \"assets\": [] }"u8.ToArray())), "bundle.json", "format 2" },
        { "a broken manifest", Zip(("bundle.json", "{ \"format\": 1,"u8.ToArray())), "bundle.json", "" },
        { "an unknown component type", new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 1", type: "Virus")).ToBytes(), "scenes/Lvl 1.json", "[Virus]" },
        { "a scene file of another scene", new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 2")).ToBytes(), "scenes/Lvl 1.json", "names its scene" },
        { "not a zip", "<html>login page</html>"u8.ToArray(), null, "not a readable zip archive" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void UnreadableBundlesAreRefusedNamingTheEntry(string what, byte[] bytes, string? entry, string reason)
    {
        var e = Assert.Throws<BundleException>(() => SceneBundle.Read(bytes, "bad.assetbundle", null, Registry()));

        Assert.Equal("bad.assetbundle", e.Bundle);
        // Compared with == inside Assert.True, rather than Assert.Equal, so that a failure prints
        // the row's label and the actual message.
        Assert.True(entry == e.Entry, what + ": " + e.Message);
        Assert.Contains(reason, e.Message);
        if (entry != null)
        {
            Assert.Contains("[" + entry + "]", e.Message);
        }
    }

    [Fact]
    public void ABundleOfTwoThousandEntriesIsRefusedBeforeAnythingIsExpanded()
    {
        // The manifest is put in front of 2000 entries, which makes 2001. None of those entries is
        // listed in it, so an error about the count shows that the count is checked before the
        // listing.
        var entries = Enumerable.Range(0, 2000).Select(i => ("e" + i, new byte[] { 1 })).Prepend(("bundle.json", Manifest("", ""))).ToArray();

        var e = Assert.Throws<BundleException>(() => SceneBundle.Read(Zip(entries), "many", null, Registry()));

        Assert.Equal("Bundle [many] is unreadable: it holds 2001 entries; a bundle holds at most 1000", e.Message);
    }

    [Fact]
    public void EntriesExpandingPastTheDefaultLimitAreRefusedAtTheEntryThatCrossesIt()
    {
        // 257 MiB of zeros packs into a few hundred kilobytes: the limit is held on the bytes that come out.
        var zeros = new byte[257 * 1024 * 1024];
        // 257 MiB is 269484032 bytes, 1 MiB over the default limit of 268435456, so the single
        // asset crosses it whatever the small manifest adds.
        var bytes = Zip(CompressionLevel.SmallestSize, ("bundle.json", Manifest("", "\"zeros.bin\"")), ("zeros.bin", zeros));
        // Guards the test's own premise: the packed file stays under 2 MiB, so its size on disk
        // cannot be the reason for the refusal.
        Assert.True(bytes.Length < 2 * 1024 * 1024);

        var e = Assert.Throws<BundleException>(() => SceneBundle.Read(bytes, "bomb", null, Registry()));

        Assert.Equal("zeros.bin", e.Entry);
        Assert.Contains("expand past the limit of 268435456 bytes", e.Message);
    }

    [Fact]
    public void TheLimitsAreSettings()
    {
        // Two assets of 600 bytes against a limit of 1000: a.bin fits and b.bin brings the total
        // to at least 1200, so the refusal must name b.bin.
        var bytes = new SceneBundleWriter().AddAsset("a.bin", new byte[600]).AddAsset("b.bin", new byte[600]).ToBytes();

        var e = Assert.Throws<BundleException>(() => SceneBundle.Read(bytes, "x", new BundleLimits { MaxExpandedBytes = 1000 }));
        Assert.Equal("b.bin", e.Entry);
        // The manifest counts as an entry, so two assets make three entries and a limit of 2
        // refuses them.
        Assert.Throws<BundleException>(() => SceneBundle.Read(bytes, "x", new BundleLimits { MaxEntries = 2 }));
        // The archive is opened directly to learn the manifest's unpacked length, which counts
        // toward the expanded total.
        using var zip = new ZipArchive(new MemoryStream(bytes));
        var manifest = zip.GetEntry("bundle.json")!.Length;
        // Both limits are set to exactly what the bundle needs, 3 entries and 1200 bytes plus the
        // manifest. The read succeeds, so a limit is the highest value still allowed.
        Assert.Equal(1200 + manifest, SceneBundle.Read(bytes, "x", new BundleLimits { MaxEntries = 3, MaxExpandedBytes = 1200 + manifest }).ExpandedBytes);
    }

    [Fact]
    public void EachSceneHasItsOwnExpansionLimitBesideTheTotal()
    {
        Assert.Equal(32L * 1024 * 1024, new BundleLimits().MaxSceneBytes);
        // A scene padded past the scene limit, well within the total: refused, naming its entry.
        var padded = SceneFile("Lvl 1").Concat(Encoding.UTF8.GetBytes(new string(' ', 3000))).ToArray();
        // Trailing blanks are legal JSON, so the padded scene is refused for its size and not for
        // its content. The 5000-byte asset is also above the scene limit, yet it must not be
        // blamed, because that limit applies to scenes.
        var bytes = new SceneBundleWriter().AddScene("Lvl 1", padded).AddAsset("big.bin", new byte[5000]).ToBytes();
        var limits = new BundleLimits { MaxSceneBytes = 2048 };

        var e = Assert.Throws<BundleException>(() => SceneBundle.Read(bytes, "x", limits, Registry()));

        Assert.Equal(SceneBundle.SceneEntry("Lvl 1"), e.Entry);
        Assert.Contains("the scene expands past the limit of 2048 bytes", e.Message);
        // Other entries are held only to the total; a scene within its limit reads.
        Assert.Equal(["Lvl 1"], SceneBundle.Read(bytes, "x", new BundleLimits { MaxSceneBytes = padded.Length }, Registry()).SceneNames);
        // 40 MiB of blanks in one scene of a small bundle: refused by default, though the bundle is far below 256 MiB.
        var huge = SceneFile("Lvl 2").Concat(new byte[40 * 1024 * 1024].Select(_ => (byte)' ')).ToArray();
        // Blanks pack tightly, so the bundle is small while its scene expands to a little over 40
        // MiB, past the default of 33554432 bytes (32 MiB).
        var bomb = new SceneBundleWriter().AddScene("Lvl 2", huge).ToBytes();
        Assert.Contains("the scene expands past the limit of 33554432 bytes",
            Assert.Throws<BundleException>(() => SceneBundle.Read(bomb, "bomb", null, Registry())).Message);
        // A negative limit is refused when the property is set, before any bundle is read.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BundleLimits { MaxSceneBytes = -1 });
    }

    [Fact]
    public void TheWriterRefusesNamesTheReaderWouldRefuse()
    {
        // The same writer is used throughout, so a refused add must leave it usable for the valid
        // add of "x" further down.
        var writer = new SceneBundleWriter();

        Assert.Throws<ArgumentException>(() => writer.AddAsset("../x", [1]));
        // bundle.json is the manifest's own entry name, so an asset may not take it.
        Assert.Throws<ArgumentException>(() => writer.AddAsset("bundle.json", [1]));
        // A scene name becomes part of an entry path, scenes/NAME.json, so a slash in it would
        // point into another folder.
        Assert.Throws<ArgumentException>(() => writer.AddScene("a/b", SceneFile("a/b")));
        writer.AddAsset("x", [1]);
        Assert.Throws<ArgumentException>(() => writer.AddAsset("x", [2]));
    }

    [Fact]
    public void AFileBundleIsReadFromDisk()
    {
        // The folder has a fresh GUID in its name and nothing here creates it, so WriteFile has to
        // make the missing directory. It also keeps parallel runs apart.
        var path = Path.Combine(Path.GetTempPath(), "bundle-" + Guid.NewGuid().ToString("N"), "Lvl 1.assetbundle");
        new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 1")).WriteFile(path);
        try
        {
            Assert.Equal(["Lvl 1"], SceneBundle.ReadFile(path, null, Registry()).SceneNames);
            Assert.Equal("Lvl 1.assetbundle", SceneBundle.ReadFile(path).Name);
            // A missing file surfaces as a BundleException too, so callers handle one exception
            // type for both absent and unreadable bundles.
            Assert.Throws<BundleException>(() => SceneBundle.ReadFile(path + ".missing"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void ArbitraryBytesAreRefusedWithABundleExceptionOnly() => PropertyRuns.Check(Prop.ForAll(
        ArbMap.Default.ArbFor<byte[]>(),
        bytes =>
        {
            try
            {
                SceneBundle.Read(bytes, "fuzz", null, Registry());
                // Random bytes that read as a bundle would falsify the property. An exception of
                // another type is not caught and fails the run as well.
                return false;
            }
            catch (BundleException)
            {
                return true;
            }
        }));

    /// <summary>
    /// Overwrites one byte of a good bundle. Either outcome is accepted, because the new value may
    /// equal the old one or land where the reader does not notice; what is ruled out is any other
    /// exception, or more scenes than were written.
    /// </summary>
    [Fact]
    public void DamagedBundlesAreRefusedWithABundleExceptionOrReadWhole() => PropertyRuns.Check(Prop.ForAll(
        Gen.Choose(0, 100_000).ToArbitrary(),
        Gen.Choose(0, 255).ToArbitrary(),
        (at, value) =>
        {
            // Built anew in each run, so damage from one run does not carry over to the next.
            var bytes = new SceneBundleWriter().AddScene("Lvl 1", SceneFile("Lvl 1")).AddAsset("t.txt", "text"u8).ToBytes();
            // The modulo folds the position into the array: with 500 bytes, 1005 becomes index 5.
            bytes[at % bytes.Length] = (byte)value;
            try
            {
                var bundle = SceneBundle.Read(bytes, "damaged", null, Registry());
                return bundle.SceneNames.Count <= 1;
            }
            catch (BundleException)
            {
                return true;
            }
        }));

    private static readonly Gen<string> ManifestTexts = Gen.Elements(
            "{", "}", "[", "]", ",", ":", "\"format\"", "\"scenes\"", "\"assets\"", "1", "2", "-1", "null", "true", "\"Lvl 1\"", "\"scenes/Lvl 1.json\"",
            "\"../x\"", "\"\"", "\"a/b\"", " ", "\"extra\"", "1e400", "\"\\u0000\"", "/* c */")
        .ArrayOf().Select(parts => string.Concat(parts));

    [Fact]
    public void AnyManifestIsReadOrRefusedWithABundleException() => PropertyRuns.Check(Prop.ForAll(
        ManifestTexts.ToArbitrary(),
        manifest =>
        {
            var bytes = Zip(("bundle.json", Encoding.UTF8.GetBytes(manifest)), ("scenes/Lvl 1.json", SceneFile("Lvl 1")));
            try
            {
                var bundle = SceneBundle.Read(bytes, "m", null, Registry());
                // The archive holds this one scene file in each run, so a manifest can be accepted
                // only if it accounts for exactly that entry.
                return bundle.AssetNames.SequenceEqual(["scenes/Lvl 1.json"]);
            }
            catch (BundleException e)
            {
                return e.Bundle == "m";
            }
        }));

    /// <summary>
    /// States an implication: a name that NameProblem passes must resolve inside the root folder,
    /// while a refused name satisfies the property at once. The pieces mix separators, dots, a
    /// drive prefix and percent escapes to form awkward paths.
    /// </summary>
    [Fact]
    public void AnAcceptedEntryNameStaysInsideAFolder() => PropertyRuns.Check(Prop.ForAll(
        Gen.Elements("a", "b", "..", ".", "", "/", "\\", ":", "\0", "c:", "x y", "%2e%2e", "\u00e9").ArrayOf().Select(parts => string.Concat(parts)).ToArbitrary(),
        name =>
        {
            var accepted = SceneBundleReader.NameProblem(name) == null;
            // A trailing slash marks a folder entry in a zip, so "a/" is resolved as "a".
            var body = name.EndsWith('/') ? name[..^1] : name;
            return !accepted || Folders.ResolveInside("/bundle-root", body) != null;
        }));

    [Fact]
    public void TheDeclaredEntryCountIsReadFromTheArchiveDirectory()
    {
        var bytes = Zip(("bundle.json", Manifest("", "\"a\"")), ("a", [1]));

        // The manifest counts too: bundle.json and "a" make 2. Bytes without an archive directory
        // give -1 instead of an exception.
        Assert.Equal(2, SceneBundleReader.DeclaredEntryCount(bytes));
        Assert.Equal(-1, SceneBundleReader.DeclaredEntryCount("no zip here"u8));
    }
}
