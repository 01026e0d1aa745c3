
namespace VelmoEngine;

public partial class ActionQueue
{
    /// <summary>State of one action.</summary>
    public enum EActionState
    {
        NULL = 0,
        WAITING = 1,
        ACTIVE = 2,
        COMPLETE = 3,
        CANCELLED = 4,
    }

    /// <summary>Where a new action goes: at the end; in front of all waiting ones; in front and started at once.</summary>
    public enum EActionStart
    {
        LAST = 0,
        NEXT = 1,
        NOW = 2,
    }

    /// <summary>When ended actions leave the list: all together once none waits or runs; each as it ends; never.</summary>
    public enum EActionRemovePolicy
    {
        ON_ALL_ENDED = 0,
        ON_ONE_ENDED = 1,
        UNMANAGED = 2,
    }

    /// <summary>One queued action.</summary>
    public sealed class Node
    {
        internal Node(int actionId, Action action, bool isAsync, string? name)
        {
            _actionId = actionId;
            _action = action;
            _isAsync = isAsync;
            _name = string.IsNullOrEmpty(name) ? "unnamed action" : name;
        }

        public readonly int _actionId;
        public Action? _action;
        public readonly bool _isAsync;
        public readonly string _name;
        public EActionState _state;
    }
}
