using System.Collections;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Timing;

/// <summary>Something a routine can wait on: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitInstruction
{
    /// <summary>True while the routine must still wait.</summary>
    bool KeepWaiting { get; }
}

/// <summary>An operation that finishes at some point (loads, requests).</summary>
public interface IOperation
{
    /// <summary>True once finished, whatever the outcome.</summary>
    bool IsDone { get; }
}

/// <summary>Waits a number of seconds of engine time.</summary>
public sealed class WaitSeconds : IWaitInstruction
{
    private readonly float _seconds;
    private double _until = double.NaN;

    /// <summary>Waits <paramref name="seconds"/> from the moment the routine yields it.</summary>
    public WaitSeconds(float seconds) => _seconds = seconds;

    /// <inheritdoc />
    public bool KeepWaiting
    {
        get
        {
            var now = World.Current.Time.SinceStartPrecise;
            if (double.IsNaN(_until)) _until = now + _seconds;
            return now + 1e-7 < _until;
        }
    }

    internal void Arm() => _until = World.Current.Time.SinceStartPrecise + _seconds;
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitInstruction
{
    /// <inheritdoc />
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitInstruction
{
    /// <inheritdoc />
    public bool KeepWaiting => condition();
}

/// <summary>Waits a number of frames (yielding none waits one).</summary>
public sealed class WaitFrames(int frames) : IWaitInstruction
{
    private int _left = frames;

    /// <inheritdoc />
    public bool KeepWaiting => --_left > 0;
}

/// <summary>A running routine: a step-by-step procedure resumed once per frame.</summary>
public sealed class Routine : IWaitInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long LastStepFrame = -1;

    internal Routine(Component? owner) => Owner = owner;

    /// <summary>The component that started it, or none for a free routine.</summary>
    public Component? Owner { get; }

    /// <summary>True once finished or stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;
}

/// <summary>Runs a world's routines: the first pass runs at once, later passes once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(World world) => _world = world;

    /// <summary>Number of unfinished routines.</summary>
    public int Count => _running.Count;

    /// <summary>Starts a routine owned by a component (or by nobody) and runs its first pass now.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner is { SceneObject.ActiveInHierarchy: false })
        {
            // Deactivation is what stops a component's routines, so one started while inactive could never be stopped.
            Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        r.Stack.Push(body);
        if (owner != null) (owner.Routines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Stops a routine.</summary>
    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner?.Routines?.Remove(r);
        _running.Remove(r);
    }

    /// <summary>Stops every routine of a component.</summary>
    public void StopAll(Component owner)
    {
        if (owner.Routines == null) return;
        foreach (var r in owner.Routines.ToArray()) Stop(r);
    }

    internal void ResumeAll()
    {
        if (_running.Count == 0) return;
        foreach (var r in _running.ToArray())
        {
            if (r.IsDone) continue;
            // A routine started or stepped earlier in this frame waits for the next one.
            if (r.LastStepFrame == _world.Time.FrameCount) continue;
            if (IsWaiting(r.Waiting)) continue;
            r.Waiting = null;
            Step(r);
        }
    }

    private static bool IsWaiting(object? w) => w switch
    {
        null => false,
        IWaitInstruction i => i.KeepWaiting,
        IOperation o => !o.IsDone,
        Task t => !t.IsCompleted,
        _ => false,
    };

    private void Step(Routine r)
    {
        r.LastStepFrame = _world.Time.FrameCount;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop(r);
                return;
            }
            if (r.IsDone) return;
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    ws.Arm();
                    r.Waiting = ws;
                    return;
                default:
                    r.Waiting = top.Current;
                    return;
            }
        }
        Stop(r);
    }
}
