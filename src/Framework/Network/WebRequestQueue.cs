
namespace VelmoEngine;

/// <summary>
/// A queue of web requests: started in order, at most a given number at a time, held back while any requester
/// holds a pause. Its owner calls <see cref="Update"/> once per frame.
/// </summary>
public class WebRequestQueue
{
    /// <summary>Tag of the class's lines.</summary>
    public const string LOG_TAG = "[WebRequestQueue] ";

    private readonly ActionQueue _actionQueue;
    private readonly Func<bool> _canStartNextRequest;
    private readonly BooleanStateRequests _isPausedRequests;
    private int _maxConcurrent = 1;
    private bool _isPaused;

    /// <summary>A queue whose underlying action queue has that name.</summary>
    public WebRequestQueue(string name)
    {
        _actionQueue = new ActionQueue(name);
        _canStartNextRequest = () => _maxConcurrent < 0 || _actionQueue._pActiveCount < _maxConcurrent;
        _isPausedRequests = new BooleanStateRequests(value => _isPaused = value, () => _isPaused, false, BooleanStateRequests.ERequestField.SOURCE);
        _actionQueue._pOnActionStarted += id => _pOnRequestSent?.Invoke(id);
        _actionQueue._pOnActionEnded += id => _pOnResponseReceived?.Invoke(id);
        _actionQueue._pOnAllActionsEnded += () => _pOnAllResponsesReceived?.Invoke();
    }

    /// <summary>Raised with a request's id as it is sent.</summary>
    public event Action<int>? _pOnRequestSent;

    /// <summary>Raised with a request's id as it ends or is cancelled.</summary>
    public event Action<int>? _pOnResponseReceived;

    /// <summary>Raised when no request is left waiting or running.</summary>
    public event Action? _pOnAllResponsesReceived;

    /// <summary>Whether some requester holds a pause.</summary>
    public bool _pIsPaused => _isPaused;

    /// <summary>Most requests running at once; negative for no limit.</summary>
    public int _pMaxConcurrent => _maxConcurrent;

    /// <summary>The underlying action queue.</summary>
    public ActionQueue _pActionQueue => _actionQueue;

    /// <summary>Queues a request at the end; returns its id.</summary>
    public int SendRequest(IWebRequest request, object? groupId = null) => Queue(request, groupId, ActionQueue.EActionStart.LAST);

    /// <summary>Queues a request in front of all waiting ones; returns its id.</summary>
    public int SendRequestNext(IWebRequest request, object? groupId = null) => Queue(request, groupId, ActionQueue.EActionStart.NEXT);

    /// <summary>Sends a request at once, whatever the limit and the pause; returns its id.</summary>
    public int SendRequestNow(IWebRequest request, object? groupId = null) => Queue(request, groupId, ActionQueue.EActionStart.NOW);

    /// <summary>Cancels a request; a running one keeps transferring and its result is ignored.</summary>
    public void CancelRequest(int downloadId) => _actionQueue.CancelAction(downloadId);

    /// <summary>Cancels a group's requests; with null, forgets every request without events.</summary>
    public void CancelRequests(object? groupId)
    {
        if (groupId == null)
        {
            _actionQueue.Reset();
        }
        else
        {
            _actionQueue.CancelActions(groupId);
        }
    }

    /// <summary>Whether every request of a group (null: of the queue) has ended.</summary>
    public bool IsAllResponsesReceived(object? groupId) => groupId == null ? _actionQueue._pIsAllActionsEnded : _actionQueue.IsAllActionsEnded(groupId);

    /// <summary>Places or withdraws a requester's pause; the queue is paused while any is held.</summary>
    public void PauseRequests(bool wantPaused, object requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        _isPausedRequests.RequestState(wantPaused, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }

    /// <summary>Sets how many requests may run at once (negative: no limit).</summary>
    public void SetMaxConcurrentDownloads(int maxConcurrent) => _maxConcurrent = maxConcurrent;

    /// <summary>Starts waiting requests within the limit, unless paused; call once per frame.</summary>
    public void Update()
    {
        if (_isPaused)
        {
            return;
        }
        _actionQueue.DoActions(_canStartNextRequest);
    }

    private int Queue(IWebRequest request, object? groupId, ActionQueue.EActionStart start)
    {
        ArgumentNullException.ThrowIfNull(request);
        return _actionQueue.AddAction(
            request.Send,
            // Subscribed before the request is sent, so that a result in the same call is not missed.
            id => request._pOnResult += () => _actionQueue.OnActionComplete(id),
            isAsyncAction: true,
            name: request.ToString(),
            groupId: groupId,
            start: start);
    }
}
