using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Sdk.Analytics;

/// <summary>
/// The durable local event queue: one SQLite table, written through parameterised statements
/// only. Safe to use from the main thread and the upload thread at once. A database that turns
/// out damaged (when opened or later) is moved aside to <c>&lt;file&gt;.corrupt-&lt;timestamp&gt;</c>
/// with an error log line and a new, empty one is started in its place.
/// </summary>
public sealed class EventQueue : IDisposable
{
    private const int SqlitePermission = 3, SqliteAbort = 4, SqliteBusy = 5, SqliteLocked = 6, SqliteNoMemory = 7, SqliteReadOnly = 8,
        SqliteInterrupt = 9, SqliteIoError = 10, SqliteFull = 13, SqliteCannotOpen = 14, SqliteProtocol = 15, SqliteAuthorization = 23;
    private static readonly string[] Columns = ["id", "name", "attributes", "time_utc", "session", "tries"];

    private readonly object _gate = new();
    private readonly string _path;
    private readonly int _maxEvents;
    private SqliteConnection _db;

    /// <summary>Opens (or creates) the queue at <paramref name="path"/>; a damaged file is set aside first.</summary>
    public EventQueue(string path, int maxEvents = 10_000)
    {
        _path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _maxEvents = Math.Max(1, maxEvents);
        _db = OpenChecked();
    }

    /// <summary>The database file.</summary>
    public string DatabasePath => _path;

