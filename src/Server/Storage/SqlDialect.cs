using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velmarsh.Server.Storage;

/// <summary>What differs between the two databases: connections, write concurrency, migration locking, a few types.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Name { get; }

    /// <summary>Type of a 64-bit integer column.</summary>
    public virtual string BigInt => "BIGINT";

    public abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>True when the database takes one writer at a time: new players are then written in batches.</summary>
    public virtual bool SingleWriter => false;

    /// <summary>Held around every write: SQLite has one writer at a time, PostgreSQL needs nothing.</summary>
    public virtual ValueTask<IDisposable> EnterWriteAsync(CancellationToken cancel) => new(NoLock.Instance);

    /// <summary>Keeps other server instances out while the schema is migrated (inside the migration transaction).</summary>
    public virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel) => Task.CompletedTask;

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private sealed class NoLock : IDisposable
    {
        public static readonly NoLock Instance = new();
        public void Dispose() { }
    }
}

public sealed class SqliteDialect : SqlDialect
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly Timer _checkpoints;

    public SqliteDialect(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var first = new SqliteConnection(_connectionString);
        first.Open();
        using var wal = first.CreateCommand();
        // WAL keeps readers off the writer's back; the journal mode is stored in the file.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
        // Checkpoints run here, beside the writer, instead of inside whichever commit crosses
        // the threshold, which would hold up every login queued behind it.
        _checkpoints = new Timer(_ => Checkpoint("PASSIVE"), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    private void Checkpoint(string mode)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA wal_checkpoint({mode});";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy now; the next tick tries again.
        }
    }

    public override string Name => "SQLite";

    public override string BigInt => "INTEGER";

    public override bool SingleWriter => true;

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        await using var pragma = connection.CreateCommand();
        // In WAL mode NORMAL survives a crash of the process with every commit kept; only a
        // power cut can lose the last commits.
        pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA wal_autocheckpoint=0;";
        await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public override async ValueTask<IDisposable> EnterWriteAsync(CancellationToken cancel)
    {
        await _writer.WaitAsync(cancel);
        return new Release(_writer);
    }

    public override async ValueTask DisposeAsync()
    {
        await _checkpoints.DisposeAsync();
        Checkpoint("TRUNCATE");
        SqliteConnection.ClearAllPools();
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) gate.Release();
        }
    }
}

public sealed class PostgresDialect : SqlDialect
{
    // Any constant shared by every instance of this server; only the migration takes it.
    private const long MigrationLockKey = 0x56656C6D61727368;
    private readonly NpgsqlDataSource _source;

    public PostgresDialect(string connectionString) => _source = NpgsqlDataSource.Create(connectionString);

    public override string Name => "PostgreSQL";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key)";
        var key = command.CreateParameter();
        key.ParameterName = "@key";
        key.Value = MigrationLockKey;
        command.Parameters.Add(key);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
