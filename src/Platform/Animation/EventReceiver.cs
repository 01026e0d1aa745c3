/*
 * Turns a clip event into a direct call on a component, so the reflection search runs when the
 * event is bound and not each time it fires. Find ranks the component's matching methods and wraps
 * the best one in a delegate, or returns null when none fits. Invoke then calls that delegate with
 * the argument its signature takes from the event.
 */
using System.Reflection;

namespace Platform.Animation;

/// <summary>A clip event's call on one component, as a compiled delegate with its argument.</summary>
internal sealed class EventReceiver
{
    /// <summary>
    /// Find creates just these four delegate types, so exactly one of the fields is set and Invoke
    /// can pick the call by null checks.
    /// </summary>
    private readonly Action? _call;
    private readonly Action<float>? _callFloat;
    private readonly Action<int>? _callInt;
    private readonly Action<string>? _callString;
    private readonly ClipEvent _event;

    private EventReceiver(ClipEvent e, Delegate call)
    {
        _event = e;
        _call = call as Action;
        _callFloat = call as Action<float>;
        _callInt = call as Action<int>;
        _callString = call as Action<string>;
    }

    /// <summary>The receiver on <paramref name="component"/>: its public void method of the event's name taking nothing, else a float, an int or a string.</summary>
    public static EventReceiver? Find(Component component, ClipEvent e)
    {
        var type = component.GetType();
        MethodInfo? chosen = null;
        Type? chosenDelegate = null;
        var rank = int.MaxValue;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // A method with open type parameters is skipped because no delegate can be created for
            // it.
            if (method.Name != e.Function || method.ReturnType != typeof(void) || method.ContainsGenericParameters)
            {
                continue;
            }
            var parameters = method.GetParameters();
            // A lower rank wins whatever order reflection lists the overloads in: with Hit(int) at
            // 2 and Hit() at 0, Hit() is chosen.
            var (r, delegateType) = parameters.Length switch
            {
                0 => (0, typeof(Action)),
                1 when parameters[0].ParameterType == typeof(float) => (1, typeof(Action<float>)),
                1 when parameters[0].ParameterType == typeof(int) => (2, typeof(Action<int>)),
                1 when parameters[0].ParameterType == typeof(string) => (3, typeof(Action<string>)),
                _ => (int.MaxValue, null),
            };
            if (delegateType != null && r < rank)
            {
                rank = r;
                chosen = method;
                chosenDelegate = delegateType;
            }
        }
        // The delegate is bound to this component instance, so Invoke needs no target.
        return chosen == null ? null : new EventReceiver(e, chosen.CreateDelegate(chosenDelegate!, component));
    }

    /// <summary>Makes the call; a failure is logged and does not stop playback.</summary>
    public void Invoke()
    {
        try
        {
            if (_call != null)
            {
                _call();
            }
            else if (_callFloat != null)
            {
                _callFloat(_event.FloatParameter);
            }
            else if (_callInt != null)
            {
                _callInt(_event.IntParameter);
            }
            else
            {
                _callString!(_event.StringParameter);
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
