namespace Velmarsh.Server.Storage;

/// <summary>
/// The schema, as numbered steps. The server applies the steps a database lacks when it starts,
/// each in its own transaction; a step once shipped is never changed, only followed by new ones.
/// </summary>
internal static class Migrations
{
    public static IReadOnlyList<(int Version, Func<SqlDialect, string> Sql)> Steps { get; } = new (int, Func<SqlDialect, string>)[]
    {
        (1, d => $"""
            CREATE TABLE players (
                guid TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                external_id TEXT NOT NULL,
                created_at TEXT NOT NULL,
                profile TEXT NULL,
                UNIQUE (kind, external_id)
            );
            CREATE TABLE analytics_batches (
                batch_id TEXT PRIMARY KEY,
                device TEXT NOT NULL,
                channel TEXT NOT NULL,
                app_key TEXT NOT NULL,
                received_at TEXT NOT NULL,
                event_count INTEGER NOT NULL
            );
            CREATE TABLE analytics_events (
                device TEXT NOT NULL,
                session TEXT NOT NULL,
                seq {d.BigInt} NOT NULL,
                name TEXT NOT NULL,
                event_time TEXT NOT NULL,
                day TEXT NOT NULL,
                channel TEXT NOT NULL,
                attributes TEXT NULL,
                batch_id TEXT NOT NULL,
                PRIMARY KEY (device, session, seq)
            );
            CREATE INDEX analytics_events_day ON analytics_events (day, channel, name);
            """),
    };
}
