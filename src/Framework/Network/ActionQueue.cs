
namespace VelmoEngine;

/// <summary>
/// A queue of actions started in order when the caller allows: each has an id from one generator shared by all queues,
/// may belong to a group, and is synchronous (done when its function returns) or asynchronous (done when reported).
/// Events tell when each starts and ends and when all have ended. Main thread only; listeners may re-enter.
/// </summary>
public partial class ActionQueue
{
    /// <summary>Tag of the class's own lines.</summary>
    public const string LOG_TAG = "[ActionQueue] ";

    private static int _sActionIdGenerator;

    private readonly string _name;
    private EActionRemovePolicy _removePolicy = EActionRemovePolicy.ON_ALL_ENDED;
    private List<Node>? _nodes;
    private Dictionary<object, List<int>> _actionGroups = new();
    private int _nextNode;
    private int _numActive;

    static ActionQueue() => StaticStateReset.Register(static () => _sActionIdGenerator = 0);

    /// <summary>A queue named "unnamed queue".</summary>
    public ActionQueue()
        : this(null)
    {
    }

    /// <summary>A queue named for its log lines.</summary>
    public ActionQueue(string? name)
    {
        _name = string.IsNullOrEmpty(name) ? "unnamed queue" : name;
        Reset();
    }

    /// <summary>Raised with an action's id as it starts.</summary>
    public event Action<int>? _pOnActionStarted;

    /// <summary>Raised with an action's id as it completes or is cancelled.</summary>
    public event Action<int>? _pOnActionEnded;

    /// <summary>Raised when no action is left waiting or running (after the reset of <see cref="EActionRemovePolicy.ON_ALL_ENDED"/>).</summary>
    public event Action? _pOnAllActionsEnded;

    /// <summary>An action waits to be started.</summary>
    public bool _pIsNextAction => _nodes != null && _nextNode < _nodes.Count;

    /// <summary>No action waits to be started.</summary>
    public bool _pIsEmpty => _nodes == null || _nextNode == _nodes.Count;

    /// <summary>No action waits or runs.</summary>
    public bool _pIsAllActionsEnded => _pIsEmpty && _numActive == 0;

    /// <summary>Actions in the list.</summary>
    public int _pTotalCount => _nodes?.Count ?? 0;

    /// <summary>Actions running.</summary>
    public int _pActiveCount => _numActive;

    /// <summary>"[ActionQueue:" + name + "] ".</summary>
    public string _pLogTag => "[ActionQueue:" + _name + "] ";

    /// <summary>Forgets every action (running ones too) and group, without events.</summary>
    public void Reset()
    {
        _nodes = new List<Node>();
        _actionGroups = new Dictionary<object, List<int>>();
        _nextNode = 0;
        _numActive = 0;
    }

    public void SetActionRemovePolicy(EActionRemovePolicy policy) => _removePolicy = policy;

    /// <summary>Queues an action; returns its id, or −1 for a null action. <c>NOW</c> starts it at once, whatever the limit.</summary>
    public int AddAction(Action? action, Action<int>? onActionAdded = null, bool isAsyncAction = false, string? name = null, object? groupId = null, EActionStart start = EActionStart.LAST)
    {
        if (action == null)
        {
            return -1;
        }
        var id = _sActionIdGenerator++;
        var node = new Node(id, action, isAsyncAction, name);
        if (groupId != null)
        {
            if (!_actionGroups.TryGetValue(groupId, out var ids))
            {
                ids = new List<int>();
                _actionGroups.Add(groupId, ids);
            }
            ids.Add(id);
        }
        node._state = EActionState.WAITING;
        _nodes ??= new List<Node>();
        if (start == EActionStart.LAST)
        {
            _nodes.Add(node);
        }
        else
        {
            _nodes.Insert(_nextNode, node);
        }
        onActionAdded?.Invoke(id);
        if (start == EActionStart.NOW)
        {
            DoNextAction();
        }
        return id;
    }

