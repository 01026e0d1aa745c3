/*
 * Runs a headless host over the given data folder and passes values through SaveDataFacade and
 * PlayerPrefsFacade, so that a write in one process can be checked by a read in another, even
 * under a different culture. The culture is set before the host is built, and one frame is stepped
 * before any save data is touched. The read asks with defaults that differ from the stored values,
 * so a lost key shows in the output.
 */
using System.Globalization;
using VelmoEngine;
using VelmoEngine.SaveData;

// One run of a program that keeps save data: "write <folder> <culture>" stores a value of every kind, "read <folder>
// <culture>" prints what it finds, one key=value line each, in the invariant culture. The culture is the process's
// language setting for the run ("" for the invariant culture).
if (args.Length != 3 || (args[0] != "write" && args[0] != "read"))
{
    Console.Error.WriteLine("usage: SaveDataRoundTrip write|read <data folder> <culture>");
    return 2;
}
var culture = args[2].Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(args[2]);
// The defaults reach threads started later; the Current pair below covers this thread.
CultureInfo.DefaultThreadCurrentCulture = culture;
CultureInfo.DefaultThreadCurrentUICulture = culture;
CultureInfo.CurrentCulture = culture;
CultureInfo.CurrentUICulture = culture;

using var host = new HeadlessHost(new EngineOptions { DataFolder = args[1], Seed = 1 });
// Errors go to stderr, which keeps stdout to the result lines.
host.Engine.Log.MessageLogged += (message, _, level) =>
{
    if (level >= LogLevel.Error)
    {
        Console.Error.WriteLine(level + ": " + message);
    }
};
host.StepFrame();
var shop = SaveDataFacade.CreateSaveDataGroup("shop");
if (args[0] == "write")
{
    SaveDataFacade.SetInt("LCCLI", 3);
    SaveDataFacade.SetInt("GOLD", 250);
    SaveDataFacade.SetBool("ON", true);
    SaveDataFacade.SetLong("BIG", long.MinValue);
    SaveDataFacade.SetULong("HUGE", ulong.MaxValue);
    SaveDataFacade.SetFloat("RATE", 0.1f);
    SaveDataFacade.SetDouble("THIRD", 1.0 / 3);
    // Far below the range of a float, so a detour through one would turn it into 0.
    SaveDataFacade.SetDouble("TINY", 1.5e-300);
    SaveDataFacade.SetString("NAME", "Zoë; \"x\":y");
    SaveDataFacade.SetDateTime("WHEN", new DateTime(2026, 3, 4, 5, 6, 7, 890));
    shop.SetInt("Coins", 12);
    PlayerPrefsFacade.SetDate("DAY", new DateTime(2026, 12, 17));
    // Flushed by the next frame's end, as the game's own writes are.
    host.StepFrame();
    Console.WriteLine("written");
    return 0;
}

var invariant = CultureInfo.InvariantCulture;
Console.WriteLine("LCCLI=" + SaveDataFacade.GetInt("LCCLI", -1).ToString(invariant));
Console.WriteLine("GOLD=" + SaveDataFacade.GetInt("GOLD", -1).ToString(invariant));
Console.WriteLine("ON=" + SaveDataFacade.GetBool("ON", false).ToString(invariant));
Console.WriteLine("BIG=" + SaveDataFacade.GetLong("BIG", 0).ToString(invariant));
Console.WriteLine("HUGE=" + SaveDataFacade.GetULong("HUGE", 0).ToString(invariant));
// Raw bits in hex show a loss in the last digit that rounded text could hide: 0.1f prints as
// 3dcccccd.
Console.WriteLine("RATE=" + BitConverter.SingleToInt32Bits(SaveDataFacade.GetFloat("RATE", 0)).ToString("x8", invariant));
Console.WriteLine("THIRD=" + BitConverter.DoubleToInt64Bits(SaveDataFacade.GetDouble("THIRD", 0)).ToString("x16", invariant));
Console.WriteLine("TINY=" + BitConverter.DoubleToInt64Bits(SaveDataFacade.GetDouble("TINY", 0)).ToString("x16", invariant));
Console.WriteLine("NAME=" + SaveDataFacade.GetString("NAME", "<none>"));
Console.WriteLine("WHEN=" + SaveDataFacade.GetDateTime("WHEN", DateTime.MinValue).ToString("o", invariant));
Console.WriteLine("Coins=" + shop.GetInt("Coins", -1).ToString(invariant));
Console.WriteLine("DAY=" + PlayerPrefsFacade.GetDateTime("DAY").ToString("o", invariant));
Console.WriteLine("keys=" + string.Join(",", SaveDataFacade._pGlobalData._pKeyDataList.Select(k => k._key + ":" + k._valueType)));
Console.WriteLine("tracked=" + string.Join(",", PlayerPrefsFacade._pKeyData.Select(k => k.Key + ":" + k.Value)));
return 0;
