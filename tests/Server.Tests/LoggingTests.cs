/*
 * Runs logins against servers in different environments and searches the captured log for the
 * cipher key and request bodies. Outside development neither may appear; in development the
 * deciphered body must appear at debug level, but still not the key. A last test checks that a
 * production server won't start with the factory's default WeChat provider.
 */
using Microsoft.Extensions.Logging;
using Velmarsh.Server.Tests.Support;

namespace Velmarsh.Server.Tests;

public class LoggingTests
{
    [Theory]
    [InlineData("Production")]
    [InlineData("Testing")]
    public async Task Outside_development_logs_hold_no_key_and_no_deciphered_body(string environment)
    {
        // Provider None lets the Production case start at all; the last test shows the refusal
        // without it.
        await using var server = new GameServerFactory(Databases.Sqlite, new() { ["Game:WeChat:Provider"] = "None" }, environment);
        var client = server.CreateClient();
        using (await server.PostGuestAsync(client, "{\"imei\":\"secret-device-code\"}")) { }
        using (await client.GetAsync("/api/version")) { }
        var all = server.Logs.All;
        // Proves that the login was logged, since the absence checks below would also pass on an
        // empty log.
        Assert.Contains("Guest login of player", all);
        Assert.DoesNotContain(GameServerFactory.Key, all);
        Assert.DoesNotContain("secret-device-code", all);
        Assert.DoesNotContain("\"msg\"", all);
    }

    [Fact]
    public async Task In_development_deciphered_bodies_are_logged_at_debug_level()
    {
        await using var server = new GameServerFactory(Databases.Sqlite, environment: "Development");
        using (await server.PostGuestAsync(server.CreateClient(), "{\"imei\":\"dev-device\"}")) { }
        Assert.Contains(server.Logs.Lines, l => l.Level == LogLevel.Debug && l.Text.Contains("{\"imei\":\"dev-device\"}"));
        Assert.DoesNotContain(GameServerFactory.Key, server.Logs.All);
    }

    [Fact]
    public void A_production_server_refuses_the_development_wechat_provider()
    {
        using var server = new GameServerFactory(Databases.Sqlite, environment: "Production");
        // The refusal surfaces on creating the client, not in the constructor. ToString includes
        // inner exceptions, so the hint is found even when wrapped.
        var refused = Assert.ThrowsAny<Exception>(() => server.CreateClient());
        Assert.Contains("Game:WeChat:Provider=OAuth", refused.ToString());
    }
}
