using System.Collections.Concurrent;

namespace Velmarsh.Engine.Hosting;

/// <summary>
/// The main thread's work queue. Work finished on other threads (HTTP, file reads) is posted
/// here and run by the host at the start of the next frame, on the main thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True when called on the thread the host runs the game on.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Marks the calling thread as the main thread (the host does this at start).</summary>
    public static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues work for the main thread. Safe from any thread.</summary>
    public static void Post(Action work) => Queue.Enqueue(work);

    /// <summary>Number of queued items not yet run.</summary>
    public static int Pending => Queue.Count;

    /// <summary>
    /// Runs what is queued now (work posted while draining waits for the next call).
    /// An exception in one item is logged and the rest still run.
    /// </summary>
    public static int Drain()
    {
        var n = Queue.Count;
        var ran = 0;
        for (var i = 0; i < n && Queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
            ran++;
        }
        return ran;
    }

    /// <summary>Drops all queued work (used when a test host is torn down).</summary>
    public static void Clear() => Queue.Clear();
}
