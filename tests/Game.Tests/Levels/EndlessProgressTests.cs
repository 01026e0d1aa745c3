/*
 * Checks what endless play stores and how the daily level gets its date and seed. The first class
 * gives each test its own engine, calls the static EndlessProgress and then reads the engine's
 * preferences directly, so the returned values and the stored text are both checked. The second
 * builds a host with a fixed device clock and a scripted HTTP server, to see which clock decides
 * the date. Both classes join one test collection, so they never run in parallel over the static
 * state they share.
 */
using TestKit.Web;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Game.Tests.Levels;

/// <summary>What endless play stores ("ENDLESS_OPEN", "ENDLESS_BEST", "DAILY_BEST") and the daily level's date and seed.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class EndlessProgressTests : IDisposable
{
    private static readonly DateTime Day = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly GameEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Null means the key was never written, which a plain GetString with a default would not tell
    /// apart from an empty text.
    /// </summary>
    private string? Stored(string key) => _game.Engine.Prefs.HasKey(key) ? _game.Engine.Prefs.GetString(key, "") : null;

    [Fact]
    public void EndlessPlayIsClosedUntilOpenedAndStaysOpenAsABoolInTheGlobalGroup()
    {
        Assert.False(EndlessProgress._pIsOpen);

        // The second call must change nothing: the stored value stays 1.
        EndlessProgress.Open();
        EndlessProgress.Open();

        Assert.True(EndlessProgress._pIsOpen);
        Assert.Equal(1, _game.Engine.Prefs.GetInt("ENDLESS_OPEN", 0));
        Assert.Contains("ENDLESS_OPEN:BOOL", Stored("SDGKLK"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheBestRunOnlyRises()
    {
        Assert.Equal(0, EndlessProgress._pBestRun);

        Assert.True(EndlessProgress.RecordRun(4));
        Assert.False(EndlessProgress.RecordRun(3));
        // A run equal to the best is no new best, so 4 after 4 gives false.
        Assert.False(EndlessProgress.RecordRun(4));
        Assert.True(EndlessProgress.RecordRun(9));

        Assert.Equal(9, EndlessProgress._pBestRun);
        Assert.Equal(9, _game.Engine.Prefs.GetInt("ENDLESS_BEST", 0));
    }

    [Fact]
    public void EachDayKeepsItsBestAndOnlyTheLastSevenDaysAreKept()
    {
        // Nine days, 1 to 9 March, get the bests 10 to 18, so two of them must fall out of the
        // seven kept. For 9 March, 17 is then refused against 18 and 30 replaces it.
        for (var d = 0; d < 9; d++)
        {
            EndlessProgress.RecordDaily(Day.AddDays(d), 10 + d);
        }
        Assert.False(EndlessProgress.RecordDaily(Day.AddDays(8), 17));
        Assert.True(EndlessProgress.RecordDaily(Day.AddDays(8), 30));
        // A day older than the seven kept is not kept.
        Assert.False(EndlessProgress.RecordDaily(Day.AddDays(-3), 50));

        // The newest day comes first. 3 March is the oldest left, with 10 + 2 = 12.
        Assert.Equal("2026-03-09:30;2026-03-08:17;2026-03-07:16;2026-03-06:15;2026-03-05:14;2026-03-04:13;2026-03-03:12", Stored("DAILY_BEST"));
        Assert.Equal(30, EndlessProgress.DailyBest(Day.AddDays(8)));
        Assert.Equal(12, EndlessProgress.DailyBest(Day.AddDays(2)));
        // A day that was dropped gives null, not 0.
        Assert.Null(EndlessProgress.DailyBest(Day.AddDays(1)));
    }

    /// <summary>
    /// In the first row the five warnings are for "garbage", month 13, the count "x", the missing
    /// date and the second entry for 1 March, whose 9 does not replace the 4. The text ";;" splits
    /// into three empty pieces, each with a warning.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01:4;garbage;2026-13-01:3;2026-03-02:x;:5;2026-03-01:9", 4, 5)]
    [InlineData(";;", null, 3)]
    public void AStoredPieceThatIsNotADateAndACountIsLeftOutWithAWarning(string stored, int? best, int warnings)
    {
        SaveDataFacade.SetString(EndlessProgress.DAILY_KEY, stored);

        Assert.Equal(best, EndlessProgress.DailyBest(Day));
        Assert.Equal(warnings, _game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[EndlessProgress] A stored daily result", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The seed is year * 10000 + month * 100 + day, so 3 January 2026 gives 20260000 + 100 + 3 =
    /// 20260103.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 3, 20260103)]
    [InlineData(1999, 12, 31, 19991231)]
    public void TheDailySeedIsTheDatesDigits(int y, int m, int d, int seed) =>
        Assert.Equal(seed, EndlessMode.DailySeed(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc)));
}

/// <summary>The daily level's date: the UTC date of the network time, the device clock's without it.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class DailyDateTests : IDisposable
{
    /// <summary>The device clock: 1 March 2026, 22:00 UTC.</summary>
    private static readonly DateTime Device = new(2026, 3, 1, 22, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host;
    private readonly ScriptedHttpServer _server = new();

    public DailyDateTests()
    {
        // Static state left by an earlier test must go before the host is built; Dispose clears it
        // again for the next one.
        StaticStateReset.ResetAll();
        _host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 1, StartUtc = Device }, 1f / 60f);
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        StaticStateReset.ResetAll();
    }

    [Fact]
    public void WithoutTheNetworkTimeTheDeviceClocksUtcDateIsTaken()
    {
        Assert.Equal(Device.Date, EndlessMode.DailyDate());
        Assert.Equal(20260301, EndlessMode.DailySeed(EndlessMode.DailyDate()));
    }

    /// <summary>The server's clock is three hours ahead, past midnight UTC: its date is the day's, whatever the device says.</summary>
    [Fact]
    public void TheNetworkTimesUtcDateIsTakenOverTheDeviceClocks()
    {
        // 22:00 on 1 March plus three hours is 01:00 on 2 March, so the two clocks disagree on the
        // date.
        var server = Device.AddHours(3);
        _server.Map("/time", ScriptedReply.Ok("ok").Header("Date", HttpDate.Format(server)));
        var obj = new SceneObject("Internet Time", _host.Engine);
        // The object stays inactive until the URL is set, so the component becomes active with the
        // test server's address in place.
        obj.SetActive(false);
        var time = obj.AddComponent<InternetTime>();
        time._timeServerUrl = _server.Url("/time");
        obj.SetActive(true);

        Assert.True(RealTime.RunUntil(_host, () => InternetTime._pHasInternetTime, 15), "the time was not fetched");

        // DateTime equality compares ticks and ignores Kind, so this date without a kind can equal
        // a UTC one.
        Assert.Equal(new DateTime(2026, 3, 2), EndlessMode.DailyDate());
        Assert.Equal(20260302, EndlessMode.DailySeed(EndlessMode.DailyDate()));
    }
}
