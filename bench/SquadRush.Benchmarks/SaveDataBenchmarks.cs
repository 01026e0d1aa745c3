using BenchmarkDotNet.Attributes;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace SquadRush.Benchmarks;

/// <summary>
/// Save data in steady play and in key-list changes: a typed write and read of an existing key through the facade,
/// and, in a group of 100 keys, deleting and re-creating one key, which rewrites the group's key list twice (and,
/// with the default backend, the preference store's tracking document twice).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveDataBenchmarks
{
    private const int KeyCount = 100;

    private HeadlessHost _host = null!;
    private ISaveDataGroup _tracked = null!;
    private ISaveDataGroup _direct = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SaveDataFacade.ResetState();
        PlayerPrefsFacade.ResetState();
        SaveDataFacade.SetInt("GOLD", 1);
        _tracked = SaveDataFacade.CreateSaveDataGroup("tracked");
        _direct = SaveDataFacade.CreateSaveDataGroup("direct", new SaveDataBackend_PlayerPrefs());
        for (var i = 0; i < KeyCount - 1; i++)
        {
            _tracked.SetInt("Key" + i, i);
            _direct.SetInt("Key" + i, i);
        }
        if (SaveDataFacade._pGlobalData._pKeyDataList.Count != 2 || ((SaveDataGroup)_tracked)._pKeyDataList.Count != KeyCount)
        {
            throw new InvalidOperationException("The groups were not set up as expected.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveDataFacade.ResetState();
        PlayerPrefsFacade.ResetState();
        _host.Dispose();
    }

    [Benchmark]
    public void SetInt() => SaveDataFacade.SetInt("GOLD", ++_value);

    [Benchmark]
    public int GetInt() => SaveDataFacade.GetInt("GOLD", 0);

    [Benchmark]
    public void RewriteKeyListOf100Keys()
    {
        _tracked.DeleteKey("Key0");
        _tracked.SetInt("Key0", 0);
    }

    [Benchmark]
    public void RewriteKeyListOf100KeysUntracked()
    {
        _direct.DeleteKey("Key0");
        _direct.SetInt("Key0", 0);
    }
}
