namespace VelmoEngine;

public partial class BooleanStateRequests
{
    /// <summary>The fields that identify a request; with <see cref="SOURCE"/> alone each source holds at most one.</summary>
    [Flags]
    public enum ERequestField
    {
        NULL = 0,
        SOURCE = 1,
        PRIORITY = 2,
        STATE = 4,
        DEFAULT_ID_FIELDS = SOURCE,
    }

    /// <summary>Sets the controlled state.</summary>
    public delegate void DSetState(bool value);

    /// <summary>Reads the controlled state.</summary>
    public delegate bool DGetState();

    /// <summary>A requester with a readable name, for callers that have no object of their own to request with.</summary>
    public sealed class Context
    {
        /// <summary>The requester's name.</summary>
        public readonly string _name;

        /// <summary>Creates an anonymous requester, named "Anon".</summary>
        public Context()
            : this(null)
        {
        }

        /// <summary>Creates a requester with a name ("Anon" when null).</summary>
        public Context(string? name) => _name = name ?? "Anon";

        public override string ToString() => _name;
    }

    private sealed class Request
    {
        public Request(object source, int priority, bool state)
        {
            _source = source;
            _priority = priority;
            _state = state;
        }

        public object _source;
        public int _priority;
        public bool _state;
    }
}
