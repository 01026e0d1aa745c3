namespace Platform;

/// <summary>
/// The handlers of one engine event. Raising walks a snapshot, so a handler may subscribe or unsubscribe others while
/// it runs (the change takes effect from the next raise); each handler is guarded on its own, so one that throws is
/// logged and the rest still run. Subscribing copies the array; raising allocates nothing.
/// </summary>
internal sealed class HandlerList<THandler> where THandler : Delegate
{
    private readonly Lock _gate = new();
    private THandler[] _handlers = [];

    /// <summary>Whether no handler is subscribed.</summary>
    public bool IsEmpty => Volatile.Read(ref _handlers).Length == 0;

    /// <summary>Adds a handler at the end; a combined delegate adds each of its parts, so each is guarded.</summary>
    public void Add(THandler? handler)
    {
        if (handler == null)
        {
            return;
        }
        lock (_gate)
        {
            var parts = handler.GetInvocationList();
            var grown = new THandler[_handlers.Length + parts.Length];
            _handlers.CopyTo(grown, 0);
            for (var i = 0; i < parts.Length; i++)
            {
                grown[_handlers.Length + i] = (THandler)parts[i];
            }
            Volatile.Write(ref _handlers, grown);
        }
    }

    /// <summary>Removes the last subscription of each part of <paramref name="handler"/>, as removing from an event does.</summary>
    public void Remove(THandler? handler)
    {
        if (handler == null)
        {
            return;
        }
        lock (_gate)
        {
            var parts = handler.GetInvocationList();
            var handlers = _handlers;
            for (var p = parts.Length - 1; p >= 0; p--)
            {
                var at = Array.LastIndexOf(handlers, (THandler)parts[p]);
                if (at < 0)
                {
                    continue;
                }
                var shrunk = new THandler[handlers.Length - 1];
                Array.Copy(handlers, 0, shrunk, 0, at);
                Array.Copy(handlers, at + 1, shrunk, at, handlers.Length - at - 1);
                handlers = shrunk;
            }
            Volatile.Write(ref _handlers, handlers);
        }
    }

    /// <summary>
    /// Calls every handler through <paramref name="invoke"/> (a static lambda, so the call allocates nothing) with
    /// <paramref name="arg"/>; an exception from a handler goes to <paramref name="log"/> and the next handler runs.
    /// </summary>
    public void Raise<TArg>(TArg arg, Action<THandler, TArg> invoke, EngineLog log)
    {
        var handlers = Volatile.Read(ref _handlers);
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                invoke(handlers[i], arg);
            }
            catch (Exception e)
            {
                log.Exception(e);
            }
        }
    }
}
