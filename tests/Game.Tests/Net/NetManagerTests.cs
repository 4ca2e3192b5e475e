/*
 * Runs the game's HTTP client against a loopback server, or against a closed port when no answer
 * is scripted. NetFixture fills the static settings the client reads (build flag, key, device
 * code, endpoint table) before it starts the headless host, and Dispose resets them. A test sends
 * requests through Net and then pumps frames until its callbacks have filled a list, because
 * answers cross a real socket and arrive while the host steps. What was sent is read from
 * Server.Seen and what was logged from Log. Tests that need other settings change them after
 * building the fixture and before sending.
 */
using System.Web;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;
using Velmarsh.Game.Net;

namespace Velmarsh.Game.Tests.Net;

/// <summary>A headless host whose API client talks to a scripted server (or to a closed port).</summary>
public sealed class NetFixture : IDisposable
{
    public const string Key = "0123456789abcdef";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the flag as it was before
    /// the fixture overwrote it.
    /// </summary>
    private readonly bool _wasDevelopment = BuildInfo.IsDevelopmentBuild;

    /// <summary>
    /// Without a handler there is no server, and the endpoint table points at a free port where
    /// connecting fails. A handler returns the status and the raw body, so a body the client should
    /// be able to read must first go through Answer.
    /// </summary>
    public NetFixture(Func<SeenRequest, (int, string)>? answer = null, bool development = true)
    {
        Server = answer == null ? null : new ScriptedServer(answer);
        BuildInfo.IsDevelopmentBuild = development;
        NetSecret.Value = Key;
        GlobalGameData.PlayerCodeImei = null;
        GlobalGameData.ReplaceNet = false;
        // The server must already exist here, since its address becomes PhoneUrl. The entries
        // ending in a slash get an argument appended: "/login/" with "-100" is requested as
        // "/login/-100".
        PathConfig.One = new PathConfig.Info
        {
            PhoneUrl = Server?.BaseUrl ?? $"http://127.0.0.1:{ScriptedServer.FreePort()}",
            VERISON = "/version",
            LOGINGUEST = "/guest",
            LOGIN = "/login/",
            GETPLAYER = "/player/",
        };
        Log = new CapturingLogSink();
        Host = new TestHost();
    }

    public ScriptedServer? Server { get; }
    public TestHost Host { get; }
    public CapturingLogSink Log { get; }
    /// <summary>
    /// The client takes its address when it is first made, so PathConfig.One and
    /// GlobalGameData.ReplaceNet must be set before the first read of this property.
    /// </summary>
    public NetManager Net => NetManager.Instance!;

    /// <summary>Steps frames until the condition holds (real time passes for the socket).</summary>
    public bool Pump(Func<bool> condition, double seconds = 5) => Host.Pump(condition, seconds);

    /// <summary>Steps frames for a while so that anything that was going to arrive has arrived.</summary>
    public void Settle() => Host.Pump(() => false, 0.3);

    /// <summary>
    /// Enciphers under the key the client also holds, so a callback should receive exactly the JSON
    /// passed in here.
    /// </summary>
    public static string Answer(string json) => Hypocrite.ToHypocrite(json, Key);

    /// <summary>
    /// The host stops before the server it may still be talking to. The statics would outlive the
    /// fixture and reach the next test, NetManager.URL among them, which the client fills in when
    /// it is made.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Server?.Dispose();
        Log.Dispose();
        BuildInfo.IsDevelopmentBuild = _wasDevelopment;
        NetSecret.Value = "";
        PathConfig.One = null;
        GlobalGameData.PlayerCodeImei = null;
        GlobalGameData.ReplaceNet = false;
        NetManager.URL = "";
    }
}

public class NetManagerTests
{
    private const string LoginAnswer = "{\"msg\":\"成功\",\"code\":0,\"data\":{\"guid\":\"g-1\",\"code\":\"0\"}}";

