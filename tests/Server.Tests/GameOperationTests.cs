/*
 * Checks version, guest login, WeChat login and player lookup over HTTP, along with health,
 * restart and configurable paths. Most tests start a server of their own through GameServerFactory
 * and run once per database; GuestGuidAsync supplies a player id where a test needs one, and Data
 * unwraps the answer's envelope. Several tests compare the whole envelope as text, so a renamed,
 * reordered or added field, or escaped Chinese text, fails them. Others ask the server's store for
 * the player count, because answers alone would not reveal surplus rows.
 */
using System.Net;
using System.Text.Json;
using Velmarsh.Server.Tests.Support;

namespace Velmarsh.Server.Tests;

/// <summary>The four operations of the login, on each database.</summary>
public class GameOperationTests
{
    /// <summary>
    /// A missing data property throws and so fails the test. The document is not disposed here
    /// because the returned element reads from it.
    /// </summary>
    private static JsonElement Data(string envelope) => JsonDocument.Parse(envelope).RootElement.GetProperty("data");

    /// <summary>
    /// Asserts 200 before reading, so a refused login fails here and not as a confusing JSON error.
    /// The serializer escapes non-ASCII characters, unlike the bodies written out by hand in the
    /// tests.
    /// </summary>
    private static async Task<string> GuestGuidAsync(GameServerFactory server, HttpClient client, string imei)
    {
        using var response = await server.PostGuestAsync(client, JsonSerializer.Serialize(new { imei }));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return Data((await server.ReadAsync(response))!).GetProperty("guid").GetString()!;
    }

    [DatabaseFact]
    public async Task The_version_check_answers_the_configured_version(string database)
    {
        await using var server = new GameServerFactory(database, new() { ["Game:Version:Version"] = "2.1.0", ["Game:Version:Url"] = "https://example.com/下载" });
        using var response = await server.CreateClient().GetAsync("/api/version");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("{\"msg\":\"成功\",\"code\":0,\"data\":{\"url\":\"https://example.com/下载\",\"version\":\"2.1.0\",\"packageDays\":0}}", await server.ReadAsync(response));
    }

    [DatabaseFact]
    public async Task A_guest_login_makes_a_player_once_per_device(string database)
    {
        await using var server = new GameServerFactory(database);
        var client = server.CreateClient();
        using var response = await server.PostGuestAsync(client, "{\"imei\":\"设备-1\"}");
        var envelope = (await server.ReadAsync(response))!;
        var guid = Data(envelope).GetProperty("guid").GetString()!;
        // The id is random to the test, so it is taken from the answer and spliced into the
        // expected text; its form is checked separately as 32 lowercase hex digits.
        Assert.Equal("{\"msg\":\"成功\",\"code\":0,\"data\":{\"guid\":\"" + guid + "\",\"code\":\"0\"}}", envelope);
        Assert.Matches("^[0-9a-f]{32}$", guid);

        Assert.Equal(guid, await GuestGuidAsync(server, client, "设备-1"));
        var other = await GuestGuidAsync(server, client, "设备-2");
        Assert.NotEqual(guid, other);
        // Three logins from two devices leave two players.
        Assert.Equal(2, await server.Store.CountPlayersAsync());
    }

