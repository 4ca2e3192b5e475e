namespace Velmarsh.Server.Settings;

/// <summary>The server's settings, bound from the "Game" section (appsettings, environment "Game__…", command line "--Game:…").</summary>
public sealed class ServerSettings
{
    public const string Section = "Game";

    /// <summary>
    /// Cipher key text, 16 bytes of UTF-8, the same value the client uses. Never logged. The
    /// development value lives in appsettings.Development.json; VELMARSH_NET_SECRET overrides it.
    /// </summary>
    public string Secret { get; set; } = "";

    public PathSettings Paths { get; set; } = new();

    public VersionSettings Version { get; set; } = new();

    public LimitSettings Limits { get; set; } = new();

    public StorageSettings Storage { get; set; } = new();

    public WeChatSettings WeChat { get; set; } = new();

    public StatsSettings Stats { get; set; } = new();

    /// <summary>
    /// Addresses of load balancers in front of the server. Their X-Forwarded-For header is then
    /// taken as the player's address (for the per-address login limit); nobody else's is.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = new();
}

/// <summary>Where the operations answer; the same values as the endpoint file the client ships.</summary>
public sealed class PathSettings
{
    public string Version { get; set; } = "/api/version";
    public string LoginGuest { get; set; } = "/api/login/guest";
    /// <summary>WeChat login; the authorisation code follows directly.</summary>
    public string Login { get; set; } = "/api/login/wx/";
    /// <summary>Player record; the player id follows directly.</summary>
    public string Player { get; set; } = "/api/player/";
    public string Analytics { get; set; } = "/analytics";
    public string Stats { get; set; } = "/stats";
    public string Health { get; set; } = "/health";
}

/// <summary>The answer to the version check.</summary>
public sealed class VersionSettings
{
    public string Version { get; set; } = "1.0.0";
    public string Url { get; set; } = "";
    public int PackageDays { get; set; }
}

public sealed class LimitSettings
{
    /// <summary>Largest body of a game operation.</summary>
    public int MaxRequestBytes { get; set; } = 16 * 1024;

    /// <summary>Largest analytics batch body.</summary>
    public int MaxAnalyticsBytes { get; set; } = 1024 * 1024;

    /// <summary>Login requests one address may make per minute; 0 switches the limit off.</summary>
    public int LoginPermitsPerMinute { get; set; } = 120;

    /// <summary>Time given to requests in flight when the server is asked to stop.</summary>
    public int ShutdownSeconds { get; set; } = 15;
}

public sealed class StorageSettings
{
    /// <summary>SQLite file used when no PostgreSQL connection string ("ConnectionStrings:Postgres") is set.</summary>
    public string Sqlite { get; set; } = DefaultSqlitePath();

    private static string DefaultSqlitePath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Velmarsh", "server.db");
}

public sealed class WeChatSettings
{
    /// <summary>"Development" maps every code to a stable id (refused in production); "OAuth" exchanges it at <see cref="TokenEndpoint"/>; "None" turns WeChat login off.</summary>
    public string Provider { get; set; } = "None";
    public string AppId { get; set; } = "";
    public string AppSecret { get; set; } = "";
    /// <summary>The platform's code-for-token address (query: appid, secret, code, grant_type).</summary>
    public string TokenEndpoint { get; set; } = "";
    public int TimeoutSeconds { get; set; } = 5;
}

public sealed class StatsSettings
{
    /// <summary>When false the funnel page answers only requests from this machine.</summary>
    public bool AllowRemote { get; set; }
}
