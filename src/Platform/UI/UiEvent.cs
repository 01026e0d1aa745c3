using System.Reflection;

namespace Platform.UI;

/// <summary>
/// A UI control's event (a button's click): the calls set in its scene, in order, then the listeners code added.
/// A call naming a method its target does not have is reported once and skipped.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    [NonSerialized]
    private Action? _listeners;

    [NonSerialized]
    private Action?[]? _resolved;

    [NonSerialized]
    private bool[]? _reported;

    /// <summary>The calls set in the scene.</summary>
    public List<UiEventCall> Calls { get; set; } = new();

    /// <summary>Adds a listener run after the scene's calls.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
    }

    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _listeners -= listener;

    /// <summary>Removes every listener added by code (the scene's calls stay).</summary>
    public void RemoveAllListeners() => _listeners = null;

    /// <summary>Makes every call and runs every listener; a failing one is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_resolved == null || _resolved.Length != Calls.Count)
        {
            _resolved = new Action?[Calls.Count];
            _reported = new bool[Calls.Count];
        }
        for (var i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            if (call.Target != null && call.Target.IsDestroyed)
            {
                // A destroyed target is skipped quietly, as a listener of a closed screen would be.
                continue;
            }
            var action = _resolved[i] ??= Resolve(call, i);
            if (action == null)
            {
                continue;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (_listeners == null)
        {
            return;
        }
        foreach (var listener in _listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private Action? Resolve(UiEventCall call, int index)
    {
        var target = call.Target;
        if (target == null || string.IsNullOrEmpty(call.Method))
        {
            Report(index, $"UI event call [{index}] has no target or no method; it is skipped.");
            return null;
        }
        var method = target.GetType().GetMethod(call.Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method == null || method.ReturnType != typeof(void))
        {
            Report(index, $"UI event call [{index}]: [{target.GetType().Name}] on [{target.Name}] has no public method [{call.Method}()] returning nothing; it is skipped.");
            return null;
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    }

    private void Report(int index, string message)
    {
        if (_reported != null && !_reported[index])
        {
            _reported[index] = true;
            Log.Error(message);
        }
    }
}
