using System.Globalization;
using VelmoEngine;
using VelmoEngine.SaveData;

/// <summary>
/// What endless play keeps in the save data's global group: "ENDLESS_OPEN" (BOOL), set by the first win of the
/// campaign's last level; "ENDLESS_BEST" (INT), the most endless levels won in one run; "DAILY_BEST" (STRING), the best
/// result (members at the chest) of each of the last seven daily levels, as "yyyy-MM-dd:members" pairs joined by ";",
/// newest first.
/// </summary>
public static class EndlessProgress
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[EndlessProgress] ";

    /// <summary>Save-data key of the switch that offers endless play and the daily level.</summary>
    public const string OPEN_KEY = "ENDLESS_OPEN";

    /// <summary>Save-data key of the best endless run.</summary>
    public const string BEST_KEY = "ENDLESS_BEST";

    /// <summary>Save-data key of the daily levels' best results.</summary>
    public const string DAILY_KEY = "DAILY_BEST";

    /// <summary>How many days' results are kept.</summary>
    public const int DAILY_KEPT = 7;

    private const string DATE_FORMAT = "yyyy-MM-dd";

    /// <summary>Whether endless play and the daily level are offered.</summary>
    public static bool _pIsOpen => SaveDataFacade.GetBool(OPEN_KEY, false);

    /// <summary>The most endless levels won in one run; 0 before the first.</summary>
    public static int _pBestRun => Math.Max(0, SaveDataFacade.GetInt(BEST_KEY, 0));

    /// <summary>Offers endless play and the daily level from now on.</summary>
    public static void Open()
    {
        if (!_pIsOpen)
        {
            SaveDataFacade.SetBool(OPEN_KEY, true);
        }
    }

    /// <summary>Stores <paramref name="levelsWon"/> as the best endless run if it beats the one stored; true when it did.</summary>
    public static bool RecordRun(int levelsWon)
    {
        if (levelsWon <= _pBestRun)
        {
            return false;
        }
        SaveDataFacade.SetInt(BEST_KEY, levelsWon);
        return true;
    }

    /// <summary>The best result stored for the daily level of <paramref name="date"/> (members at the chest), or null.</summary>
    public static int? DailyBest(DateTime date)
    {
        var key = date.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
        foreach (var (day, best) in ReadDaily())
        {
            if (day == key)
            {
                return best;
            }
        }
        return null;
    }

    /// <summary>
    /// Stores <paramref name="members"/> as the result of the daily level of <paramref name="date"/> if it beats the
    /// one stored; only the last <see cref="DAILY_KEPT"/> days are kept. True when it was stored (not for a worse result,
    /// nor for a day older than the seven kept).
    /// </summary>
    public static bool RecordDaily(DateTime date, int members)
    {
        var key = date.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
        var days = ReadDaily();
        var at = days.FindIndex(d => d.Day == key);
        if (at >= 0 && days[at].Best >= members)
        {
            return false;
        }
        if (at >= 0)
        {
            days.RemoveAt(at);
        }
        days.Add((key, members));
        // Newest first; the dates' text sorts as the dates do.
        days.Sort((a, b) => string.CompareOrdinal(b.Day, a.Day));
        var kept = days.Take(DAILY_KEPT).ToList();
        if (kept.All(d => d.Day != key))
        {
            return false;
        }
        SaveDataFacade.SetString(DAILY_KEY, string.Join(";", kept.Select(d => d.Day + ":" + d.Best.ToString(CultureInfo.InvariantCulture))));
        return true;
    }

    /// <summary>The stored daily results; a piece that is not "yyyy-MM-dd:members" is left out, with a warning.</summary>
    private static List<(string Day, int Best)> ReadDaily()
    {
        var days = new List<(string, int)>();
        var text = SaveDataFacade.GetString(DAILY_KEY, null);
        if (string.IsNullOrEmpty(text))
        {
            return days;
        }
        foreach (var piece in text.Split(';'))
        {
            var colon = piece.IndexOf(':');
            if (colon > 0
                && DateTime.TryParseExact(piece[..colon], DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                && int.TryParse(piece[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var best)
                && days.All(d => d.Item1 != piece[..colon]))
            {
                days.Add((piece[..colon], best));
                continue;
            }
            Platform.Logging.Log.Warning(DEBUG_LOG_PREFIX + "A stored daily result is not a date and a count [" + piece + "]; it is left out");
        }
        return days;
    }
}
