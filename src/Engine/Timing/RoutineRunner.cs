using System.Collections;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Timing;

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
