/*
 * Sends malformed, oversized or too frequent requests to an in-process server and checks the
 * status, the error envelope and that no player was stored. Guest logins carry their JSON
 * enciphered in one form field, so Field builds a valid field and the table of bodies breaks one
 * layer at a time: the form, the cipher text, the JSON, then the imei value. The last test covers
 * a server that must refuse to start.
 */
using System.Net;
using System.Text;
using Velmarsh.Server.Tests.Support;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server.Tests;

/// <summary>Bad requests get an error envelope, never a crash, and store nothing.</summary>
public class BadInputTests
{
    private const string Form = "application/x-www-form-urlencoded";
    /// <summary>
    /// Uses the test server's own key, so a body built with it fails for its content and not for
    /// its encryption.
    /// </summary>
    private static readonly PayloadCipher Cipher = new(GameServerFactory.Key);

    /// <summary>
    /// Base64 can contain +, / and =. Unescaped, a + in a form body is read as a space, which would
    /// spoil the cipher text.
    /// </summary>
    private static string Field(string plain) => "data=" + Uri.EscapeDataString(Cipher.Encipher(plain));

    /// <summary>
    /// Each row is a label, the content type, the raw body and the expected status. The doubled
    /// backslashes put JSON escapes into the text, so the control character and the lone surrogate
    /// appear only once the server has decoded the JSON; a check on the raw text would miss them.
    /// An imei of 129 characters already counts as too long.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> GuestBodies => new()
    {
        { "wrong content type", "application/json", "{\"imei\":\"d\"}", HttpStatusCode.BadRequest },
        { "text content type", "text/plain", Field("{\"imei\":\"d\"}"), HttpStatusCode.BadRequest },
        { "form in another charset", Form + "; charset=latin1", Field("{\"imei\":\"d\"}"), HttpStatusCode.BadRequest },
        { "no data field", Form, "other=1", HttpStatusCode.BadRequest },
        { "data field twice", Form, Field("{\"imei\":\"d\"}") + "&" + Field("{\"imei\":\"e\"}"), HttpStatusCode.BadRequest },
        { "empty body", Form, "", HttpStatusCode.BadRequest },
        { "not Base64", Form, "data=%%%not-base64", HttpStatusCode.BadRequest },
        { "Base64 but not cipher text", Form, "data=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"imei\":\"d\"}"))), HttpStatusCode.BadRequest },
        { "raw plus turned into space", Form, "data=" + Cipher.Encipher(new string('x', 400)).Replace("+", " "), HttpStatusCode.BadRequest },
        { "another key", Form, "data=" + Uri.EscapeDataString(new PayloadCipher("fedcba9876543210").Encipher("{\"imei\":\"d\"}")), HttpStatusCode.BadRequest },
        { "not JSON", Form, Field("imei=d"), HttpStatusCode.BadRequest },
        { "JSON array", Form, Field("[\"d\"]"), HttpStatusCode.BadRequest },
        { "JSON string", Form, Field("\"d\""), HttpStatusCode.BadRequest },
        { "JSON null", Form, Field("null"), HttpStatusCode.BadRequest },
        { "imei missing", Form, Field("{\"device\":\"d\"}"), HttpStatusCode.BadRequest },
        { "imei empty", Form, Field("{\"imei\":\"\"}"), HttpStatusCode.BadRequest },
        { "imei a number", Form, Field("{\"imei\":12345}"), HttpStatusCode.BadRequest },
        { "imei an object", Form, Field("{\"imei\":{\"a\":1}}"), HttpStatusCode.BadRequest },
        { "imei too long", Form, Field("{\"imei\":\"" + new string('d', 129) + "\"}"), HttpStatusCode.BadRequest },
        { "imei with a control character", Form, Field("{\"imei\":\"d\\u0000e\"}"), HttpStatusCode.BadRequest },
        { "imei with a lone surrogate", Form, Field("{\"imei\":\"d\\ud800\"}"), HttpStatusCode.BadRequest },
        { "oversized body", Form, "data=" + new string('A', 20_000), HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(GuestBodies))]
    public async Task A_bad_guest_login_is_refused_and_stores_nothing(string fault, string contentType, string body, HttpStatusCode status)
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so the header goes out exactly as the row gives it, with no
        // charset filled in.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await server.CreateClient().PostAsync("/api/login/guest", content);
        // Assert.True is used for its message: a failure then names the row's fault.
        Assert.True(status == response.StatusCode, fault);
        var envelope = await server.ReadAsync(response);
        Assert.StartsWith("{\"msg\":\"", envelope);
        // The wording of the message is left open here; only the envelope's shape, its code and
        // the empty data object are fixed.
        Assert.EndsWith("\",\"code\":400,\"data\":{}}", envelope);
        Assert.Equal(0, await server.Store.CountPlayersAsync());
    }

    [Fact]
    public async Task An_oversized_body_without_a_length_is_cut_off_while_it_streams()
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        var content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("data=" + new string('A', 100_000))));
        content.Headers.TryAddWithoutValidation("Content-Type", Form);
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/login/guest") { Content = content };
        // The length of a MemoryStream is known and would be sent as Content-Length. Chunked
        // encoding leaves it out, so the server can notice the excess only by counting while it
        // reads.
        request.Headers.TransferEncodingChunked = true;
        using var response = await server.CreateClient().SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("{\"msg\":\"请求内容过大\",\"code\":400,\"data\":{}}", await server.ReadAsync(response));
    }

    [Theory]
    [InlineData("/api/player/short", HttpStatusCode.BadRequest)]
    [InlineData("/api/player/AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", HttpStatusCode.BadRequest)] // upper case is not an id the server hands out
    [InlineData("/api/player/", HttpStatusCode.NotFound)]
    [InlineData("/api/login/wx/", HttpStatusCode.NotFound)]
    [InlineData("/api/login/wx/%01code", HttpStatusCode.BadRequest)]
    [InlineData("/nothing/here", HttpStatusCode.NotFound)]
    public async Task A_bad_get_is_an_error_envelope(string path, HttpStatusCode status)
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        using var response = await server.CreateClient().GetAsync(path);
        Assert.Equal(status, response.StatusCode);
        // The envelope's code is 400 even where the HTTP status is 404; clients that read only the
        // body cannot tell the two apart.
        Assert.EndsWith("\"code\":400,\"data\":{}}", await server.ReadAsync(response));
        Assert.Equal(0, await server.Store.CountPlayersAsync());
    }

    [Fact]
    public async Task A_too_long_wechat_code_is_refused()
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        using var response = await server.CreateClient().GetAsync("/api/login/wx/" + new string('c', 257));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The refusal has to come before a player is created for the code.
        Assert.Equal(0, await server.Store.CountPlayersAsync());
    }

    [Fact]
    public async Task Logins_past_the_rate_limit_of_an_address_are_refused()
    {
        // Lowers the limit to 3 a minute, so the fourth login is the first one refused.
        await using var server = new GameServerFactory(Databases.Sqlite, new() { ["Game:Limits:LoginPermitsPerMinute"] = "3" });
        var client = server.CreateClient();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            // Each login names a different device, so the limit cannot be counting per imei.
            using var response = await server.PostGuestAsync(client, "{\"imei\":\"d" + i + "\"}");
            statuses.Add(response.StatusCode);
            // The HTTP status is 429 here, but the code inside the envelope stays 400.
            if (i == 3) Assert.Equal("{\"msg\":\"请求过于频繁，请稍后再试\",\"code\":400,\"data\":{}}", await server.ReadAsync(response));
        }
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests }, statuses);
        using var version = await client.GetAsync("/api/version");
        Assert.Equal(HttpStatusCode.OK, version.StatusCode); // the version check is not limited
        // Three logins passed and three players exist: the refused one left nothing behind.
        Assert.Equal(3, await server.Store.CountPlayersAsync());
    }

    [Theory]
    [InlineData("")]
    [InlineData("short-key")]
    [InlineData("0123456789abcdef01234567")] // 24 bytes: would be AES-192
    public void A_server_with_a_key_that_is_not_16_bytes_does_not_start(string key)
    {
        // The outer factory gets a valid 16-character key; only the derived host below takes the
        // bad one, so the exception can be pinned to that setting.
        using var server = new GameServerFactory(Databases.Sqlite, new() { ["Game:Secret"] = "placeholder-16by" });
        // The host is built and started by CreateClient, so that is where the refusal surfaces.
        // ThrowsAny also accepts derived exception types.
        var refused = Assert.ThrowsAny<Exception>(() => server.WithWebHostBuilder(b => b.UseSetting("Game:Secret", key)).CreateClient());
        // ToString includes inner exceptions, so the setting's name is found even if the start-up
        // error arrives wrapped.
        Assert.Contains("Game:Secret", refused.ToString());
    }
}
