using System.Data.Common;
using System.Threading.Channels;

namespace Velmarsh.Server.Storage;

/// <summary>
/// Group commit for a database with one writer at a time (SQLite): first logins wait in a queue
/// and one loop writes everything queued in a single transaction, so a burst of new players
/// costs one commit instead of one each. Each caller is answered once its row is committed.
/// </summary>
internal sealed class PlayerInsertBatcher : IAsyncDisposable
{
    private const int MaxBatch = 512;
    private readonly SqlDialect _dialect;
    private readonly Func<DbConnection, DbTransaction, Pending, CancellationToken, Task<(string, bool)>> _write;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;

    public PlayerInsertBatcher(SqlDialect dialect, Func<DbConnection, DbTransaction, Pending, CancellationToken, Task<(string, bool)>> write)
    {
        _dialect = dialect;
        _write = write;
        _loop = Task.Run(RunAsync);
    }

    public sealed record Pending(string Kind, string ExternalId, string NewGuid)
    {
        public TaskCompletionSource<(string Guid, bool Created)> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Queues the insert; the task ends once it is committed (the row's id and whether this call made it).</summary>
    public Task<(string Guid, bool Created)> InsertAsync(string kind, string externalId, string newGuid, CancellationToken cancel)
    {
        var pending = new Pending(kind, externalId, newGuid);
        if (!_queue.Writer.TryWrite(pending)) throw new InvalidOperationException("the store is closed");
        return pending.Done.Task.WaitAsync(cancel);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next)) batch.Add(next);
            try
            {
                var results = new (string, bool)[batch.Count];
                using (await _dialect.EnterWriteAsync(CancellationToken.None))
                {
                    await using var connection = await _dialect.OpenAsync(CancellationToken.None);
                    await using var tx = await connection.BeginTransactionAsync();
                    for (var i = 0; i < batch.Count; i++) results[i] = await _write(connection, tx, batch[i], CancellationToken.None);
                    await tx.CommitAsync();
                }
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
            }
            catch (Exception e)
            {
                foreach (var p in batch) p.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Writes what is still queued, then ends the loop.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
    }
}
