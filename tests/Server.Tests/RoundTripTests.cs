/*
 * Drives the game's own network code against a server on a loopback socket, so that both ends must
 * agree on paths, cipher and JSON. The constructor sets up a headless host and a log capture, and
 * Await turns the client's callbacks into return values by stepping that host. The client keeps
 * its key, paths and device code in static state, which the test fills before the first call and
 * Dispose clears afterwards.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;
using Velmarsh.Game.Net;
using Velmarsh.Server.Tests.Support;
using ClientPlayer = Velmarsh.Game.Game.NetPlayerInfo;

namespace Velmarsh.Server.Tests;

/// <summary>The game's real API client and analytics uploader against the server on a loopback socket.</summary>
public sealed class RoundTripTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CapturingLogSink _log = new();

    public RoundTripTests()
    {
        Log.ConsoleEnabled = false;
        // The host makes its main-thread queue the thread's context; the awaits of this test must
        // not queue their continuations there, where only frames drain them.
        var context = SynchronizationContext.Current;
        _host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(context);
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        // These statics outlive the test object; left set, they would carry this server's address
        // and key into later tests in the process.
        PathConfig.One = null;
        NetSecret.Value = "";
        NetManager.URL = "";
        GlobalGameData.PlayerCodeImei = null;
    }

    /// <summary>Steps frames (with real time for the sockets) until an answer is in.</summary>
    private string Await(Action<Action<string>> send)
    {
        // Null means that no answer has come yet. The loop steps a frame about every millisecond,
        // since nothing else advances the host, and gives up after ten seconds so that a lost
        // answer fails the test instead of hanging it.
        string? answer = null;
        send(t => answer = t);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (answer == null && DateTime.UtcNow < until)
        {
            _host.StepFixed();
            Thread.Sleep(1);
        }
        return answer ?? throw new TimeoutException("no answer from the server");
    }

    [DatabaseFact]
    public async Task The_client_checks_the_version_logs_in_and_fetches_the_player(string database)
    {
        using var db = new TestDatabase(database);
        await using var server = await LoopbackGameServer.StartAsync(db.Settings, new() { ["Game:Version:Version"] = "1.2-测试", ["Game:Version:Url"] = "https://example.com/更新" });
        // The client must hold the same key as the server, and the key and paths have to be in
        // place before the first request.
        NetSecret.Value = GameServerFactory.Key;
        PathConfig.One = new PathConfig.Info { PhoneUrl = server.BaseUrl, VERISON = "/api/version", LOGINGUEST = "/api/login/guest", LOGIN = "/api/login/wx/", GETPLAYER = "/api/player/" };
        var net = NetManager.Instance!;

        var version = NetHelper.GetObject<VersionData>(Await(net.GetVersion))!;
        Assert.Equal(("1.2-测试", "https://example.com/更新"), (version.version, version.url));

        GlobalGameData.PlayerCodeImei = "设备-round-trip";
        // The body goes through the client's own serializer, so its JSON form is tested too. It is
        // sent twice, and both logins must return the same id.
        var body = PlainJson.ToJson(new LoginGuestData { imei = GlobalGameData.PlayerCodeImei });
        var login = NetHelper.GetObject<LoginData>(Await(cb => net.LoginGuest(body, cb)))!;
        Assert.Equal("0", login.code);
        Assert.Equal(login.guid, NetHelper.GetObject<LoginData>(Await(cb => net.LoginGuest(body, cb)))!.guid);

        var player = NetHelper.GetObject<ClientPlayer>(Await(cb => net.GetPlayerInfo(login.guid, cb)))!;
        // 30 and 0 are the courage and chapter of a fresh player, here read through the client's
        // own type.
        Assert.Equal((login.guid, 30, 0), (player.guid, player.courageValue, player.curChapterId));

        var weChat = NetHelper.GetObject<LoginData>(Await(cb => net.Login("-100", cb)))!;
        Assert.Equal("0", weChat.code);
        Assert.NotEqual(login.guid, weChat.guid);

        // An error answer's Chinese message reaches the client's log intact.
        Assert.Null(NetHelper.GetObject<ClientPlayer>(Await(cb => net.GetPlayerInfo(new string('0', 32), cb))));
        // Expects the client's prefix followed by the server's message for an unknown player, as
        // logged during the failed lookup above.
        Assert.Contains("网络返回错误-->玩家不存在", _log.Errors);
    }
}
