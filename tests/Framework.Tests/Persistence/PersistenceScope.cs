using System.Globalization;
using System.Text.Json;
using VelmoEngine;

namespace Framework.Tests.Persistence;

/// <summary>
/// A headless host with a capturing log and the framework's static state cleared before and after; the preference
/// store is in memory, or the file store of a data folder when one is given.
/// </summary>
public sealed class PersistenceScope : IDisposable
{
    /// <summary>The collection of every test that touches the framework's static state.</summary>
    public const string Collection = StaticStateCollection.Name;

    public PersistenceScope(string? dataFolder = null)
    {
        StaticStateReset.ResetAll();
        Host = dataFolder == null
            ? new HeadlessHost()
            : new HeadlessHost(new EngineOptions { DataFolder = dataFolder, Seed = 1 });
        Log = new CapturingLogSink(Host.Engine.Log);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PreferenceStore Store => Host.Engine.Prefs;

    public CapturingLogSink Log { get; }

    /// <summary>The errors logged so far.</summary>
    public List<string> Errors => Log.At(LogLevel.Error).ToList();

    /// <summary>The warnings logged so far.</summary>
    public List<string> Warnings => Log.At(LogLevel.Warning).ToList();

    /// <summary>Every entry of the store as key, kind and value text, in store order.</summary>
    public List<string> Entries() => Store.Keys.Select(k => k + "=" + Store.KindOf(k) switch
    {
        PreferenceKind.Int => "int:" + Store.GetInt(k).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => "float:" + Store.GetFloat(k).ToString("R", CultureInfo.InvariantCulture),
        _ => "string:" + Store.GetString(k),
    }).ToList();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        StaticStateReset.ResetAll();
    }
}

/// <summary>Sets the process's culture (current thread and default for new threads) and puts it back on dispose.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;
    private readonly CultureInfo? _defaultCulture = CultureInfo.DefaultThreadCurrentCulture;
    private readonly CultureInfo? _defaultUiCulture = CultureInfo.DefaultThreadCurrentUICulture;

    public CultureScope(string name)
    {
        var culture = name.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        CultureInfo.DefaultThreadCurrentCulture = _defaultCulture;
        CultureInfo.DefaultThreadCurrentUICulture = _defaultUiCulture;
    }
}

/// <summary>A fresh folder under the system's temporary folder, deleted on dispose.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "squadrush-persist-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Reads the preference store's file as it lies on disk.</summary>
public static class PreferenceFile
{
    /// <summary>Each entry of the file as key, type and the value's JSON text exactly as the file holds it.</summary>
    public static List<(string Key, string Type, string RawValue)> ReadEntries(string folder)
    {
        var bytes = System.IO.File.ReadAllBytes(System.IO.Path.Combine(folder, FilePreferenceStore.FileName));
        using var doc = JsonDocument.Parse(bytes);
        return doc.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("key").GetString()!, e.GetProperty("type").GetString()!, e.GetProperty("value").GetRawText()))
            .ToList();
    }

    /// <summary>The decoded string value of one entry of the file.</summary>
    public static string? StringValue(string folder, string key)
    {
        var entry = ReadEntries(folder).FirstOrDefault(e => e.Key == key);
        return entry.Key == null ? null : JsonSerializer.Deserialize<string>(entry.RawValue);
    }
}
