using System.Reflection;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Listeners of a changing value (a toggle's state): template calls first, then code listeners.
/// A template call without its own argument whose method takes the value's type receives the value.
/// </summary>
public sealed class ValueChangedList<T>
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Calls set in the template.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    /// <summary>Adds a template call.</summary>
    public void AddPersistent(PersistentCall call) => _persistent.Add(call);

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Removes the most recently added registration of a listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener added by code.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the template calls, then the listeners, with the value. Exceptions are logged; the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var call in _persistent.ToArray())
        {
            try
            {
                if (call.Argument == null && !call.Target.IsDestroyed &&
                    PersistentCall.Resolve(call.Target.GetType(), call.MethodName, typeof(T)) is { } withValue)
                    withValue.Invoke(call.Target, new object?[] { value });
                else call.Invoke();
            }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var l in _listeners.ToArray()) Listeners.InvokeEach(l, value);
    }
}
