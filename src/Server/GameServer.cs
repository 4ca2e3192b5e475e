/*
 * Assembles the web application and returns it without running it. Create reads the configuration,
 * registers the services as singletons, builds the app, and then adds middleware and routes, whose
 * paths come from the settings. A request passes GuardAsync, the forwarded headers if proxies are
 * configured, and the rate limiter before it reaches its handler. StartupCheck runs when the host
 * starts and migrates the database.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Velmarsh.Server.Accounts;
using Velmarsh.Server.Analytics;
using Velmarsh.Server.Api;
using Velmarsh.Server.Settings;
using Velmarsh.Server.Storage;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server;

/// <summary>Builds the game server: settings, storage, the game operations, analytics and the funnel page.</summary>
public static class GameServer
{
    /// <summary>The client's environment variable for the key text; it overrides the server's setting too, so one value serves both.</summary>
    public const string SecretVariable = "VELMARSH_NET_SECRET";

    /// <summary>
    /// Links the policy below to the two login routes. They share it, so guest and WeChat logins
    /// from one address count against the same window.
    /// </summary>
    private const string LoginPolicy = "login";

    public static WebApplication Create(string[] args)
    {
        // Started from elsewhere (a launcher script in the repository root), the settings files
        // are still the ones beside the program.
        var here = File.Exists(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"));
        // A null content root leaves the default, the current directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = here ? null : AppContext.BaseDirectory });
        // Configuration sources added later win, so this must come after CreateBuilder has added
        // the settings files. An empty variable counts as not set.
        if (Environment.GetEnvironmentVariable(SecretVariable) is { Length: > 0 } secret)
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { [$"{ServerSettings.Section}:Secret"] = secret });
        // Outside Development the default log providers are dropped and JSON lines on the console
        // remain.
        if (!builder.Environment.IsDevelopment())
            builder.Logging.ClearProviders().AddJsonConsole(o => o.IncludeScopes = false);

        var services = builder.Services;
        services.Configure<ServerSettings>(builder.Configuration.GetSection(ServerSettings.Section));
        // Lets constructors take ServerSettings directly. The value is built once, so edits to the
        // settings files need a restart.
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<ServerSettings>>().Value);
        services.AddSingleton(sp => new PayloadCipher(sp.GetRequiredService<ServerSettings>().Secret));
        services.AddSingleton(sp => new GameStore(CreateDialect(sp.GetRequiredService<IConfiguration>(), sp.GetRequiredService<ServerSettings>())));
        services.AddSingleton(CreateWeChatAuth);
        services.AddSingleton<GameApi>();
        services.AddSingleton<AnalyticsApi>();
        services.AddHostedService<StartupCheck>();
        // At least one second, even when the setting is zero or negative.
        services.AddOptions<HostOptions>().Configure<ServerSettings>((o, s) => o.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(1, s.Limits.ShutdownSeconds)));
        services.AddOptions<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>()
            .Configure<ServerSettings>((k, s) =>
            {
                k.AddServerHeader = false;
                // This cap holds for the whole server, so it has to admit the larger of the two.
                // With limits of 4,096 and 65,536 bytes, a login body of 5,000 passes here and is
                // refused by BodyReader.
                k.Limits.MaxRequestBodySize = Math.Max(s.Limits.MaxRequestBytes, s.Limits.MaxAnalyticsBytes);
            });
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(LoginPolicy, context =>
            {
                var permits = context.RequestServices.GetRequiredService<ServerSettings>().Limits.LoginPermitsPerMinute;
                // Zero or a negative number switches the limit off.
                if (permits <= 0) return RateLimitPartition.GetNoLimiter("off");
                // One window per client address, with "local" when the connection has none. With 5
                // permits, the sixth login within the window is rejected at once, because nothing
                // is queued.
                return RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "local", _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = permits,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                });
            });
            // Answers through GameApi so that a rejected client also gets an enciphered envelope
            // it can read.
            o.OnRejected = (rejected, cancel) => new ValueTask(rejected.HttpContext.RequestServices.GetRequiredService<GameApi>()
                .AnswerAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, Envelope.Error("请求过于频繁，请稍后再试")));
        });

        services.AddOptions<ForwardedHeadersOptions>().Configure<ServerSettings>((o, s) =>
        {
            // Only the client address is taken over. The lists are cleared because they start with
            // loopback entries; afterwards just the configured proxies count. An entry that is not
            // an IP address throws when these options are built.
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var proxy in s.TrustedProxies) o.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
        });

        var app = builder.Build();
        var settings = app.Services.GetRequiredService<ServerSettings>();
        // The order matters. The guard comes first so that its try block encloses the other
        // middleware and the handlers. Forwarded headers come before the rate limiter, which
        // partitions by RemoteIpAddress; the other way round, clients behind one proxy would share
        // a single window.
        app.Use(GuardAsync);
        if (settings.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        app.UseRateLimiter();

        var paths = settings.Paths;
        // Building GameApi also builds the cipher, the store and the WeChat provider, so an
        // unknown provider name already throws here.
        var game = app.Services.GetRequiredService<GameApi>();
        var analytics = app.Services.GetRequiredService<AnalyticsApi>();
        app.MapGet(paths.Version, game.VersionAsync);
        app.MapPost(paths.LoginGuest, game.LoginGuestAsync).RequireRateLimiting(LoginPolicy);
        app.MapGet(Route(paths.Login, "code"), (HttpContext c, string code) => game.LoginWeChatAsync(c, code)).RequireRateLimiting(LoginPolicy);
        app.MapGet(Route(paths.Player, "guid"), (HttpContext c, string guid) => game.PlayerAsync(c, guid));
        // The cast selects the overload that executes the returned IResult. A bare method group
        // could bind as a RequestDelegate, which would ignore the result.
        app.MapPost(paths.Analytics, (Func<HttpContext, Task<IResult>>)analytics.IngestAsync);
        app.MapGet(paths.Stats, (Func<HttpContext, Task<IResult>>)analytics.StatsAsync);
        // Answers in plain text, not in an enciphered envelope.
        app.MapGet(paths.Health, async (GameStore store, CancellationToken cancel) =>
            await store.IsReachableAsync(cancel) ? Results.Text("ok") : Results.Text("database unreachable", statusCode: StatusCodes.Status503ServiceUnavailable));
        // Reached only when no other route matches.
        app.MapFallback(game.NotFoundAsync);
        return app;
    }

    /// <summary>A route for "path + argument": the client appends the argument straight after the path.</summary>
    private static string Route(string path, string argument)
    {
        // "/player/" and "guid" give "/player/{guid}". Without the slash the argument would be
        // part of the previous segment, so Create fails instead.
        if (!path.EndsWith('/')) throw new InvalidOperationException($"The path \"{path}\" must end with '/': the argument is appended to it as its own segment.");
        return path + "{" + argument + "}";
    }

    /// <summary>
    /// A non-empty Postgres connection string wins; otherwise the Sqlite setting is used.
    /// </summary>
    private static SqlDialect CreateDialect(IConfiguration configuration, ServerSettings settings) =>
        configuration.GetConnectionString("Postgres") is { Length: > 0 } postgres
            ? new PostgresDialect(postgres)
            : new SqliteDialect(settings.Storage.Sqlite);

    /// <summary>
    /// The arm with the production check must stand before the plain "Development" arm, or it would
    /// never be reached. Names are case-sensitive, so "oauth" throws as unknown. An empty setting
    /// is valid and gives the unconfigured provider.
    /// </summary>
    private static IWeChatAuth CreateWeChatAuth(IServiceProvider services)
    {
        var settings = services.GetRequiredService<ServerSettings>().WeChat;
        return settings.Provider switch
        {
            "Development" when services.GetRequiredService<IHostEnvironment>().IsProduction() =>
                throw new InvalidOperationException("The development WeChat provider accepts any code; a production server needs Game:WeChat:Provider=OAuth."),
            "Development" => new DevelopmentWeChatAuth(),
            "OAuth" => new OAuthWeChatAuth(new HttpClient(), settings),
            "" or "None" => new UnconfiguredWeChatAuth(),
            var other => throw new InvalidOperationException($"Unknown Game:WeChat:Provider \"{other}\" (Development or OAuth)."),
        };
    }

    /// <summary>
    /// Turns malformed requests into error envelopes and any other failure into a 503, so no
    /// input ever ends in a bare 500 page.
    /// </summary>
    private static async Task GuardAsync(HttpContext context, RequestDelegate next)
    {
        // A cancellation is swallowed only if the client has gone; one with another cause, such as
        // a timeout, falls through to the last catch and becomes a 503.
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (BadHttpRequestException e)
        {
            // Once the response has started its status and headers are fixed and Clear would
            // throw, so nothing more can be sent.
            if (context.Response.HasStarted) return;
            context.Response.Clear();
            await context.RequestServices.GetRequiredService<GameApi>().RefuseAsync(context, "请求格式错误", e.Message);
        }
        catch (Exception e)
        {
            // Logged before the check, so the failure is recorded even when no envelope can
            // follow.
            context.RequestServices.GetRequiredService<ILogger<GameApi>>().LogError(e, "Request {Path} failed", context.Request.Path.Value);
            if (context.Response.HasStarted) return;
            context.Response.Clear();
            await context.RequestServices.GetRequiredService<GameApi>()
                .AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, Envelope.Error("服务器繁忙，请稍后再试"));
        }
    }

    /// <summary>Checks the key and brings the schema up to date before the server takes requests.</summary>
    private sealed class StartupCheck(GameStore store, IServiceProvider services, ILogger<GameApi> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancel)
        {
            // Requested only so that their factories have run; the results are not needed. An
            // exception from here or from the migration stops the start.
            services.GetRequiredService<PayloadCipher>();
            services.GetRequiredService<IWeChatAuth>();
            await store.MigrateAsync(cancel);
            // Read after the migration, so the log shows the version now in use.
            log.LogInformation("Game server storage: {Database}, schema version {Version}", store.DatabaseName, await store.SchemaVersionAsync(cancel));
        }

        /// <summary>
        /// Only logs. The host does the waiting, for at most the ShutdownTimeout set in Create.
        /// </summary>
        public Task StopAsync(CancellationToken cancel)
        {
            log.LogInformation("Game server stopping; requests in flight are finished first");
            return Task.CompletedTask;
        }
    }
}
