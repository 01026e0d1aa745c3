namespace VelmoEngine.SaveData;

/// <summary>Settings of the save-data facade, found as the resource "SaveDataFacadeSettings": another default backend.</summary>
public interface ISaveDataFacadeSettings
{
    /// <summary>The backend new groups get; null keeps the tracked preference store's handler.</summary>
    ISaveDataBackend? _pDefaultBackend { get; }
}
