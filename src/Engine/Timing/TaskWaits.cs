namespace Velmarsh.Engine.Timing;

/// <summary>
/// Engine-time waits for asynchronous code: the tasks complete during a frame on the main thread,
/// so <c>await</c> resumes in step with the stepped clock.
/// </summary>
public sealed class TaskWaits
{
    private readonly List<Entry> _entries = new();

    private sealed record Entry(TaskCompletionSource Source, double Until, Func<bool>? Condition, long Frame, CancellationTokenRegistration Registration);

    /// <summary>Completes after <paramref name="seconds"/> of engine time (at the first frame past it).</summary>
    public Task Delay(float seconds, CancellationToken token = default) => Add(seconds, null, token);

    /// <summary>Completes at the next frame.</summary>
    public Task NextFrame(CancellationToken token = default) => Add(0, null, token);

    /// <summary>Completes at the first frame where the condition holds.</summary>
    public Task Until(Func<bool> condition, CancellationToken token = default) => Add(0, condition, token);

    private Task Add(float seconds, Func<bool>? condition, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var world = Scenes.World.Current;
        var tcs = new TaskCompletionSource();
        var reg = token.CanBeCanceled ? token.Register(() => tcs.TrySetCanceled(token)) : default;
        _entries.Add(new Entry(tcs, world.Time.SinceStartPrecise + seconds, condition, world.Time.FrameCount, reg));
        return tcs.Task;
    }

    internal void Resume(EngineTime time)
    {
        if (_entries.Count == 0) return;
        foreach (var e in _entries.ToArray())
        {
            if (e.Source.Task.IsCompleted) { _entries.Remove(e); e.Registration.Dispose(); continue; }
            if (time.FrameCount <= e.Frame) continue;
            if (time.SinceStartPrecise + 1e-7 < e.Until) continue;
            bool ready;
            try { ready = e.Condition?.Invoke() ?? true; }
            catch (Exception ex) { _entries.Remove(e); e.Source.TrySetException(ex); continue; }
            if (!ready) continue;
            _entries.Remove(e);
            e.Registration.Dispose();
            e.Source.TrySetResult();
        }
    }
}
