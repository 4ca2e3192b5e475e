/*
 * Runs the server's wire code and the game's client code side by side and compares the results, so
 * that a change on one side alone fails here. Cipher text is crossed in both directions, while
 * envelopes and the fresh profile are compared as exact text. The last test loads the shipped
 * endpoint file through the client's PathConfig and compares it with the server's settings files
 * and the defaults in PathSettings. It finds those files through Repo.Root.
 */
using System.Text.Json;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Net;
using Velmarsh.Server.Settings;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server.Tests;

/// <summary>The server's own cipher, envelope writer and endpoint file agree with the game's client code.</summary>
public class WireCompatibilityTests
{
    private const string Key = "0123456789abcdef";

    [Theory]
    [InlineData("")]
    [InlineData("{\"imei\":\"设备\"}")]
    [InlineData("emoji \U0001F600 and + / =")]
    public void Server_and_client_read_each_others_cipher_text(string text)
    {
        // Each side reads what the other wrote; a round trip within one side would not show a
        // difference between the two.
        var server = new PayloadCipher(Key);
        Assert.Equal(text, Hypocrite.FromHypocrite(server.Encipher(text), Key));
        Assert.Equal(text, server.Decipher(Hypocrite.ToHypocrite(text, Key)));
    }

    [Theory]
    [InlineData("成功")]
    [InlineData("玩家不存在")]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("<html> & 'apostrophe'")]
    [InlineData("tab\tnew line\n")]
    [InlineData("emoji \U0001F600")]
    [InlineData("")]
    public void The_envelope_starts_with_exactly_what_the_client_writes_for_its_message_and_code(string msg)
    {
        foreach (var code in new[] { 0, 400, -1 })
        {
            var clientText = PlainJson.ToJson(new NetHelper.HttpData { msg = msg, code = code });
            var envelope = Envelope.Write(msg, code, "{\"guid\":\"g\",\"code\":\"0\"}");
            // The client's text loses its closing brace, because the server's envelope goes on
            // with the data member at that point. Escaping and member order must therefore match
            // character for character.
            Assert.StartsWith(clientText[..^1] + ",\"data\":", envelope);
            var login = NetHelper.GetObject<Game.Net.LoginData>(envelope);
            // Code 400 yields no object although the envelope carries data, while 0 and -1 both
            // yield the login data.
            if (code == 400) Assert.Null(login);
            else Assert.Equal("g", login!.guid);
        }
    }

    [Fact]
    public void The_fresh_profile_is_the_client_record_written_by_the_client_writer()
    {
        var server = WireJson.Write(Wire.NetPlayerInfo.Fresh("abc"));
        var client = Game.Game.NetPlayerInfo.Fresh();
        // The client's Fresh takes no id, so it is set here to match the server's record. The
        // comparison is on text, so member order counts as well as values.
        client.guid = "abc";
        Assert.Equal(PlainJson.ToJson(client), server);
    }

    [Fact]
    public void The_shipped_endpoint_file_points_at_the_local_server_under_the_development_key()
    {
        var repo = Repo.Root;
        using var development = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "src/Server/appsettings.Development.json")));
        using var defaults = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "src/Server/appsettings.json")));
        var key = development.RootElement.GetProperty("Game").GetProperty("Secret").GetString()!;

        // Init leaves its result in the static One. It is taken out and reset to null so that
        // later tests do not see this configuration.
        PathConfig.Init(new ResourceStore(Path.Combine(repo, "content")), key);
        var one = PathConfig.One!;
        PathConfig.One = null;

        Assert.Equal(defaults.RootElement.GetProperty("Urls").GetString(), one.PhoneUrl);
        var paths = new PathSettings();
        // Compares the defaults in code with the client's file; the lines below also hold the
        // configured Login and Player paths to those defaults.
        Assert.Equal((paths.Version, paths.LoginGuest, paths.Login, paths.Player), (one.VERISON, one.LOGINGUEST, one.LOGIN, one.GETPLAYER));
        var configured = defaults.RootElement.GetProperty("Game").GetProperty("Paths");
        Assert.Equal(paths.Login, configured.GetProperty("Login").GetString());
        Assert.Equal(paths.Player, configured.GetProperty("Player").GetString());
    }
}

public static class Repo
{
    /// <summary>
    /// Read once from the RepoRoot metadata built into the test assembly; First throws if the entry
    /// is missing.
    /// </summary>
    public static string Root { get; } = typeof(Repo).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
}