    /// <summary>Reports that an asynchronous action has finished.</summary>
    public void OnActionComplete(int actionId)
    {
        var node = Find(actionId);
        if (node == null)
        {
            Log.Warning(_pLogTag + "Failed to find action " + actionId);
            return;
        }
        switch (node._state)
        {
            case EActionState.ACTIVE:
                SetActionState(node, EActionState.COMPLETE);
                break;
            case EActionState.CANCELLED:
                break;
            default:
                Log.Error(_pLogTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    /// <summary>Cancels a waiting or running action (its own work is not stopped); ended or unknown ones are left alone.</summary>
    public void CancelAction(int actionId)
    {
        var node = Find(actionId);
        if (node is { _state: EActionState.WAITING or EActionState.ACTIVE })
        {
            SetActionState(node, EActionState.CANCELLED);
        }
    }

    /// <summary>Cancels every action of a group, in the order they were added; an unknown group is ignored.</summary>
    public void CancelActions(object groupId)
    {
        ArgumentNullException.ThrowIfNull(groupId);
        if (!_actionGroups.TryGetValue(groupId, out var ids))
        {
            return;
        }
        foreach (var id in ids.ToArray())
        {
            CancelAction(id);
        }
    }

    /// <summary>Starts waiting actions while the condition (asked before each start; null allows all) holds.</summary>
    public void DoActions(Func<bool>? isNextActionAllowed)
    {
        if (_nodes == null)
        {
            return;
        }
        while (_nodes != null && _nextNode < _nodes.Count && (isNextActionAllowed == null || isNextActionAllowed()))
        {
            DoNextAction();
        }
    }

    /// <summary>Starts waiting actions until <paramref name="maxActions"/> are running.</summary>
    public void DoActions(int maxActions)
    {
        var counter = _numActive;
        DoActions(() => counter++ < maxActions);
    }

    /// <summary>Starts waiting actions until <paramref name="maxSeconds"/> have passed by <paramref name="getSystemSeconds"/>.</summary>
    public void DoActions(float maxSeconds, Func<float> getSystemSeconds)
    {
        ArgumentNullException.ThrowIfNull(getSystemSeconds);
        var start = getSystemSeconds();
        DoActions(() => getSystemSeconds() - start < maxSeconds);
    }

    /// <summary>Whether every action of a group has ended (removed ones count as ended); null asks about the whole queue.</summary>
    public bool IsAllActionsEnded(object? groupId)
    {
        if (groupId == null)
        {
            return _pIsAllActionsEnded;
        }
        if (!_actionGroups.TryGetValue(groupId, out var ids))
        {
            return true;
        }
        foreach (var id in ids)
        {
            var node = Find(id);
            if (node != null && node._state is not (EActionState.COMPLETE or EActionState.CANCELLED))
            {
                return false;
            }
        }
        return true;
    }

    private void DoNextAction()
    {
        var node = _nodes![_nextNode];
        _nextNode++;
        if (node == null)
        {
            Log.Error(_pLogTag + "Null node!");
            return;
        }
        switch (node._state)
        {
            case EActionState.WAITING:
                SetActionState(node, EActionState.ACTIVE);
                node._action?.Invoke();
                // The function may have cancelled its own action or reset the queue: only a running, listed node completes.
                if (!node._isAsync && node._state == EActionState.ACTIVE && _nodes != null && _nodes.Contains(node))
                {
                    SetActionState(node, EActionState.COMPLETE);
                }
                break;
            case EActionState.CANCELLED:
                break;
            default:
                Log.Error(_pLogTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    private void SetActionState(Node node, EActionState state)
    {
        if (node._state == state)
        {
            return;
        }
        if (node._state == EActionState.ACTIVE)
        {
            _numActive--;
        }
        node._state = state;
        if (state == EActionState.ACTIVE)
        {
            _numActive++;
            _pOnActionStarted?.Invoke(node._actionId);
            return;
        }
        if (state is not (EActionState.COMPLETE or EActionState.CANCELLED))
        {
            return;
        }
        node._action = null;
        _pOnActionEnded?.Invoke(node._actionId);
        if (AllEndedNow())
        {
            // Reset before telling, so that actions queued by the listeners are kept.
            if (_removePolicy == EActionRemovePolicy.ON_ALL_ENDED)
            {
                Reset();
            }
            _pOnAllActionsEnded?.Invoke();
        }
        if (_removePolicy == EActionRemovePolicy.ON_ONE_ENDED && _nodes != null)
        {
            var at = _nodes.IndexOf(node);
            if (at >= 0)
            {
                _nodes.RemoveAt(at);
                if (at < _nextNode)
                {
                    _nextNode--;
                }
            }
        }
    }

    /// <summary>
    /// Whether nothing runs and every action not yet started was cancelled; if so the start position moves past them,
    /// so that cancelled actions at the end do not hold back the all-ended event.
    /// </summary>
    private bool AllEndedNow()
    {
        if (_nodes == null || _numActive != 0)
        {
            return false;
        }
        for (var i = _nextNode; i < _nodes.Count; i++)
        {
            if (_nodes[i]._state != EActionState.CANCELLED)
            {
                return false;
            }
        }
        _nextNode = _nodes.Count;
        return true;
    }

    private Node? Find(int actionId)
    {
        if (_nodes == null)
        {
            return null;
        }
        foreach (var node in _nodes)
        {
            if (node._actionId == actionId)
            {
                return node;
            }
        }
        return null;
    }
}
