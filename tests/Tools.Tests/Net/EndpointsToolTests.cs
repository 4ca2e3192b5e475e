/*
 * Tests the "endpoints" command through the tool registry, as a command line would reach it. Run
 * writes the plain record to a temporary folder, calls the tool and returns its exit code and both
 * output streams. The tests then look at InfoOne.json, which must hold the enciphered record on
 * success and must not exist after a failure.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Net;

namespace Velmarsh.Tools.Tests.Net;

/// <summary>
/// xUnit creates a new instance for each test case, so each gets an empty folder. The checks that
/// no file was written depend on that.
/// </summary>
public sealed class EndpointsToolTests : IDisposable
{
    private const string Key = "0123456789abcdef";
    private readonly string _folder = Directory.CreateTempSubdirectory("velmarsh-endpoints-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The extra arguments follow the input and output paths. Leaving them out runs the tool
    /// without a key option.
    /// </summary>
    private (int Code, string Output, string Error) Run(string plain, params string[] extra)
    {
        File.WriteAllText(Path.Combine(_folder, "plain.json"), plain);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ToolRegistry.Default.Run(new[] { "endpoints", Path.Combine(_folder, "plain.json"), Path.Combine(_folder, "InfoOne.json") }.Concat(extra).ToArray(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_record_is_enciphered_into_the_one_member_under_the_given_key()
    {
        const string plain = "{\"PhoneUrl\":\"http://127.0.0.1:5170\",\"VERISON\":\"/api/version\"}";
        var (code, output, _) = Run(plain, "--key", Key);
        Assert.Equal(0, code);
        Assert.Contains("http://127.0.0.1:5170", output);
        var outer = PlainJson.FromJson<PathConfig.InfoOne>(File.ReadAllText(Path.Combine(_folder, "InfoOne.json")))!;
        // Deciphering with the same key must give back the input character for character,
        // including the member names as spelled.
        Assert.Equal(plain, Hypocrite.FromHypocrite(outer.one, Key));
        Assert.DoesNotContain(Key, File.ReadAllText(Path.Combine(_folder, "InfoOne.json")));
    }

    [Fact]
    public void Without_a_key_the_tool_refuses_and_writes_nothing()
    {
        // The variable is a second source for the key, so it has to be cleared for this case and
        // restored afterwards, as it belongs to the whole process.
        var previous = Environment.GetEnvironmentVariable(NetSecret.EnvironmentVariable);
        Environment.SetEnvironmentVariable(NetSecret.EnvironmentVariable, null);
        try
        {
            var (code, _, error) = Run("{\"PhoneUrl\":\"http://127.0.0.1:5170\"}");
            // A missing key gives exit code 2, while a key or record that is present but bad gives
            // 1.
            Assert.Equal(2, code);
            Assert.Contains(NetSecret.EnvironmentVariable, error);
            Assert.False(File.Exists(Path.Combine(_folder, "InfoOne.json")));
        }
        finally { Environment.SetEnvironmentVariable(NetSecret.EnvironmentVariable, previous); }
    }

    /// <summary>
    /// Each case has one thing wrong: the key's length, the address, or the JSON itself.
    /// </summary>
    [Theory]
    [InlineData("{\"PhoneUrl\":\"http://127.0.0.1:5170\"}", "0123456789abcdef01234567")] // a 24-byte key is refused, not AES-192
    [InlineData("{\"PhoneUrl\":\"not an address\"}", Key)]
    [InlineData("not json", Key)]
    public void A_bad_key_or_record_fails_and_writes_nothing(string plain, string key)
    {
        Assert.Equal(1, Run(plain, "--key", key).Code);
        Assert.False(File.Exists(Path.Combine(_folder, "InfoOne.json")));
    }
}
