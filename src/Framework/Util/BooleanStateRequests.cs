
namespace VelmoEngine;

/// <summary>
/// A boolean state held by prioritised requests of many sources: the highest-priority request decides, a default
/// holds when there is none, and the setter is called whenever the resolved state differs from the actual one.
/// </summary>
public partial class BooleanStateRequests
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[BooleanStateRequests] ";

    /// <summary>The priority callers use when they have no reason to choose another.</summary>
    public const int DEFAULT_PRIORITY = 0;

    private readonly DSetState _setState;
    private readonly DGetState _getState;
    private readonly ERequestField _requestIdFields;
    private readonly LinkedList<Request> _requests = new();
    // Nodes of withdrawn requests, reused so that placing and withdrawing settles into no allocation.
    private readonly LinkedList<Request> _spareNodes = new();
    private bool _defaultState;
    // The next request of a running ForEachStateRequest walk.
    private LinkedListNode<Request>? _walkNext;
    private bool _isWalking;

    /// <summary>Creates the requests over a state's setter and getter and applies the default at once if it differs.</summary>
    public BooleanStateRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields = ERequestField.DEFAULT_ID_FIELDS)
    {
        _setState = setState ?? throw new ArgumentNullException(nameof(setState));
        _getState = getState ?? throw new ArgumentNullException(nameof(getState));
        _defaultState = defaultState;
        _requestIdFields = requestIdFields;
        RefreshState();
    }

    /// <summary>The state that holds when no request decides.</summary>
    public bool _pDefaultState => _defaultState;

    /// <summary>Number of requests held.</summary>
    public int _pRequestCount => _requests.Count;

    /// <summary>Places (or updates) the request of <paramref name="source"/> when <paramref name="wantRequest"/> is true; withdraws the matching one otherwise.</summary>
    public void RequestState(bool wantRequest, object source, int priority, bool wantState)
    {
        if (wantRequest)
        {
            AddStateRequest(source, priority, wantState);
        }
        else
        {
            RemoveStateRequest(source, priority, wantState);
        }
    }

    /// <summary>Changes the default and applies the resolved state.</summary>
    public void SetDefaultState(bool defaultState)
    {
        _defaultState = defaultState;
        RefreshState();
    }

    /// <summary>Drops every request and applies the resolved state.</summary>
    public void Clear()
    {
        while (_requests.First is { } node)
        {
            Recycle(node);
        }
        RefreshState();
    }

    /// <summary>
    /// Calls <paramref name="action"/> with each request's source, priority and state, in the order they were placed.
    /// The callback may place and withdraw requests: a withdrawn one is not visited, a placed one is (at the end).
    /// </summary>
    public void ForEachStateRequest(Action<object, int, bool> action)
    {
        if (action == null)
        {
            return;
        }
        if (_isWalking)
        {
            throw new InvalidOperationException(LOG_TAG + "ForEachStateRequest was called from inside its own callback; walk the requests once and act after it.");
        }
        _isWalking = true;
        try
        {
            for (var node = _requests.First; node != null; node = _walkNext)
            {
                // Withdrawing the next request moves this cursor on (see Recycle).
                _walkNext = node.Next;
                var request = node.Value;
                action(request._source, request._priority, request._state);
            }
        }
        finally
        {
            _walkNext = null;
            _isWalking = false;
        }
    }

    /// <summary>The state a conflict between equal-priority requests resolves to; the base gives the default.</summary>
    protected virtual bool ResolveConflict(int priority) => _defaultState;

    private void AddStateRequest(object source, int priority, bool state)
    {
        if (source == null)
        {
            Log.Error(LOG_TAG + "Can not add request with null source!");
            return;
        }
        var node = FindRequest(source, priority, state);
        if (node != null)
        {
            var request = node.Value;
            var changed = !ReferenceEquals(request._source, source) || request._priority != priority || request._state != state;
            request._source = source;
            request._priority = priority;
            request._state = state;
            if (changed)
            {
                RefreshState();
            }
            return;
        }
        var spare = _spareNodes.First;
        if (spare != null)
        {
            _spareNodes.Remove(spare);
            spare.Value._source = source;
            spare.Value._priority = priority;
            spare.Value._state = state;
            _requests.AddLast(spare);
        }
        else
        {
            _requests.AddLast(new Request(source, priority, state));
        }
        RefreshState();
    }

    private void RemoveStateRequest(object? source, int priority, bool state)
    {
        if (source == null)
        {
            Log.Warning(LOG_TAG + "Removing request with null source!");
        }
        var node = FindRequest(source, priority, state);
        if (node == null)
        {
            return;
        }
        Recycle(node);
        RefreshState();
    }

    private LinkedListNode<Request>? FindRequest(object? source, int priority, bool state)
    {
        for (var node = _requests.First; node != null; node = node.Next)
        {
            var request = node.Value;
            if ((_requestIdFields & ERequestField.SOURCE) != 0 && !ReferenceEquals(request._source, source))
            {
                continue;
            }
            if ((_requestIdFields & ERequestField.PRIORITY) != 0 && request._priority != priority)
            {
                continue;
            }
            if ((_requestIdFields & ERequestField.STATE) != 0 && request._state != state)
            {
                continue;
            }
            return node;
        }
        return null;
    }

    private void Recycle(LinkedListNode<Request> node)
    {
        if (node == _walkNext)
        {
            _walkNext = node.Next;
        }
        _requests.Remove(node);
        node.Value._source = null!;
        _spareNodes.AddLast(node);
    }

    /// <summary>The state the requests ask for: the highest priority's, through <see cref="ResolveConflict"/> on a tie of different states.</summary>
    internal bool GetDesiredState()
    {
        var first = _requests.First;
        if (first == null)
        {
            return _defaultState;
        }
        // The first request always sets the bar, so a lone request at the lowest priority still decides.
        var bestPriority = first.Value._priority;
        var result = first.Value._state;
        var conflict = false;
        for (var node = first.Next; node != null; node = node.Next)
        {
            var request = node.Value;
            if (request._priority > bestPriority)
            {
                bestPriority = request._priority;
                result = request._state;
                conflict = false;
            }
            else if (request._priority == bestPriority && request._state != result)
            {
                conflict = true;
            }
        }
        return conflict ? ResolveConflict(bestPriority) : result;
    }

    private void RefreshState()
    {
        var desired = GetDesiredState();
        if (desired != _getState())
        {
            _setState(desired);
        }
    }
}
