/*
 * Interrupts a server under load by stopping, killing or signalling it, then starts another on the
 * same database and looks for the players. LoginLoad records a login only once its answer was
 * received and deciphered, so Answered holds just what a client was told. Logins still in flight
 * at the interruption may or may not have been stored and are not checked. The order is the same
 * throughout: wait for 300 answers, interrupt, let the workers end, then verify.
 */
using System.Net;
using System.Text.Json;
using Velmarsh.Server.Tests.Support;

namespace Velmarsh.Server.Tests;

/// <summary>Stopping or killing the server in the middle of a load run loses no answered player.</summary>
public class ShutdownTests
{
    /// <summary>
    /// Every recorded id must be found by the player route; 25 devices also log in again, which
    /// checks the link from device to player and not only the player's record.
    /// </summary>
    private static async Task AssertAllKeptAsync(Dictionary<string, string?> databaseSettings, IReadOnlyDictionary<string, string> answered)
    {
        await using var restarted = await LoopbackGameServer.StartAsync(databaseSettings);
        using var http = new HttpClient { BaseAddress = new Uri(restarted.BaseUrl) };
        var cipher = new Wire.PayloadCipher(GameServerFactory.Key);
        // Gathers the device codes of lost players first, so that a failure shows the extent of
        // the loss and not just its first case.
        var missing = new List<string>();
        foreach (var (imei, guid) in answered)
        {
            using var record = await http.GetAsync("/api/player/" + guid);
            if (record.StatusCode != HttpStatusCode.OK) missing.Add(imei);
        }
        Assert.Empty(missing);
        // Logging in again finds the same player for a sample of the devices.
        foreach (var (imei, guid) in answered.Take(25))
        {
            var form = new FormUrlEncodedContent(new[] { KeyValuePair.Create("data", cipher.Encipher("{\"imei\":\"" + imei + "\"}")) });
            using var again = await http.PostAsync("/api/login/guest", form);
            var envelope = cipher.Decipher(await again.Content.ReadAsStringAsync())!;
            Assert.Equal(guid, JsonDocument.Parse(envelope).RootElement.GetProperty("data").GetProperty("guid").GetString());
        }
    }

    [DatabaseFact]
    public async Task Stopping_during_a_load_run_keeps_every_answered_player(string database)
    {
        using var db = new TestDatabase(database);
        var server = await LoopbackGameServer.StartAsync(db.Settings);
        var load = new LoginLoad(server.BaseUrl, workers: 16);
        await load.WaitForAsync(300);
        // Stops while the 16 workers are still sending. EndAsync has to come after it, because the
        // workers run until requests fail; called earlier, it would wait 30 seconds and then
        // cancel them.
        await server.StopAsync();
        await load.EndAsync();
        await server.DisposeAsync();
        Assert.True(load.Answered.Count >= 300);
        await AssertAllKeptAsync(db.Settings, load.Answered);
    }

    [DatabaseFact]
    public async Task Killing_the_server_process_during_a_load_run_keeps_every_answered_player(string database)
    {
        using var db = new TestDatabase(database);
        // Uses a separate process because a kill must take down the whole server without running
        // its shutdown code, which can't be done to one hosted inside the test.
        using (var process = await ServerProcess.StartAsync(db.Settings))
        {
            var load = new LoginLoad(process.BaseUrl, workers: 16);
            await load.WaitForAsync(300);
            await process.KillAsync();
            await load.EndAsync();
            await AssertAllKeptAsync(db.Settings, load.Answered);
        }
    }

    [Fact]
    public async Task The_shutdown_signal_stops_the_server_cleanly_during_a_load_run()
    {
        using var db = new TestDatabase(Databases.Sqlite);
        using var process = await ServerProcess.StartAsync(db.Settings);
        var load = new LoginLoad(process.BaseUrl, workers: 16);
        await load.WaitForAsync(300);
        // Unlike the kill, this requires a result of 0 from TerminateAsync while requests are
        // still arriving.
        Assert.Equal(0, await process.TerminateAsync());
        await load.EndAsync();
        await AssertAllKeptAsync(db.Settings, load.Answered);
    }
}
