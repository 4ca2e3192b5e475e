/*
 * Finds or creates player accounts, stores analytics batches and counts their events. MigrateAsync
 * must have created the tables before the other queries can work. Reads open a connection and
 * query directly, while migrations and batches first enter the dialect's write gate and then work
 * in a transaction. New players take one of two paths: through the batcher when the dialect has a
 * single writer, or straight to the database otherwise. Unique keys with ON CONFLICT DO NOTHING
 * make repeated writes harmless, and the affected-row count tells the caller whether its row was
 * new.
 */
using System.Data.Common;
using System.Globalization;
using Velmarsh.Server.Analytics;

namespace Velmarsh.Server.Storage;

/// <summary>
/// Players and analytics events in SQLite or PostgreSQL. Every statement is parameterised; the
/// SQL is shared by both databases and only the dialect differs.
/// </summary>
public sealed class GameStore : IAsyncDisposable
{
    /// <summary>
    /// Only a clash on (kind, external_id) is ignored; a guid that is already taken still raises an
    /// error, because guid is the primary key.
    /// </summary>
    private const string InsertPlayer =
        "INSERT INTO players (guid, kind, external_id, created_at) VALUES (@guid, @kind, @ext, @now) ON CONFLICT (kind, external_id) DO NOTHING";

    private readonly SqlDialect _dialect;
    /// <summary>
    /// Null unless the dialect has a single writer; FindOrCreatePlayerAsync picks its path by this.
    /// </summary>
    private readonly PlayerInsertBatcher? _batcher;

    public GameStore(SqlDialect dialect)
    {
        _dialect = dialect;
        // The batcher calls this back once per queued player, inside its own transaction and with
        // the write gate already held, so InsertPlayerAsync must not enter the gate itself.
        if (dialect.SingleWriter) _batcher = new PlayerInsertBatcher(dialect, (c, tx, p, cancel) => InsertPlayerAsync(c, tx, p.Kind, p.ExternalId, p.NewGuid, cancel));
    }

    public string DatabaseName => _dialect.Name;

