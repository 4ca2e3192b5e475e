using System.Net;
using Velmarsh.Server.Tests.Support;

namespace Velmarsh.Server.Tests;

/// <summary>Behind a load balancer the login limit counts the player's address, and only a trusted balancer may name it.</summary>
public class ForwardedAddressTests
{
    [Theory]
    [InlineData(true, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK })]
    [InlineData(false, new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests })]
    public async Task The_login_limit_follows_forwarded_addresses_only_from_a_trusted_proxy(bool trusted, HttpStatusCode[] expected)
    {
        using var db = new TestDatabase(Databases.Sqlite);
        var settings = new Dictionary<string, string?> { ["Game:Limits:LoginPermitsPerMinute"] = "2" };
        if (trusted) settings["Game:TrustedProxies:0"] = "127.0.0.1";
        await using var server = await LoopbackGameServer.StartAsync(db.Settings, settings);
        var cipher = new Wire.PayloadCipher(GameServerFactory.Key);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var statuses = new List<HttpStatusCode>();
        // Each login names a different device (d1 to d4), so a refusal can't stem from a repeated
        // device.
        foreach (var (player, n) in new[] { ("203.0.113.7", 1), ("203.0.113.7", 2), ("203.0.113.7", 3), ("198.51.100.9", 4) })
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "/api/login/guest")
            {
                Content = new FormUrlEncodedContent(new[] { KeyValuePair.Create("data", cipher.Encipher($"{{\"imei\":\"d{n}\"}}")) }),
            };
            request.Headers.Add("X-Forwarded-For", player);
            using var response = await http.SendAsync(request);
            statuses.Add(response.StatusCode);
        }
        Assert.Equal(expected, statuses);
    }
}