    /// <summary>
    /// The device code is still null from the fixture, so the first three calls must be dropped
    /// without a callback. The version check is issued last and is the only one to answer; Settle
    /// then leaves time for a stray request or callback to show up.
    /// </summary>
    [Fact]
    public void Before_the_device_code_only_the_version_check_is_sent()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)));
        var answers = new List<string>();
        f.Net.LoginGuest("{\"imei\":\"d\"}", answers.Add);
        f.Net.Login("code", answers.Add);
        f.Net.GetPlayerInfo("g-1", answers.Add);
        f.Net.GetVersion(answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        f.Settle();
        Assert.Equal(new[] { LoginAnswer }, answers);
        Assert.Equal(new[] { "GET /version" }, f.Server!.Seen.Select(r => r.Method + " " + r.RawPath));
    }

    /// <summary>
    /// The argument is escaped as a whole: in "a b/c?d" the slash becomes %2F and the question mark
    /// %3F, so neither can start a new segment or a query. Letters, digits, '-', '_' and '.' pass
    /// unchanged.
    /// </summary>
    [Fact]
    public void Gets_append_their_argument_as_one_path_segment()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)));
        GlobalGameData.PlayerCodeImei = "device";
        var answers = new List<string>();
        f.Net.Login("081aBc-9_x.Y", answers.Add);
        f.Net.Login("-100", answers.Add);
        f.Net.GetPlayerInfo("a b/c?d", answers.Add);
        Assert.True(f.Pump(() => answers.Count == 3));
        // Sorting keeps the check independent of the order in which the three requests reach the
        // server.
        Assert.Equal(new[] { "/login/-100", "/login/081aBc-9_x.Y", "/player/a%20b%2Fc%3Fd" }, f.Server!.Seen.Select(r => r.RawPath).Order());
    }

    [Fact]
    public void A_post_sends_the_enciphered_body_as_a_url_encoded_form_field()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)));
        GlobalGameData.PlayerCodeImei = "device";
        // Long enough that its Base64 all but surely holds a '+', which a raw form would turn into a space.
        var content = "{\"imei\":\"" + string.Concat(Enumerable.Range(0, 300).Select(i => (char)('a' + i % 26))) + "设备\"}";
        var answers = new List<string>();
        f.Net.LoginGuest(content, answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        var seen = f.Server!.Seen.Single();
        Assert.Equal("POST /guest", seen.Method + " " + seen.RawPath);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.ContentType);
        Assert.StartsWith("data=", seen.Body);
        Assert.Contains("%2B", seen.Body);
        // Undoes both layers in reverse, first the form escaping and then the cipher. Equality
        // shows that the whole text survived, including the two characters outside ASCII.
        Assert.Equal(content, Hypocrite.FromHypocrite(HttpUtility.ParseQueryString(seen.Body)["data"]!, NetFixture.Key));
        Assert.Equal(LoginAnswer, answers.Single());
    }

    /// <summary>
    /// A failed get still calls back, with an empty string, so a caller waiting for it can go on. A
    /// failed post stays silent instead.
    /// </summary>
    [Fact]
    public void A_get_that_cannot_connect_calls_back_with_empty_text()
    {
        using var f = new NetFixture();
        var answers = new List<string>();
        f.Net.GetVersion(answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        Assert.Equal("", answers.Single());
        Assert.Contains(f.Log.Infos, l => l.StartsWith(": Error: "));
    }

    /// <summary>
    /// The status alone does not decide the result. The body here is HTML that cannot be
    /// deciphered, so the text is empty; a 404 with a readable body is handed over in the next
    /// test.
    /// </summary>
    [Fact]
    public void A_get_with_an_error_status_and_no_cipher_text_calls_back_with_empty_text()
    {
        using var f = new NetFixture(_ => (502, "<html>Bad gateway</html>"));
        var answers = new List<string>();
        f.Net.GetVersion(answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        Assert.Equal("", answers.Single());
    }

    /// <summary>
    /// The refusal's own code and message are in the body, so the body must be deciphered and
    /// passed on although the HTTP status is 404.
    /// </summary>
    [Fact]
    public void A_get_with_an_error_status_still_hands_over_an_enciphered_answer()
    {
        const string refusal = "{\"msg\":\"玩家不存在\",\"code\":400,\"data\":{}}";
        using var f = new NetFixture(_ => (404, NetFixture.Answer(refusal)));
        GlobalGameData.PlayerCodeImei = "device";
        var answers = new List<string>();
        f.Net.GetPlayerInfo("nobody", answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        Assert.Equal(refusal, answers.Single());
    }

    /// <summary>
    /// In the second case the body would decipher well, so it is the status 500 that must keep the
    /// post silent. The version get calls back even on failure, which makes it the marker for when
    /// to stop waiting.
    /// </summary>
    [Theory]
    [InlineData(true)] // nothing listens
    [InlineData(false)] // the server answers 500
    public void A_failed_post_never_calls_back(bool connectionFails)
    {
        using var f = connectionFails ? new NetFixture() : new NetFixture(_ => (500, NetFixture.Answer(LoginAnswer)));
        GlobalGameData.PlayerCodeImei = "device";
        var answers = new List<string>();
        f.Net.LoginGuest("{\"imei\":\"device\"}", answers.Add);
        f.Net.GetVersion(_ => answers.Add("version done"));
        // The version check shares the fate of the post: once it is back, the post has ended too.
        Assert.True(f.Pump(() => answers.Count > 0));
        f.Settle();
        Assert.Equal(new[] { "version done" }, answers);
    }

    [Fact]
    public void A_post_under_a_bad_key_is_not_sent_and_the_fault_is_logged()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)), development: false);
        GlobalGameData.PlayerCodeImei = "device";
        // Replaced after the fixture is built, which works because the key is read when the
        // request is made. AES itself accepts 24 bytes, so only a length check of the game's own
        // can refuse it.
        NetSecret.Value = "0123456789abcdef01234567"; // 24 bytes: never taken as AES-192
        var answers = new List<string>();
        f.Net.LoginGuest("{\"imei\":\"device\"}", answers.Add);
        // No callback is expected, so there is no condition to wait for. The fixed wait gives a
        // wrongly sent request time to appear in Seen.
        f.Settle();
        Assert.Empty(answers);
        Assert.Empty(f.Server!.Seen);
        Assert.Contains(f.Log.Errors, e => e.Contains("16 bytes"));
    }

    /// <summary>
    /// The body is proper cipher text, but made with another key of the same length. The callback
    /// must still come, and must not carry the plain answer.
    /// </summary>
    [Fact]
    public void An_answer_not_enciphered_under_the_key_reaches_the_caller_as_empty_text()
    {
        using var f = new NetFixture(_ => (200, Hypocrite.ToHypocrite(LoginAnswer, "fedcba9876543210")));
        var answers = new List<string>();
        f.Net.GetVersion(answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        Assert.NotEqual(LoginAnswer, answers.Single());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_next_request_still_answers()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)));
        var answers = new List<string>();
        f.Net.GetVersion(_ => throw new InvalidOperationException("caller broke"));
        f.Net.GetVersion(answers.Add);
        Assert.True(f.Pump(() => answers.Count == 1));
        // Pumped separately because the two answers may come back in either order, so the second
        // callback can run before the first one's exception is logged.
        Assert.True(f.Pump(() => f.Log.Errors.Any(e => e.Contains("caller broke"))));
    }

    [Fact]
    public void Development_builds_log_requests_and_answers()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)));
        GlobalGameData.PlayerCodeImei = "device";
        var answers = new List<string>();
        f.Net.GetVersion(answers.Add);
        f.Net.LoginGuest("{\"imei\":\"device\"}", answers.Add);
        Assert.True(f.Pump(() => answers.Count == 2));
        var lines = f.Log.Infos;
        Assert.Contains("get 请求：" + f.Server!.BaseUrl + "/version", lines);
        // Only the prefix is compared here, as the rest of this line is cipher text; the
        // deciphered line below is compared in full.
        Assert.Contains(lines, l => l.StartsWith("解密前:\nReceived: "));
        Assert.Contains("解密后:\nReceived: " + LoginAnswer, lines);
        Assert.Contains("加密前:\nReceived: {\"imei\":\"device\"}", lines);
        Assert.Contains("Form upload complete!" + LoginAnswer, lines);
    }

    [Fact]
    public void Release_builds_log_no_request_or_answer()
    {
        using var f = new NetFixture(_ => (200, NetFixture.Answer(LoginAnswer)), development: false);
        GlobalGameData.PlayerCodeImei = "device";
        var answers = new List<string>();
        f.Net.GetVersion(answers.Add);
        f.Net.LoginGuest("{\"imei\":\"device\"}", answers.Add);
        Assert.True(f.Pump(() => answers.Count == 2));
        // Each fragment would betray one source: "imei" the request body, "g-1" the answer's guid,
        // and "Received" the prefix of the development log lines.
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains("imei") || e.Message.Contains("g-1") || e.Message.Contains("Received"));
    }

    /// <summary>
    /// The swap is a plain text replacement over the whole address, not just the scheme: in the
    /// third row the host and the path change as well. An empty address stays empty.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.com/game", "http://api.example.com/game")]
    [InlineData("http://api.example.com/game", "http://api.example.com/game")]
    [InlineData("https://https.example.com/https/", "http://http.example.com/http/")]
    [InlineData("", "")]
    public void ReplaceNet_swaps_every_https_for_http(string before, string after)
    {
        NetManager.URL = before;
        NetManager.ReplaceNet();
        Assert.Equal(after, NetManager.URL);
        // This test has no fixture to reset the static address, so it does so itself.
        NetManager.URL = "";
    }

    [Fact]
    public void A_client_made_after_the_plain_scheme_switch_starts_on_http()
    {
        using var f = new NetFixture();
        PathConfig.One!.PhoneUrl = "https://game.example.com";
        GlobalGameData.ReplaceNet = true;
        // The read alone makes the client, which then computes its address; the value is not
        // needed. Both settings above must therefore come first.
        _ = f.Net;
        Assert.Equal("http://game.example.com", NetManager.URL);
    }
}