    /// <summary>Creates the schema or brings it up to date.</summary>
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var connection = await _dialect.OpenAsync(cancel);
        // Held across all steps. SQLite's gate admits one holder and is not re-entrant, so nothing
        // called in this block may enter it again.
        using (await _dialect.EnterWriteAsync(cancel))
        {
            // Runs ahead of the loop because each step reads this table to decide whether it is
            // needed.
            await ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
            foreach (var (version, sql) in Migrations.Steps)
            {
                await using var tx = await connection.BeginTransactionAsync(cancel);
                // Taken before the version is read: a second PostgreSQL instance waits here, then
                // sees the version the first one committed and skips the step. The lock ends with
                // the transaction, so each step takes it anew.
                await _dialect.LockForMigrationAsync(connection, tx, cancel);
                // An empty table gives 0, so step 1 runs; afterwards the maximum is 1, and at the
                // next start 1 >= 1 skips it. Steps must therefore be listed in ascending order,
                // or a lower one after a higher one would be passed over.
                var current = Convert.ToInt32(await ScalarAsync(connection, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel) ?? 0, CultureInfo.InvariantCulture);
                if (current >= version) { await tx.RollbackAsync(cancel); continue; }
                await ExecuteAsync(connection, tx, sql(_dialect), cancel);
                // Recorded in the step's own transaction, so a failure leaves neither the schema
                // change nor its number behind.
                await ExecuteAsync(connection, tx, "INSERT INTO schema_version (version) VALUES (@v)", cancel, ("@v", version));
                await tx.CommitAsync(cancel);
            }
        }
    }

    /// <summary>
    /// Gives 0 when no step is recorded, but fails if schema_version does not exist yet.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken cancel = default)
    {
        await using var connection = await _dialect.OpenAsync(cancel);
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel) ?? 0, CultureInfo.InvariantCulture);
    }

    /// <summary>The player id of the account (kind, external id), made with a new random id on first sight.</summary>
    public async Task<(string Guid, bool Created)> FindOrCreatePlayerAsync(string kind, string externalId, Func<string> newGuid, CancellationToken cancel = default)
    {
        // The block returns the connection before the wait on the batcher, so queued logins do not
        // each hold one.
        await using (var connection = await _dialect.OpenAsync(cancel))
        {
            // Returning players end here without a write, and newGuid is not called for them.
            if (await FindPlayerAsync(connection, null, kind, externalId, cancel) is { } known) return (known, false);
            if (_batcher == null) return await InsertPlayerAsync(connection, null, kind, externalId, newGuid(), cancel);
        }
        // Cancelling ends only the caller's wait; the queued insert may still be committed, and a
        // later login then finds that row.
        return await _batcher.InsertAsync(kind, externalId, newGuid(), cancel);
    }

    /// <summary>
    /// Inserts unless the account exists and answers the id that is stored: another request (or
    /// server instance) that made the same account first wins.
    /// </summary>
    private static async Task<(string Guid, bool Created)> InsertPlayerAsync(DbConnection connection, DbTransaction? tx, string kind, string externalId, string guid, CancellationToken cancel)
    {
        var inserted = await ExecuteAsync(connection, tx, InsertPlayer, cancel, ("@guid", guid), ("@kind", kind), ("@ext", externalId), ("@now", Now()));
        // One affected row means this id was stored. Zero means the account exists: if two
        // requests bring ids A and B and A is inserted first, the second reads A back and returns
        // (A, false).
        if (inserted == 1) return (guid, true);
        return (await FindPlayerAsync(connection, tx, kind, externalId, cancel) ?? throw new InvalidOperationException("player row missing after insert"), false);
    }

    /// <summary>The stored profile JSON, "" for a player with none stored yet, none for an unknown id.</summary>
    public async Task<string?> GetProfileAsync(string guid, CancellationToken cancel = default)
    {
        await using var connection = await _dialect.OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT profile FROM players WHERE guid = @guid", ("@guid", guid));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        // InsertPlayer leaves profile NULL, so this case must stay distinct from the missing row
        // above.
        return reader.IsDBNull(0) ? "" : reader.GetString(0);
    }

    public async Task<long> CountPlayersAsync(CancellationToken cancel = default)
    {
        await using var connection = await _dialect.OpenAsync(cancel);
        return Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM players", cancel), CultureInfo.InvariantCulture);
    }

    /// <summary>Stores a batch once: false (and nothing stored) when its id was seen before. Events already stored are skipped too.</summary>
    public async Task<(bool Stored, int Events)> StoreBatchAsync(AnalyticsBatch batch, CancellationToken cancel = default)
    {
        await using var connection = await _dialect.OpenAsync(cancel);
        using (await _dialect.EnterWriteAsync(cancel))
        {
            await using var tx = await connection.BeginTransactionAsync(cancel);
            // The batch row goes in first and marks the id as seen. It shares a transaction with
            // the events, so a failure part-way removes both and the same batch can be sent again.
            var fresh = await ExecuteAsync(connection, tx,
                "INSERT INTO analytics_batches (batch_id, device, channel, app_key, received_at, event_count) VALUES (@id, @device, @channel, @app, @now, @count) ON CONFLICT (batch_id) DO NOTHING",
                cancel, ("@id", batch.BatchId), ("@device", batch.Device), ("@channel", batch.Channel), ("@app", batch.AppKey), ("@now", Now()), ("@count", batch.Events.Count));
            if (fresh == 0)
            {
                await tx.RollbackAsync(cancel);
                return (false, 0);
            }
            // Counts only rows really inserted: of 10 events with 3 already present it ends at 7,
            // while event_count keeps 10.
            var stored = 0;
            // One command serves the whole batch. Device, channel and batch id stay fixed, and the
            // loop overwrites the rest; seq starts as 0L to match its 64-bit column.
            await using var insert = Command(connection, tx,
                "INSERT INTO analytics_events (device, session, seq, name, event_time, day, channel, attributes, batch_id) VALUES (@device, @session, @seq, @name, @time, @day, @channel, @attributes, @batch) ON CONFLICT (device, session, seq) DO NOTHING",
                ("@device", batch.Device), ("@session", ""), ("@seq", 0L), ("@name", ""), ("@time", ""), ("@day", ""), ("@channel", batch.Channel), ("@attributes", DBNull.Value), ("@batch", batch.BatchId));
            await insert.PrepareAsync(cancel);
            foreach (var e in batch.Events)
            {
                insert.Parameters["@session"].Value = e.Session;
                insert.Parameters["@seq"].Value = e.Seq;
                insert.Parameters["@name"].Value = e.Name;
                insert.Parameters["@time"].Value = e.Time;
                insert.Parameters["@day"].Value = e.Day;
                insert.Parameters["@attributes"].Value = (object?)e.Attributes ?? DBNull.Value;
                stored += await insert.ExecuteNonQueryAsync(cancel);
            }
            await tx.CommitAsync(cancel);
            return (true, stored);
        }
    }

    /// <summary>Events and distinct devices per day, channel and event name, for days in [from, to].</summary>
    public async Task<List<EventCount>> CountEventsAsync(string fromDay, string toDay, string? channel, CancellationToken cancel = default)
    {
        // Days are compared as text, so the range holds only if their text order is also their
        // date order. The channel is added as a parameter, never as text.
        var sql = "SELECT day, channel, name, COUNT(*), COUNT(DISTINCT device) FROM analytics_events WHERE day >= @from AND day <= @to"
                  + (channel == null ? "" : " AND channel = @channel")
                  + " GROUP BY day, channel, name ORDER BY day, channel, name";
        return await ReadCountsAsync(sql, fromDay, toDay, channel, r => new EventCount(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)), cancel);
    }

    /// <summary>Distinct devices per channel and event name over the whole range (a device counted once per step).</summary>
    public async Task<List<EventCount>> CountDevicesAsync(string fromDay, string toDay, string? channel, CancellationToken cancel = default)
    {
        // A device that sends one event on three days counts once here, but three times if the
        // daily rows of CountEventsAsync are added up.
        var sql = "SELECT channel, name, COUNT(*), COUNT(DISTINCT device) FROM analytics_events WHERE day >= @from AND day <= @to"
                  + (channel == null ? "" : " AND channel = @channel")
                  + " GROUP BY channel, name ORDER BY channel, name";
        // Day is left empty because the rows span the range, and the column positions are one
        // lower than in CountEventsAsync.
        return await ReadCountsAsync(sql, fromDay, toDay, channel, r => new EventCount("", r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)), cancel);
    }

    public async Task<bool> IsReachableAsync(CancellationToken cancel = default)
    {
        try
        {
            await using var connection = await _dialect.OpenAsync(cancel);
            await ScalarAsync(connection, null, "SELECT 1", cancel);
            return true;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            // Cancellation is not among the caught types, so it reaches the caller instead of
            // reading as an unreachable database.
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The batcher goes first: it still writes its queue through the dialect's connections and
        // gate.
        if (_batcher != null) await _batcher.DisposeAsync();
        await _dialect.DisposeAsync();
    }

    /// <summary>
    /// The read callback takes columns by position, so it must match the SELECT list of the sql
    /// passed with it.
    /// </summary>
    private async Task<List<EventCount>> ReadCountsAsync(string sql, string fromDay, string toDay, string? channel, Func<DbDataReader, EventCount> read, CancellationToken cancel)
    {
        await using var connection = await _dialect.OpenAsync(cancel);
        var parameters = new List<(string, object)> { ("@from", fromDay), ("@to", toDay) };
        if (channel != null) parameters.Add(("@channel", channel));
        await using var command = Command(connection, null, sql, parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rows = new List<EventCount>();
        while (await reader.ReadAsync(cancel)) rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// No matching row gives null, which callers take to mean that the account does not exist.
    /// </summary>
    private static async Task<string?> FindPlayerAsync(DbConnection connection, DbTransaction? tx, string kind, string externalId, CancellationToken cancel) =>
        await ScalarAsync(connection, tx, "SELECT guid FROM players WHERE kind = @kind AND external_id = @ext", cancel, ("@kind", kind), ("@ext", externalId)) as string;

    /// <summary>
    /// Fixed-width UTC text, so stored times sort in time order whatever the server's culture or
    /// time zone.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes the command. A null value must be passed as DBNull.Value, as
    /// StoreBatchAsync does for attributes.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// Returns the affected-row count, on which the duplicate checks for players and batches rest.
    /// </summary>
    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// A missing row and a SQL NULL both come back as null, so callers need only one check.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken cancel, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancel);
        return value is DBNull ? null : value;
    }
}

/// <summary>A count of one event name: events and distinct devices.</summary>
public sealed record EventCount(string Day, string Channel, string Name, long Events, long Devices);
