/*
 * Throws 10,000 generated requests at an in-process server, one after another, and collects those
 * answered with a status of 500 or more. MakeRequest chooses the route, body and content type; it
 * draws text from RandomText and damages valid bodies with Mutate. All of them share one Random
 * with a fixed seed, so adding, removing or reordering a draw changes every request that follows.
 * After the loop a health check and a normal guest login show that the server still works.
 */
using System.Net;
using System.Text;
using Velmarsh.Server.Tests.Support;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server.Tests;

/// <summary>Random and mutated requests never end in a server fault, and the server keeps answering.</summary>
public class FuzzTests
{
    private const int Cases = 10_000;
    /// <summary>
    /// The empty last entry stands for sending no Content-Type header at all; MakeRequest tests for
    /// it by length.
    /// </summary>
    private static readonly string[] ContentTypes =
        { "application/x-www-form-urlencoded", "application/json", "text/plain", "multipart/form-data; boundary=x", "application/x-www-form-urlencoded; charset=utf-8", "" };

    [Fact]
    public async Task Ten_thousand_random_and_mutated_requests_never_yield_a_server_fault()
    {
        await using var server = new GameServerFactory(Databases.Sqlite, new() { ["Game:Limits:MaxAnalyticsBytes"] = "65536" });
        var client = server.CreateClient();
        var random = new Random(20261224);
        var cipher = server.Cipher;
        // Valid, non-ASCII, null-valued, field-less, wrongly shaped and empty bodies, plus one
        // analytics batch. They are starting points: most requests built on them carry a mutated
        // copy.
        var seeds = new[]
        {
            "{\"imei\":\"device-1\"}", "{\"imei\":\"设备\"}", "{\"imei\":null}", "{}", "[]", "",
            "{\"appKey\":\"k\",\"channel\":\"c\",\"device\":\"d\",\"events\":[{\"seq\":1,\"name\":\"Complete_prologue\",\"time\":\"2026-12-20T10:00:00Z\",\"session\":\"s\"}]}",
        };
        var faults = new List<string>();
        // Stops after five faults, which keeps the failure message short when one defect hits many
        // requests.
        for (var i = 0; i < Cases && faults.Count < 5; i++)
        {
            using var request = MakeRequest(random, cipher, seeds);
            // The index and address identify a failing request in the assertion message; with the
            // fixed seed, the same index is reached through the same draws on a rerun.
            var description = $"#{i} {request.Method} {request.RequestUri}";
            using var response = await client.SendAsync(request);
            // Refusals such as 400, 404 or 429 pass; only the 5xx range counts as a fault.
            if ((int)response.StatusCode >= 500) faults.Add($"{description} → {(int)response.StatusCode}");
        }
        Assert.Empty(faults);
        using var health = await client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        using var login = await server.PostGuestAsync(client, "{\"imei\":\"after-fuzz\"}");
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
    }

    private static HttpRequestMessage MakeRequest(Random random, PayloadCipher cipher, string[] seeds)
    {
        // Values 0 and 1 return a GET from inside the switch. Values 2 to 5 match no case and fall
        // through to the POST code below, so about two thirds of the requests are POSTs.
        switch (random.Next(6))
        {
            case 0: // a GET with a random or mutated argument
            {
                var path = random.Next(3) switch { 0 => "/api/player/", 1 => "/api/login/wx/", _ => "/api/" };
                // NUL never reaches the routes: the HTTP layer refuses it in a path before they run.
                return new HttpRequestMessage(HttpMethod.Get, path + Uri.EscapeDataString(RandomText(random, random.Next(0, 300)).Replace('\0', '\u0001')));
            }
            case 1: // the stats page with random filters
                // The day runs from 1 to 39 without padding, which yields odd forms such as
                // 2026-12-5 and impossible dates such as 2026-12-39.
                return new HttpRequestMessage(HttpMethod.Get, $"/stats?from={Uri.EscapeDataString(RandomText(random, 10).Replace('\0', '\u0001'))}&to=2026-12-{random.Next(1, 40)}&channel={Uri.EscapeDataString(RandomText(random, 8).Replace('\0', '\u0001'))}");
        }
        // The target is drawn apart from the body, so /analytics also receives login seeds and the
        // login route receives analytics ones.
        var target = random.Next(4) == 0 ? "/analytics" : "/api/login/guest";
        byte[] body;
        switch (random.Next(4))
        {
            case 0: // random bytes
                body = new byte[random.Next(0, 4000)];
                random.NextBytes(body);
                break;
            case 1: // a mutated plain seed
                body = Mutate(random, Encoding.UTF8.GetBytes(seeds[random.Next(seeds.Length)]));
                break;
            // Mutating before enciphering gets the damage past the cipher, to the code that reads
            // the deciphered text; the default case damages the form and cipher text instead.
            case 2: // an enciphered, mutated seed in a proper form
                var plain = Encoding.UTF8.GetString(Mutate(random, Encoding.UTF8.GetBytes(seeds[random.Next(seeds.Length)])));
                body = Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(cipher.Encipher(plain)));
                break;
            default: // a proper form whose cipher text is mutated
                var text = cipher.Encipher(seeds[random.Next(seeds.Length)]);
                body = Mutate(random, Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(text)));
                break;
        }
        var content = new ByteArrayContent(body);
        var type = ContentTypes[random.Next(ContentTypes.Length)];
        // Added without validation so that the client does not parse the value; ByteArrayContent
        // sets no type of its own, so skipping this leaves the header out.
        if (type.Length > 0) content.Headers.TryAddWithoutValidation("Content-Type", type);
        return new HttpRequestMessage(HttpMethod.Post, target) { Content = content };
    }

    private const string Specials = "{}[]\",:\\%+=&\0";

    private static byte[] Mutate(Random random, byte[] input)
    {
        var bytes = new List<byte>(input);
        // Makes one to seven edits: overwrite a byte, remove one, insert a special character, or
        // append a copy of up to 63 leading bytes.
        for (var n = random.Next(1, 8); n > 0; n--)
        {
            switch (random.Next(4))
            {
                // On an empty list the guards of cases 0 and 1 fail and the draw lands in default,
                // which then copies nothing. An empty seed thus stays empty until case 2 inserts a
                // byte.
                case 0 when bytes.Count > 0: bytes[random.Next(bytes.Count)] = (byte)random.Next(256); break;
                case 1 when bytes.Count > 0: bytes.RemoveAt(random.Next(bytes.Count)); break;
                case 2: bytes.Insert(random.Next(bytes.Count + 1), (byte)Specials[random.Next(Specials.Length)]); break;
                // ToArray takes the copy before the list grows; Take reads lazily from the very
                // list that AddRange is changing.
                default: bytes.AddRange(bytes.Take(random.Next(0, 64)).ToArray()); break;
            }
        }
        return bytes.ToArray();
    }

    private static string RandomText(Random random, int length)
    {
        // Of five equally likely draws, one gives a control character, one a Chinese character,
        // one a lone half of a surrogate pair and two printable ASCII. Callers replace NUL
        // themselves where the text goes into an address.
        var chars = new char[length];
        for (var i = 0; i < length; i++)
            chars[i] = random.Next(5) switch { 0 => (char)random.Next(0, 32), 1 => (char)random.Next(0x4e00, 0x9fff), 2 => (char)random.Next(0xd800, 0xe000), _ => (char)random.Next(32, 127) };
        return new string(chars);
    }
}
