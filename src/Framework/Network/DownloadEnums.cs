
namespace VelmoEngine;

/// <summary>Where a download stands.</summary>
public enum DownloadStatus
{
    NOT_DOWNLOADING = 0,
    DOWNLOADING = 1,
    FAILED = 2,
    SUCCEEDED = 3,
    ERROR = 4,
}

/// <summary>Where the current or last copy of a download comes from.</summary>
public enum DownloadLocation
{
    REMOTE = 0,
    LOCAL_PERSISTANT = 1,
    LOCAL_STREAMING = 2,
}

/// <summary>What a download's content is delivered as.</summary>
public enum EDownloadAssetType
{
    NONE = 0,
    TEXT = 1,
    TEXTURE = 2,
    ASSET_BUNDLE = 3,
}

/// <summary>The transfer back-end of a download; only <see cref="WEB_REQUEST"/> transfers anything.</summary>
public enum EDownloadLibrary
{
    LEGACY_LOADER = 0,
    HTTP_PLUGIN = 1,
    WEB_REQUEST = 2,
}
