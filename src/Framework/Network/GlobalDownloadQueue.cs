
namespace VelmoEngine;

/// <summary>The one application-wide download queue: a persistent manager that owns a <see cref="WebRequestQueue"/> and drives it once per frame.</summary>
public class GlobalDownloadQueue : VelmoMonoSingleton<GlobalDownloadQueue>
{
    /// <summary>Tag of the class's lines.</summary>
    public const string LOG_TAG = "[GlobalDownloadQueue] ";

    /// <summary>Most downloads at once; set in the scene.</summary>
    public int _maxConcurrentDownloads = 1;

    [NonSerialized]
    private WebRequestQueue? _downloadQueue;

    /// <summary>Raised with a download's id as it starts.</summary>
    public event Action<int>? _pOnDownloadStarted;

    /// <summary>Raised with a download's id as it ends or is cancelled.</summary>
    public event Action<int>? _pOnDownloadEnded;

    /// <summary>Raised when no download is left waiting or running.</summary>
    public event Action? _pOnAllDownloadsEnded;

    /// <summary>The queue, once initialised.</summary>
    public WebRequestQueue? _pDownloadQueue => _downloadQueue;

    /// <summary>Queues a download at the end; its id, or −1 before the queue exists.</summary>
    public int Download(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequest(request, groupId) ?? -1;

    /// <summary>Queues a download in front of all waiting ones; its id, or −1 before the queue exists.</summary>
    public int DownloadNext(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequestNext(request, groupId) ?? -1;

    /// <summary>Starts a download at once; its id, or −1 before the queue exists.</summary>
    public int DownloadNow(DownloadRequest request, object? groupId = null) => _downloadQueue?.SendRequestNow(request, groupId) ?? -1;

    public void CancelDownload(int downloadId) => _downloadQueue?.CancelRequest(downloadId);

    public void CancelDownloads(object? groupId) => _downloadQueue?.CancelRequests(groupId);

    public void PauseDownloads(bool wantPaused, object requester) => _downloadQueue?.PauseRequests(wantPaused, requester);

    /// <summary>Whether every download of a group (null: all) has ended; true before the queue exists.</summary>
    public bool IsAllDownloadsEnded(object? groupId) => _downloadQueue?.IsAllResponsesReceived(groupId) ?? true;

    /// <summary>Creates the queue, forwards its events and sets its limit.</summary>
    protected override void OnInitialise()
    {
        base.OnInitialise();
        _downloadQueue = new WebRequestQueue("GlobalDownloadQueue");
        _downloadQueue._pOnRequestSent += id => _pOnDownloadStarted?.Invoke(id);
        _downloadQueue._pOnResponseReceived += id => _pOnDownloadEnded?.Invoke(id);
        _downloadQueue._pOnAllResponsesReceived += () => _pOnAllDownloadsEnded?.Invoke();
        _downloadQueue.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
    }

    /// <summary>Takes the newcomer's limit setting (the running queue keeps its own) and removes the newcomer.</summary>
    protected override bool OnResolveSingletonConflict(GlobalDownloadQueue newInstance)
    {
        _maxConcurrentDownloads = newInstance._maxConcurrentDownloads;
        Destroy(newInstance.SceneObject);
        return true;
    }

    /// <summary>Starts the downloads the queue allows this frame.</summary>
    protected override void OnUpdate() => _downloadQueue?.Update();
}
