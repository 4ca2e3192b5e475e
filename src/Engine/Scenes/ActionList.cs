using System.Reflection;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Scenes;

/// <summary>
/// A call set in a template: a public method of a component, with no argument or one
/// int / float / string / bool argument.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? _method;

    /// <summary>Creates a call of <paramref name="methodName"/> on <paramref name="target"/>.</summary>
    public PersistentCall(Component target, string methodName, object? argument = null)
    {
        Target = target;
        MethodName = methodName;
        Argument = argument;
    }

    /// <summary>The component whose method is called.</summary>
    public Component Target { get; }

    /// <summary>Name of the public method.</summary>
    public string MethodName { get; }

    /// <summary>The argument, or none for a method without parameters.</summary>
    public object? Argument { get; }

    /// <summary>Finds the method: public, instance, no parameter or one of the argument's type.</summary>
    public static MethodInfo? Resolve(Type type, string methodName, Type? argumentType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != methodName) continue;
            var ps = m.GetParameters();
            if (argumentType == null && ps.Length == 0) return m;
            if (argumentType != null && ps.Length == 1 && ps[0].ParameterType == argumentType) return m;
        }
        return null;
    }

    /// <summary>Runs the call (skipped when the target was destroyed).</summary>
    public void Invoke()
    {
        if (Target.IsDestroyed) return;
        _method ??= Resolve(Target.GetType(), MethodName, Argument?.GetType());
        if (_method == null)
        {
            Log.Error($"{Target.GetType().Name} has no public method {MethodName}({Argument?.GetType().Name}).");
            return;
        }
        _method.Invoke(Target, Argument == null ? Array.Empty<object>() : new[] { Argument });
    }
}

/// <summary>
/// What a button click or a trigger entry runs: the calls set in the template first, then the
/// listeners added by code, in the order they were added.
/// </summary>
public sealed class ActionList
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action> _listeners = new();

    /// <summary>Calls set in the template.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    /// <summary>Adds a template call.</summary>
    public void AddPersistent(PersistentCall call) => _persistent.Add(call);

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the most recently added registration of a listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener added by code (template calls stay).</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the template calls, then the listeners. An exception in one is logged; the rest still run.</summary>
    public void Invoke()
    {
        foreach (var call in _persistent.ToArray())
        {
            try { call.Invoke(); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var l in _listeners.ToArray()) Listeners.InvokeEach(l);
    }
}
