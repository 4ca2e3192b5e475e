/*
 * Gives tests a game server over a database of their own, in two forms. GameServerFactory runs it
 * in memory, creates and owns its TestDatabase, and records log lines in CapturedLogs.
 * LoopbackGameServer listens on a real socket and takes the database settings from its caller, who
 * keeps ownership of the data. Both clear the process-wide secret variable, start from the same
 * test key and let the caller's settings override the defaults.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmarsh.Server.Storage;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server.Tests.Support;

/// <summary>Where a test server keeps its data: a fresh SQLite file or a fresh PostgreSQL database.</summary>
public sealed class TestDatabase : IDisposable
{
    /// <summary>
    /// Null for PostgreSQL, where there is no folder to delete.
    /// </summary>
    private readonly string? _folder;

    public TestDatabase(string database)
    {
        Name = database;
        if (database == Databases.Postgres)
        {
            Settings = new() { ["ConnectionStrings:Postgres"] = PostgresCluster.NewDatabase() };
            return;
        }
        _folder = Directory.CreateTempSubdirectory("velmarsh-server-").FullName;
        Settings = new() { ["ConnectionStrings:Postgres"] = "", ["Game:Storage:Sqlite"] = Path.Combine(_folder, "server.db") };
    }

    public string Name { get; }

    public Dictionary<string, string?> Settings { get; }

    public void Dispose()
    {
        // Pooled connections keep the database file open after use, which can block the delete.
        // This empties the pools of the whole process, not just those of this database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        if (_folder != null) try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Log lines a server wrote, for checks on what is (not) logged.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because requests may log from several threads at once.
    /// </summary>
    public ConcurrentQueue<(LogLevel Level, string Category, string Text)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    /// <summary>
    /// Joins the texts only; a check on level or category has to read Lines.
    /// </summary>
    public string All => string.Join("\n", Lines.Select(l => l.Text));

    private sealed class Logger(CapturedLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception's full text is appended after a line break, so a check that something is
        /// not logged covers exception details too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, category, formatter(state, exception) + (exception == null ? "" : "\n" + exception)));
    }
}

/// <summary>The game server in process (test server, no socket), over a test database, with the test key.</summary>
public sealed class GameServerFactory : WebApplicationFactory<Program>
{
    public const string Key = "Test-Key-16bytes";

    private readonly TestDatabase _database;
    private readonly Dictionary<string, string?> _settings;
    private readonly string _environment;

    public GameServerFactory(string database, Dictionary<string, string?>? settings = null, string environment = "Testing")
    {
        // Setting null deletes the variable for the whole test process, so a value from the
        // machine cannot compete with the settings below.
        Environment.SetEnvironmentVariable(GameServer.SecretVariable, null);
        _database = new TestDatabase(database);
        _environment = environment;
        _settings = new Dictionary<string, string?>(_database.Settings)
        {
            ["Game:Secret"] = Key,
            ["Game:WeChat:Provider"] = "Development",
            ["Game:Limits:LoginPermitsPerMinute"] = "0",
        };
        // Applied last, so a caller's value replaces both the database settings and the defaults.
        foreach (var (k, v) in settings ?? new()) _settings[k] = v;
        // Must come after the merge: a test that passes its own Game:Secret then gets a cipher
        // with that same key.
        Cipher = new PayloadCipher(_settings["Game:Secret"]!);
    }

    public PayloadCipher Cipher { get; }

    public CapturedLogs Logs { get; } = new();

    /// <summary>
    /// The first use of Services builds and starts the server, so reading Store is enough to bring
    /// it up.
    /// </summary>
    public GameStore Store => Services.GetRequiredService<GameStore>();

    /// <summary>
    /// Runs when the host is built, not in the constructor, so the merged settings are complete by
    /// then.
    /// </summary>
    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseEnvironment(_environment);
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        builder.ConfigureLogging(l => l.AddProvider(Logs).SetMinimumLevel(LogLevel.Debug));
    }

    /// <summary>POSTs a guest login body enciphered as the client does.</summary>
    public Task<HttpResponseMessage> PostGuestAsync(HttpClient client, string json) =>
        client.PostAsync("/api/login/guest", new FormUrlEncodedContent(new[] { KeyValuePair.Create("data", Cipher.Encipher(json)) }));

    /// <summary>The deciphered envelope of an answer (none when the body is not cipher text).</summary>
    public async Task<string?> ReadAsync(HttpResponseMessage response) => Cipher.Decipher(await response.Content.ReadAsStringAsync());

    protected override void Dispose(bool disposing)
    {
        // The host goes first, because a running server could still hold the database that is
        // deleted next.
        base.Dispose(disposing);
        if (disposing) _database.Dispose();
    }
}

/// <summary>The game server on a real loopback socket, as a player's game meets it.</summary>
public sealed class LoopbackGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackGameServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public IServiceProvider Services => _app.Services;

    public static async Task<LoopbackGameServer> StartAsync(Dictionary<string, string?> databaseSettings, Dictionary<string, string?>? settings = null)
    {
        Environment.SetEnvironmentVariable(GameServer.SecretVariable, null);
        var all = new Dictionary<string, string?>(databaseSettings)
        {
            ["Game:Secret"] = GameServerFactory.Key,
            ["Game:WeChat:Provider"] = "Development",
            ["Game:Limits:LoginPermitsPerMinute"] = "0",
            ["urls"] = "http://127.0.0.1:0",
            ["environment"] = "Testing",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        // Also lets a caller replace the address, environment or log level set above.
        foreach (var (k, v) in settings ?? new()) all[k] = v;
        var app = GameServer.Create(all.Select(kv => $"--{kv.Key}={kv.Value}").ToArray());
        await app.StartAsync();
        // The settings ask for port 0, so the real port exists only after the start and is read
        // back from the server.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Without the trailing slash, callers can append paths such as "/health".
        return new LoopbackGameServer(app, address.TrimEnd('/'));
    }

    /// <summary>Stops as on a shutdown signal: no new connections, requests in flight finish.</summary>
    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}

public static class Http
{
    /// <summary>
    /// The content type is the bare media type; StringContent adds the utf-8 charset itself.
    /// </summary>
    public static StringContent Body(string text, string contentType) => new(text, Encoding.UTF8, contentType);
}