    [DatabaseFact]
    public async Task Simultaneous_first_logins_of_one_device_agree_on_one_player(string database)
    {
        await using var server = new GameServerFactory(database);
        var client = server.CreateClient();
        // The 24 logins start without waiting for one another, to make them compete for the first
        // insert. Equal ids alone would not exclude a duplicate row, hence the count as well.
        var guids = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => GuestGuidAsync(server, client, "same-device")));
        Assert.Single(guids.Distinct());
        Assert.Equal(1, await server.Store.CountPlayersAsync());
    }

    [DatabaseFact]
    public async Task A_wechat_login_maps_each_code_to_its_own_stable_player(string database)
    {
        await using var server = new GameServerFactory(database);
        var client = server.CreateClient();
        async Task<string> LoginAsync(string code)
        {
            using var response = await client.GetAsync("/api/login/wx/" + Uri.EscapeDataString(code));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var data = Data((await server.ReadAsync(response))!);
            Assert.Equal("0", data.GetProperty("code").GetString());
            return data.GetProperty("guid").GetString()!;
        }
        // Repeating a code must give the same player, and another code, here -100, a different
        // one.
        var first = await LoginAsync("081aBcDeF");
        Assert.Equal(first, await LoginAsync("081aBcDeF"));
        Assert.NotEqual(first, await LoginAsync("-100"));
        // A WeChat account is not the guest account of a device with the same text.
        Assert.NotEqual(first, await GuestGuidAsync(server, client, "081aBcDeF"));
    }

    [DatabaseFact]
    public async Task A_new_player_record_is_the_fresh_profile(string database)
    {
        await using var server = new GameServerFactory(database);
        var client = server.CreateClient();
        var guid = await GuestGuidAsync(server, client, "device");
        using var response = await client.GetAsync("/api/player/" + guid);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A fresh player starts with courageValue 30, empty lists and isFirstLogin false, although
        // this is the first fetch after the login that made it.
        Assert.Equal("{\"msg\":\"成功\",\"code\":0,\"data\":{\"guid\":\"" + guid + "\",\"isFirstLogin\":false,\"keyWordData\":[],\"unlockedCharacterList\":[],\"unlockRolationsList\":[],\"alreadyConfirmedDatas\":[],\"courageValue\":30,\"leftReminder\":0,\"curChapterId\":0,\"unlockLogicTree\":false}}",
            await server.ReadAsync(response));
    }

    [DatabaseFact]
    public async Task An_unknown_player_is_an_error_answer(string database)
    {
        await using var server = new GameServerFactory(database);
        // 32 times the letter a has the form of a real id, so the request tests the lookup of an
        // absent player and not the handling of a malformed id. The HTTP status is 404 while the
        // envelope's code is 400.
        using var response = await server.CreateClient().GetAsync("/api/player/" + new string('a', 32));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("{\"msg\":\"玩家不存在\",\"code\":400,\"data\":{}}", await server.ReadAsync(response));
    }

    [DatabaseFact]
    public async Task Restarting_on_the_same_database_keeps_the_schema_and_the_players(string database)
    {
        // The test owns the database and hands the same settings to both servers, so the data
        // outlives the first one.
        using var db = new TestDatabase(database);
        string guid;
        // The block disposes the first server before the second starts, which makes this a true
        // restart and not two servers side by side.
        await using (var first = new GameServerFactory(database, db.Settings))
        {
            guid = await GuestGuidAsync(first, first.CreateClient(), "kept");
        }
        await using var second = new GameServerFactory(database, db.Settings);
        Assert.Equal(guid, await GuestGuidAsync(second, second.CreateClient(), "kept"));
        // Schema version 1 and one player show that the second start neither migrated further nor
        // added a duplicate.
        Assert.Equal(1, await second.Store.SchemaVersionAsync());
        Assert.Equal(1, await second.Store.CountPlayersAsync());
    }

    [DatabaseFact]
    public async Task The_health_endpoint_answers_when_the_database_does(string database)
    {
        await using var server = new GameServerFactory(database);
        using var response = await server.CreateClient().GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The body is compared directly as plain text, without server.ReadAsync, which the
        // envelope answers go through.
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_paths_follow_the_settings()
    {
        await using var server = new GameServerFactory(Databases.Sqlite, new() { ["Game:Paths:Version"] = "/v2/ver", ["Game:Paths:Player"] = "/v2/p/" });
        var client = server.CreateClient();
        using var moved = await client.GetAsync("/v2/ver");
        Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
        // Configuring a path replaces the default one: the old address must get the
        // unknown-request envelope with a 404, not keep working as an alias.
        using var old = await client.GetAsync("/api/version");
        Assert.Equal(HttpStatusCode.NotFound, old.StatusCode);
        Assert.Equal("{\"msg\":\"未知的请求\",\"code\":400,\"data\":{}}", await server.ReadAsync(old));
    }
}
