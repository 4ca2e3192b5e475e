using Microsoft.Data.Sqlite;

namespace Velmarsh.Sdk.Analytics;

/// <summary>
/// The durable local event queue: one SQLite table, written through parameterised statements
/// only. Safe to use from the main thread and the upload thread at once.
/// </summary>
public sealed class EventQueue : IDisposable
{
    private readonly object _gate = new();
    private readonly SqliteConnection _db;
    private readonly int _maxEvents;

    /// <summary>Opens (or creates) the queue at <paramref name="path"/>.</summary>
    public EventQueue(string path, int maxEvents = 10_000)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _maxEvents = Math.Max(1, maxEvents);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA busy_timeout=5000;");
        Execute("""
            CREATE TABLE IF NOT EXISTS events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL,
                attributes TEXT NULL,
                time_utc TEXT NOT NULL,
                session TEXT NOT NULL
            );
            """);
    }

    /// <summary>Records an event; beyond the size limit the oldest events are dropped.</summary>
    public void Enqueue(string name, string? attributes, DateTime timeUtc, string session)
    {
        lock (_gate)
        {
            using var tx = _db.BeginTransaction();
            using (var insert = _db.CreateCommand())
            {
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO events (name, attributes, time_utc, session) VALUES ($name, $attributes, $time, $session);";
                insert.Parameters.AddWithValue("$name", name);
                insert.Parameters.AddWithValue("$attributes", (object?)attributes ?? DBNull.Value);
                insert.Parameters.AddWithValue("$time", timeUtc.ToUniversalTime().ToString("O"));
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
        }
    }

    /// <summary>Number of queued events.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                using var cmd = _db.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM events;";
                return Convert.ToInt32(cmd.ExecuteScalar());
            }
        }
    }

    /// <summary>The oldest <paramref name="max"/> events, oldest first.</summary>
    public List<QueuedEvent> Peek(int max)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT id, name, attributes, time_utc, session FROM events ORDER BY id LIMIT $max;";
            cmd.Parameters.AddWithValue("$max", max);
            using var reader = cmd.ExecuteReader();
            var list = new List<QueuedEvent>();
            while (reader.Read())
                list.Add(new QueuedEvent(reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2),
                    reader.GetString(3), reader.GetString(4)));
            return list;
        }
    }

    /// <summary>Removes the events with these ids.</summary>
    public void Remove(IReadOnlyCollection<long> ids)
    {
        if (ids.Count == 0) return;
        lock (_gate)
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
    }

    private void Execute(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
