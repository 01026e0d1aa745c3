using System.Globalization;

// Writes preferences to the folder given as the only argument, in an endless loop, until it is killed.
// Each round sets "counter" to the next number, "check" to seven times it and a padding string whose length
// follows the counter, flushes, and only then prints the counter, so every printed number is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsCrashWriter <folder>");
    return 2;
}
var log = new EngineLog { EchoToConsole = true };
var store = new FilePreferenceStore(args[0], log);
var counter = store.GetInt("counter");
var stdout = Console.Out;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetInt("check", unchecked(counter * 7));
    store.SetFloat("fraction", counter / 3f);
    store.SetString("padding", new string((char)('a' + counter % 26), 2000 + counter % 60000));
    store.Flush();
    if (store.IsDirty)
    {
        Console.Error.WriteLine("flush failed at " + counter.ToString(CultureInfo.InvariantCulture));
        return 1;
    }
    stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}
