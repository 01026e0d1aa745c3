/*
 * Pins the exact text that the save-data facades leave in the preference file, then checks that
 * this text loads again. WriteExamples is the shared writer: it opens a PersistenceScope on a
 * folder, sets values through SaveDataFacade and PlayerPrefsFacade, compares the file with the
 * expected tables at set points and returns the final bytes. The culture tests call it and compare
 * or reload its output, while the damage tests write a broken file first and open the scope
 * afterwards. The last test does the same round trip across two processes through Run. The
 * expected tables depend on the order of the calls in WriteExamples, so a changed or added call
 * there means changing the tables too.
 */
using System.Diagnostics;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence;

/// <summary>The stored forms as they lie in the preference store's file: key lists, the tracking document, the value encodings.</summary>
[Collection(PersistenceScope.Collection)]
public sealed class StoredFormTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test works in its own folder
    /// and cannot see files left by another.
    /// </summary>
    private readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Rows are in file order and Raw is the JSON text of the value, quotes included. The key list
    /// comes before the value it describes, and at this first write it does not yet name its own
    /// key, although the tracking document already names both itself and the list. The blanks
    /// inside the triple quotes keep the inner quotes apart from the delimiter, and Trim removes
    /// them again.
    /// </summary>
    private static readonly (string Key, string Type, string Raw)[] AfterFirstKey =
    [
        ("SDGKLK", "string", "\"LCCLI:INT\""),
        ("ppkd", "string", """ "{\"SDGKLK\":\"STRING\",\"ppkd\":\"STRING\",\"LCCLI\":\"INT\"}" """.Trim()),
        ("LCCLI", "int", "3"),
    ];

    /// <summary>
    /// The second write of the list names SDGKLK itself, placed between LCCLI and GOLD because it
    /// was tracked after the first key and before the second.
    /// </summary>
    private static readonly (string Key, string Type, string Raw)[] AfterSecondKey =
    [
        ("SDGKLK", "string", "\"LCCLI:INT;SDGKLK:STRING;GOLD:INT\""),
        ("ppkd", "string", """ "{\"SDGKLK\":\"STRING\",\"ppkd\":\"STRING\",\"LCCLI\":\"INT\",\"GOLD\":\"INT\"}" """.Trim()),
        ("LCCLI", "int", "3"),
        ("GOLD", "int", "250"),
    ];

    /// <summary>
    /// The entries that follow the four of AfterSecondKey, in the order WriteExamples creates them.
    /// Bools are stored as int 1 or 0. Long, ulong, double and date values become strings, and a
    /// float keeps its own type but holds quoted text. WHEN has lost the 987 milliseconds it was
    /// set with, and DAY holds no time at all.
    /// </summary>
    private static readonly (string Key, string Type, string Raw)[] ShopAndEncodings =
    [
        ("shop_SDGKLK", "string", "\"LCCLI:INT;SDGKLK:STRING;GOLD:INT\""),
        ("shop_LCCLI", "int", "1"),
        ("shop_GOLD", "int", "2"),
        ("ON", "int", "1"),
        ("OFF", "int", "0"),
        ("BIG", "string", "\"-9223372036854775808\""),
        ("HUGE", "string", "\"18446744073709551615\""),
        ("D1", "string", "\"0.1\""),
        ("D2", "string", "\"1E+20\""),
        ("D3", "string", "\"1E-05\""),
        ("D4", "string", "\"0.3333333333333333\""),
        ("D5", "string", "\"-1234.5678\""),
        ("WHEN", "string", "\"12/17/2026 16:20:13\""),
        ("RATE", "float", "\"0.1\""),
        ("NAME", "string", "\"Grüße \\\"x\\\"\""),
        ("DAY", "string", "\"03/04/2026\""),
    ];

    // Date-times go through the backends' string setter, so the tracking document records them as strings.
    private const string TrackingAfterAll = """{"SDGKLK":"STRING","ppkd":"STRING","LCCLI":"INT","GOLD":"INT","shop_SDGKLK":"STRING","shop_LCCLI":"INT","shop_GOLD":"INT","ON":"BOOL","OFF":"BOOL","BIG":"LONG","HUGE":"ULONG","D1":"DOUBLE","D2":"DOUBLE","D3":"DOUBLE","D4":"DOUBLE","D5":"DOUBLE","WHEN":"STRING","RATE":"FLOAT","NAME":"STRING","DAY":"DATE_TIME"}""";

    /// <summary>Writes the examples through the facades, checking the file after each step; gives the file's final bytes.</summary>
    private static byte[] WriteExamples(string folder)
    {
        // The scope lives until the method returns, so a caller can open a new scope on the same
        // folder right after the call and gets its values from the file.
        using var scope = new PersistenceScope(folder);
        SaveDataFacade.SetInt("LCCLI", 3);
        SaveDataFacade.Save();
        Assert.Equal(AfterFirstKey, PreferenceFile.ReadEntries(folder));

        SaveDataFacade.SetInt("GOLD", 250);
        SaveDataFacade.Save();
        Assert.Equal(AfterSecondKey, PreferenceFile.ReadEntries(folder));

        // Keys of a group are stored as the group name, an underscore and the key, so LCCLI in
        // "shop" becomes shop_LCCLI and leaves the global LCCLI at 3. The group also keeps its own
        // list under shop_SDGKLK, which starts without its own key just as the global one did.
        var shop = SaveDataFacade.CreateSaveDataGroup("shop");
        shop.SetInt("LCCLI", 1);
        SaveDataFacade.Save();
        Assert.Equal("\"LCCLI:INT\"", PreferenceFile.ReadEntries(folder).Single(e => e.Key == "shop_SDGKLK").RawValue);
        shop.SetInt("GOLD", 2);
        SaveDataFacade.SetBool("ON", true);
        SaveDataFacade.SetBool("OFF", false);
        SaveDataFacade.SetLong("BIG", long.MinValue);
        SaveDataFacade.SetULong("HUGE", ulong.MaxValue);
        SaveDataFacade.SetDouble("D1", 0.1);
        SaveDataFacade.SetDouble("D2", 1e20);
        SaveDataFacade.SetDouble("D3", 0.00001);
        SaveDataFacade.SetDouble("D4", 1.0 / 3);
        SaveDataFacade.SetDouble("D5", -1234.5678);
        // The 987 milliseconds are there to show that the stored text stops at whole seconds.
        SaveDataFacade.SetDateTime("WHEN", new DateTime(2026, 12, 17, 16, 20, 13, 987, DateTimeKind.Local));
        SaveDataFacade.SetFloat("RATE", 0.1f);
        SaveDataFacade.SetString("NAME", "Grüße \"x\"");
        // This goes to PlayerPrefsFacade directly and not through a save-data group, so DAY
        // appears in the tracking document but not in the global key list checked below.
        PlayerPrefsFacade.SetDate("DAY", new DateTime(2026, 3, 4));
        // Here the file is read after a frame step instead of an explicit Save, so this also
        // checks that stepping the host gets the changes written.
        scope.Host.StepFrame();

        var entries = PreferenceFile.ReadEntries(folder);
        // The list and the tracking document have grown since the second save, so they are left
        // out here and compared in full further down. The two plain values must be unchanged.
        Assert.Equal(AfterSecondKey.Where(e => e.Key != "SDGKLK" && e.Key != "ppkd"), entries.Where(e => e.Key is "LCCLI" or "GOLD"));
        Assert.Equal(ShopAndEncodings, entries.Skip(4));
        Assert.Equal(TrackingAfterAll, PreferenceFile.StringValue(folder, "ppkd"));
        Assert.Equal("LCCLI:INT;SDGKLK:STRING;GOLD:INT;ON:BOOL;OFF:BOOL;BIG:LONG;HUGE:ULONG;D1:DOUBLE;D2:DOUBLE;D3:DOUBLE;D4:DOUBLE;D5:DOUBLE;WHEN:DATE_TIME;RATE:FLOAT;NAME:STRING",
            PreferenceFile.StringValue(folder, "SDGKLK"));
        Assert.Empty(scope.Errors);
        // The bytes are read before the scope is disposed, so they show what the frame step wrote
        // and nothing that disposal might add.
        return File.ReadAllBytes(Path.Combine(folder, FilePreferenceStore.FileName));
    }

    [Fact]
    public void TheStoredFormsAreTheSameBytesUnderEveryCulture()
    {
        // The reference run sets no culture itself. Each run needs a folder of its own, because
        // WriteExamples expects to start without stored entries.
        var reference = WriteExamples(Directory.CreateDirectory(_folder.File("invariant")).FullName);
        // These cultures would show up in careless formatting: de-DE writes 0.1 as 0,1, and th-TH
        // counts years by the Buddhist calendar, so 2026 would come out as 2569.
        foreach (var culture in new[] { "de-DE", "th-TH" })
        {
            using (new CultureScope(culture))
            {
                Assert.Equal(reference, WriteExamples(Directory.CreateDirectory(_folder.File(culture)).FullName));
            }
        }
    }

    [Fact]
    public void StoredFormsReadBackUnderAnotherCulture()
    {
        WriteExamples(_folder.Path);
        using (new CultureScope("th-TH"))
        {
            using var scope = new PersistenceScope(_folder.Path);
            Assert.Equal(long.MinValue, SaveDataFacade.GetLong("BIG", 0));
            Assert.Equal(ulong.MaxValue, SaveDataFacade.GetULong("HUGE", 0));
            Assert.Equal(1.0 / 3, SaveDataFacade.GetDouble("D4", 0));
            Assert.Equal(1e20, SaveDataFacade.GetDouble("D2", 0));
            // The expected value has no milliseconds because the stored text had none. DateTime
            // equality ignores the kind, so the local kind used for writing plays no part here.
            Assert.Equal(new DateTime(2026, 12, 17, 16, 20, 13), SaveDataFacade.GetDateTime("WHEN", default));
            Assert.True(SaveDataFacade.GetBool("ON", false));
            Assert.Equal(2, SaveDataFacade.CreateSaveDataGroup("shop").GetInt("GOLD", 0));
            Assert.Equal(new DateTime(2026, 3, 4), PlayerPrefsFacade.GetDateTime("DAY"));
            // Four entries from AfterSecondKey plus the sixteen of ShopAndEncodings, which shows
            // that the whole tracking document was loaded and not just the keys read above.
            Assert.Equal(20, PlayerPrefsFacade._pKeyData.Count);
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void ACorruptPreferenceFileIsSetAsideAndTheFacadesStart()
    {
        var file = _folder.File(FilePreferenceStore.FileName);
        // The text breaks off inside the number 250, so the file is not valid JSON. The read below
        // has to give the default 7 and not a partial 25.
        var damaged = "{\"version\":1,\"entries\":[{\"key\":\"GOLD\",\"type\":\"int\",\"value\":25"u8.ToArray();
        File.WriteAllBytes(file, damaged);

        using var scope = new PersistenceScope(_folder.Path);
        Assert.Equal(7, SaveDataFacade.GetInt("GOLD", 7));
        // Single fails on none as well as on several, so the damaged file must have been set aside
        // exactly once.
        var setAside = Directory.GetFiles(_folder.Path, FilePreferenceStore.CorruptPrefix + "*").Single();
        Assert.Equal(setAside, ((FilePreferenceStore)scope.Store).SetAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(setAside));

        SaveDataFacade.SetInt("GOLD", 1);
        scope.Host.StepFrame();
        Assert.Equal(("GOLD", "int", "1"), PreferenceFile.ReadEntries(_folder.Path).Single(e => e.Key == "GOLD"));
        // Checked again after a new file was written, because the copy set aside must keep the
        // player's damaged bytes untouched.
        Assert.Equal(damaged, File.ReadAllBytes(setAside));
    }

    [Fact]
    public void DamagedSaveDataInsideAGoodFileIsLoggedAndNothingElseIsLost()
    {
        // The file itself is valid JSON, and the damage sits inside two of its strings: the list
        // has a piece without a type (GOLD) and a type that is not known (TEXT), and the tracking
        // document lacks its closing brace. The stored values are intact, so they must all remain
        // readable.
        File.WriteAllText(_folder.File(FilePreferenceStore.FileName), """
            { "version": 1, "entries": [
              { "key": "SDGKLK", "type": "string", "value": "LCCLI:INT;GOLD;NAME:TEXT" },
              { "key": "ppkd", "type": "string", "value": "{\"LCCLI\":\"INT\"" },
              { "key": "LCCLI", "type": "int", "value": 4 },
              { "key": "GOLD", "type": "int", "value": 250 },
              { "key": "NAME", "type": "string", "value": "Ada" },
              { "key": "sfv_0", "type": "float", "value": "0.75" } ] }
            """);
        using var scope = new PersistenceScope(_folder.Path);
        // The first read makes the group load its list, so the errors compared next exist only
        // after this call.
        Assert.Equal(4, SaveDataFacade.GetInt("LCCLI", 0));
        Assert.Equal(new[]
        {
            "[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: TEXT",
            "[SaveDataGroup(global)] DeserializeKeyList: Skipped 1 damaged piece(s) without a type in the stored key list [LCCLI:INT;GOLD;NAME:TEXT]; their keys are adopted again when read",
            // The tracking document is first loaded by the list's rewrite after the load.
            "[PlayerPrefsFacade] Can not deserialize key data: failed to load json string: {\"LCCLI\":\"INT\"",
        }, scope.Errors.Where(e => !e.StartsWith("Unexpected Token", StringComparison.Ordinal)));
        // GOLD was dropped from the list during loading, yet the read still finds 250, because the
        // value comes from the store and the list does not decide whether a key exists.
        Assert.Equal(250, SaveDataFacade.GetInt("GOLD", 0));
        Assert.Equal("Ada", SaveDataFacade.GetString("NAME", null));
        scope.Host.StepFrame();

        var entries = PreferenceFile.ReadEntries(_folder.Path);
        Assert.Equal(new[] { "SDGKLK", "ppkd", "LCCLI", "GOLD", "NAME", "sfv_0" }, entries.Select(e => e.Key));
        // Nothing in this test reads sfv_0 and neither list names it, so it shows that rewriting
        // the file keeps entries the facades know nothing about.
        Assert.Equal(("sfv_0", "float", "\"0.75\""), entries[5]);
        // LCCLI keeps its type from the good piece. GOLD and NAME follow in the order they were
        // read, marked UNKNOWN even though they were read with GetInt and GetString.
        Assert.Equal("LCCLI:INT;SDGKLK:STRING;GOLD:UNKNOWN;NAME:UNKNOWN", PreferenceFile.StringValue(_folder.Path, "SDGKLK"));
    }

    [Fact]
    public void OneRunWritesAndTheNextReads()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "savedata-roundtrip", "SaveDataRoundTrip.dll");
        Assert.True(File.Exists(program), "The round-trip program is built beside the tests: " + program);

        // Writing and reading happen in separate processes with different cultures, so no static
        // state can carry a value across and the second run depends on the files alone.
        Assert.Equal("written", Run(program, "write", "de-DE"));
        // Float and double values are compared as the hex of their bits, so a loss in the last
        // digit shows up: 0.1f must come back as 3dcccccd. NAME contains quotes and the separators
        // of the key list to show that a value may hold them.
        Assert.Equal(string.Join("\n",
            "LCCLI=3",
            "GOLD=250",
            "ON=True",
            "BIG=-9223372036854775808",
            "HUGE=18446744073709551615",
            "RATE=" + BitConverter.SingleToInt32Bits(0.1f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture),
            "THIRD=" + BitConverter.DoubleToInt64Bits(1.0 / 3).ToString("x16", System.Globalization.CultureInfo.InvariantCulture),
            "TINY=" + BitConverter.DoubleToInt64Bits(1.5e-300).ToString("x16", System.Globalization.CultureInfo.InvariantCulture),
            "NAME=Zoë; \"x\":y",
            "WHEN=2026-03-04T05:06:07.0000000",
            "Coins=12",
            "DAY=2026-12-17T00:00:00.0000000",
            "keys=LCCLI:INT,SDGKLK:STRING,GOLD:INT,ON:BOOL,BIG:LONG,HUGE:ULONG,RATE:FLOAT,THIRD:DOUBLE,TINY:DOUBLE,NAME:STRING,WHEN:DATE_TIME",
            "tracked=SDGKLK:STRING,ppkd:STRING,LCCLI:INT,GOLD:INT,ON:BOOL,BIG:LONG,HUGE:ULONG,RATE:FLOAT,THIRD:DOUBLE,TINY:DOUBLE,NAME:STRING,WHEN:STRING,shop_SDGKLK:STRING,shop_Coins:INT,DAY:DATE_TIME"),
            Run(program, "read", "th-TH"));
    }

    /// <summary>
    /// Runs the program once against the test's folder and returns its standard output with line
    /// ends turned into \n and the trailing ones removed, so "a\r\nb\r\n" comes back as "a\nb" on
    /// every platform. The test fails on a timeout, a non-zero exit code or any text on standard
    /// error.
    /// </summary>
    private string Run(string program, string mode, string culture)
    {
        // Uses the dotnet host named by the environment when there is one, and otherwise the one
        // found on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(_folder.Path);
        start.ArgumentList.Add(culture);
        // The child's own language setting as well, so nothing it inherits is invariant by accident.
        start.Environment["LANG"] = culture.Replace('-', '_') + ".UTF-8";
        using var process = Process.Start(start)!;
        // Both streams are read in the background before the wait. If the child filled a pipe that
        // nobody was reading, it would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "The round-trip program did not finish.");
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + errors.Result);
        Assert.Equal("", errors.Result);
        return output.Result.Replace("\r\n", "\n").TrimEnd('\n');
    }
}
