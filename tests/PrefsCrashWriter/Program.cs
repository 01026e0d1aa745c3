using System.Globalization;
using VelmoEngine;
using VelmoEngine.SaveData;

// A child for the crash-safety test, killed at random moments: it plays and saves as the game does, in an endless
// loop, in the data folder given as the only argument. Each round is a level won: the level index ("LCCLI") and the
// gold ("GOLD", seven per level) through the save data, the settings (vibration, a sound channel's volume) through the
// preference store, frames stepped in between; then the download cache's copies of two files with their header-info
// files, written as the cache writes them. Only once all of a round is on disk is its number printed, so every printed
// number is a completed flush.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashWriter <folder>");
    return 2;
}
var folder = args[0];
using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = 1, LockDataFolder = true });
var engine = host.Engine;
var round = SaveDataFacade.GetInt("LCCLI", 0);
var stdout = Console.Out;
while (true)
{
    round++;
    SaveDataFacade.SetInt("LCCLI", round);
    SaveDataFacade.SetInt("GOLD", unchecked(round * 7));
    host.StepFrames(3);
    PlayerPrefsFacade.SetBool("vibrate", round % 2 == 0);
    PlayerPrefsFacade.SetFloat("sfv_0", (round % 100) / 100f);
    host.StepFrame();
    foreach (var name in (ReadOnlySpan<string>)["http_127_0_0_1_level_bundle", "http_127_0_0_1_news_txt"])
    {
        var text = round.ToString(CultureInfo.InvariantCulture);
        DownloadRequest.WriteWhole(Path.Combine(folder, name), System.Text.Encoding.UTF8.GetBytes("round " + text + new string('.', round % 5000)));
        DownloadRequest.WriteWhole(Path.Combine(folder, name + "_headerInfo.txt"), System.Text.Encoding.UTF8.GetBytes(HeaderInfoText.Write(
        [
            new("ETag", "\"" + text + "\""),
            new("Date", "Sun, 06 Nov 1994 08:49:37 GMT"),
            new("Cache-Control", "max-age=" + text),
        ])));
    }
    engine.Prefs.Flush();
    if (engine.Prefs.IsDirty)
    {
        Console.Error.WriteLine("flush failed at " + round.ToString(CultureInfo.InvariantCulture));
        return 1;
    }
    stdout.WriteLine(round.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}