    /// <summary>Records an event; beyond the size limit the oldest events are dropped.</summary>
    public void Enqueue(string name, string? attributes, DateTime timeUtc, string session)
    {
        lock (_gate)
        {
            Guarded(() =>
            {
                using var tx = _db.BeginTransaction();
                using (var insert = _db.CreateCommand())
                {
                    insert.Transaction = tx;
                    insert.CommandText = "INSERT INTO events (name, attributes, time_utc, session) VALUES ($name, $attributes, $time, $session);";
                    insert.Parameters.AddWithValue("$name", name);
                    insert.Parameters.AddWithValue("$attributes", (object?)attributes ?? DBNull.Value);
                    insert.Parameters.AddWithValue("$time", timeUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                    insert.Parameters.AddWithValue("$session", session);
                    insert.ExecuteNonQuery();
                }
                using (var trim = _db.CreateCommand())
                {
                    trim.Transaction = tx;
                    trim.CommandText = "DELETE FROM events WHERE id <= (SELECT MAX(id) FROM events) - $max;";
                    trim.Parameters.AddWithValue("$max", _maxEvents);
                    trim.ExecuteNonQuery();
                }
                tx.Commit();
                return 0;
            }, retryOnFreshDatabase: true);
        }
    }

    /// <summary>Number of queued events.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
                return Guarded(() =>
                {
                    using var cmd = _db.CreateCommand();
                    cmd.CommandText = "SELECT COUNT(*) FROM events;";
                    return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                }, retryOnFreshDatabase: false);
        }
    }

    /// <summary>
    /// The oldest <paramref name="max"/> events, oldest first. A row that cannot be read as an
    /// event (a missing name, attributes that are not a JSON object) can never be sent: it is
    /// removed with a warning and skipped.
    /// </summary>
    public List<QueuedEvent> Peek(int max)
    {
        lock (_gate)
        {
            return Guarded(() =>
            {
                var list = new List<QueuedEvent>();
                var unreadable = new List<long>();
                using (var cmd = _db.CreateCommand())
                {
                    cmd.CommandText = "SELECT id, name, attributes, time_utc, session, tries FROM events ORDER BY id LIMIT $max;";
                    cmd.Parameters.AddWithValue("$max", Math.Max(0, max));
                    using var reader = cmd.ExecuteReader();
                    while (reader.Read())
                    {
                        var id = reader.GetInt64(0);
                        if (QueuedEvent.TryRead(reader, out var e, out var why)) list.Add(e);
                        else
                        {
                            unreadable.Add(id);
                            Log.Warning($"Analytics event #{id} in {_path} dropped: {why}.");
                        }
                    }
                }
                if (unreadable.Count > 0) DeleteLocked(unreadable);
                return list;
            }, retryOnFreshDatabase: false) ?? new List<QueuedEvent>();
        }
    }

    /// <summary>Removes the events with these ids.</summary>
    public void Remove(IReadOnlyCollection<long> ids)
    {
        if (ids.Count == 0) return;
        lock (_gate) Guarded(() => { DeleteLocked(ids); return 0; }, retryOnFreshDatabase: false);
    }

    /// <summary>Counts one refused upload of these events.</summary>
    public void CountTry(IReadOnlyCollection<long> ids)
    {
        if (ids.Count == 0) return;
        lock (_gate)
            Guarded(() =>
            {
                using var tx = _db.BeginTransaction();
                using var cmd = _db.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "UPDATE events SET tries = tries + 1 WHERE id = $id;";
                var p = cmd.Parameters.Add("$id", SqliteType.Integer);
                foreach (var id in ids)
                {
                    p.Value = id;
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
                return 0;
            }, retryOnFreshDatabase: false);
    }

    private void DeleteLocked(IReadOnlyCollection<long> ids)
    {
        using var tx = _db.BeginTransaction();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM events WHERE id = $id;";
        var p = cmd.Parameters.Add("$id", SqliteType.Integer);
        foreach (var id in ids)
        {
            p.Value = id;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    // Damage found while the game runs is mended the same way as at opening: the file goes aside
    // and a new database takes its place. Other failures (a full disk) propagate to the caller.
    private T Guarded<T>(Func<T> action, bool retryOnFreshDatabase)
    {
        try { return action(); }
        catch (Exception e) when (IsDamage(e))
        {
            _db.Dispose();
            _db = SetAsideAndCreate(e.Message);
            return retryOnFreshDatabase ? action() : default!;
        }
    }

    private SqliteConnection OpenChecked()
    {
        SqliteConnection? db = null;
        string? damage;
        try
        {
            db = Open();
            damage = Inspect(db);
        }
        catch (Exception e) when (IsDamage(e)) { damage = e.Message; }
        if (damage == null) return db!;
        db?.Dispose();
        return SetAsideAndCreate(damage);
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        try
        {
            db.Open();
            Execute(db, "PRAGMA busy_timeout=5000;");
            Execute(db, "PRAGMA journal_mode=WAL;");
            Execute(db, "PRAGMA cache_size=-256;"); // the queue is small: a 256 KiB page cache instead of the default 2 MiB
            Execute(db, """
                CREATE TABLE IF NOT EXISTS events (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    name TEXT NOT NULL,
                    attributes TEXT NULL,
                    time_utc TEXT NOT NULL,
                    session TEXT NOT NULL,
                    tries INTEGER NOT NULL DEFAULT 0
                );
                """);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    // Why an opened database cannot serve as the queue, or none when it can.
    private static string? Inspect(SqliteConnection db)
    {
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check(1);";
            var result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (result != "ok") return $"integrity check: {result}";
        }
        var found = new List<string>();
        using (var info = db.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(events);";
            using var reader = info.ExecuteReader();
            while (reader.Read()) found.Add(reader.GetString(1));
        }
        if (found.Count == Columns.Length - 1 && found.SequenceEqual(Columns.Take(Columns.Length - 1)))
        {
            // A queue written before refused uploads were counted.
            Execute(db, "ALTER TABLE events ADD COLUMN tries INTEGER NOT NULL DEFAULT 0;");
            return null;
        }
        return found.SequenceEqual(Columns) ? null : $"the events table has columns ({string.Join(", ", found)})";
    }

    private SqliteConnection SetAsideAndCreate(string reason)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{_path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{_path}.corrupt-{stamp}-{n}";
        File.Move(_path, aside);
        // The journal files belong to the damaged database; they go with it.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(_path + suffix)) File.Move(_path + suffix, aside + suffix, overwrite: true);
        Log.Error($"Analytics queue {_path} is damaged ({reason}); moved it to {Path.GetFileName(aside)} and started a new one.");
        return Open();
    }

    // Failures of the surroundings (a full or read-only disk, a lock, no memory) leave the file
    // alone; any other SQLite error on our fixed statements means the file is not a sound queue.
    private static bool IsDamage(Exception e) =>
        e is SqliteException s && s.SqliteErrorCode is not (SqlitePermission or SqliteAbort or SqliteBusy or SqliteLocked or SqliteNoMemory
            or SqliteReadOnly or SqliteInterrupt or SqliteIoError or SqliteFull or SqliteCannotOpen or SqliteProtocol or SqliteAuthorization);

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
