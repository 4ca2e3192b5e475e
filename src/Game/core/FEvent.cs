namespace Velmarsh.Game.Core;

/// <summary>A handle that undoes something (a subscription) when released.</summary>
public interface IRelease
{
    void Release();
}

/// <summary>
/// Common state of an event channel: the ordered handler list. Every change replaces the list
/// as a whole, so a raise in progress keeps walking the list it started with.
/// </summary>
public abstract class FEventRegisterBase
{
    protected Delegate[] _delegate = Array.Empty<Delegate>();

    protected void AddDelegate(Delegate? handler)
    {
        if (handler == null) return;
        var next = new Delegate[_delegate.Length + 1];
        _delegate.CopyTo(next, 0);
        next[^1] = handler;
        _delegate = next;
    }

    /// <summary>Removes every entry equal to <paramref name="handler"/> (same method on the same target).</summary>
    protected void RemoveDelegate(Delegate? handler)
    {
        if (handler == null) return;
        var current = _delegate;
        if (Array.IndexOf(current, handler) < 0) return;
        _delegate = Array.FindAll(current, d => !d.Equals(handler));
    }

    protected IRelease SubscribeDelegate(Delegate handler)
    {
        AddDelegate(handler);
        return new HandlerRemover(this, handler);
    }

    /// <summary>The subscription handle: releasing removes every entry equal to its handler.</summary>
    public sealed class HandlerRemover : IRelease
    {
        private readonly FEventRegisterBase _soruce;
        private readonly Delegate _value;

        internal HandlerRemover(FEventRegisterBase source, Delegate value)
        {
            _soruce = source;
            _value = value;
        }

        public void Release() => _soruce.RemoveDelegate(_value);
    }
}

/// <summary>Listener view of a channel without arguments.</summary>
public abstract class FEventRegister : FEventRegisterBase
{
    public void AddEventHandler(Action cb) => AddDelegate(cb);
    public void RemoveEventHandler(Action cb) => RemoveDelegate(cb);
    public IRelease Subscribe(Action cb) => SubscribeDelegate(cb);

    /// <summary>Calls every handler of the list as it was when the raise began; exceptions pass through.</summary>
    protected void _BroadCastEvent()
    {
        foreach (var d in _delegate) ((Action)d)();
    }
}

/// <summary>Listener view of a channel with one argument.</summary>
public abstract class FEventRegister<T0> : FEventRegisterBase
{
    public void AddEventHandler(Action<T0> cb) => AddDelegate(cb);
    public void RemoveEventHandler(Action<T0> cb) => RemoveDelegate(cb);
    public IRelease Subscribe(Action<T0> cb) => SubscribeDelegate(cb);

    protected void _BroadCastEvent(T0 arg0)
    {
        foreach (var d in _delegate) ((Action<T0>)d)(arg0);
    }
}

/// <summary>Listener view of a channel with two arguments.</summary>
public abstract class FEventRegister<T0, T1> : FEventRegisterBase
{
    public void AddEventHandler(Action<T0, T1> cb) => AddDelegate(cb);
    public void RemoveEventHandler(Action<T0, T1> cb) => RemoveDelegate(cb);
    public IRelease Subscribe(Action<T0, T1> cb) => SubscribeDelegate(cb);

    protected void _BroadCastEvent(T0 arg0, T1 arg1)
    {
        foreach (var d in _delegate) ((Action<T0, T1>)d)(arg0, arg1);
    }
}

/// <summary>Listener view of a channel with three arguments.</summary>
public abstract class FEventRegister<T0, T1, T2> : FEventRegisterBase
{
    public void AddEventHandler(Action<T0, T1, T2> cb) => AddDelegate(cb);
    public void RemoveEventHandler(Action<T0, T1, T2> cb) => RemoveDelegate(cb);
    public IRelease Subscribe(Action<T0, T1, T2> cb) => SubscribeDelegate(cb);

    protected void _BroadCastEvent(T0 arg0, T1 arg1, T2 arg2)
    {
        foreach (var d in _delegate) ((Action<T0, T1, T2>)d)(arg0, arg1, arg2);
    }
}

/// <summary>Listener view of a channel with four arguments.</summary>
public abstract class FEventRegister<T0, T1, T2, T3> : FEventRegisterBase
{
    public void AddEventHandler(Action<T0, T1, T2, T3> cb) => AddDelegate(cb);
    public void RemoveEventHandler(Action<T0, T1, T2, T3> cb) => RemoveDelegate(cb);
    public IRelease Subscribe(Action<T0, T1, T2, T3> cb) => SubscribeDelegate(cb);

    protected void _BroadCastEvent(T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var d in _delegate) ((Action<T0, T1, T2, T3>)d)(arg0, arg1, arg2, arg3);
    }
}

/// <summary>A channel without arguments, as its holder sees it (it may raise).</summary>
public sealed class FEvent : FEventRegister
{
    public void BroadCastEvent() => _BroadCastEvent();
}

public sealed class FEvent<T0> : FEventRegister<T0>
{
    public void BroadCastEvent(T0 arg0) => _BroadCastEvent(arg0);
}

public sealed class FEvent<T0, T1> : FEventRegister<T0, T1>
{
    public void BroadCastEvent(T0 arg0, T1 arg1) => _BroadCastEvent(arg0, arg1);
}

public sealed class FEvent<T0, T1, T2> : FEventRegister<T0, T1, T2>
{
    public void BroadCastEvent(T0 arg0, T1 arg1, T2 arg2) => _BroadCastEvent(arg0, arg1, arg2);
}

public sealed class FEvent<T0, T1, T2, T3> : FEventRegister<T0, T1, T2, T3>
{
    public void BroadCastEvent(T0 arg0, T1 arg1, T2 arg2, T3 arg3) => _BroadCastEvent(arg0, arg1, arg2, arg3);
}
