
/*
 * Queues posted callbacks for the next MainThread drain, while Send returns only after its
 * callback has run.
 */
namespace Velmarsh.Engine.Hosting;

/// <summary>Sends <c>await</c> continuations back to the main thread's queue.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state)
    {
        // Queueing here would deadlock, with the main thread waiting for its own drain.
        if (MainThread.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        // The finally wakes the waiting sender even if the callback throws; Drain logs that
        // exception, so the sender never sees it.
        MainThread.Post(() => { try { d(state); } finally { done.Set(); } });
        done.Wait();
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;
}
