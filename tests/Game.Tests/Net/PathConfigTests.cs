/*
 * Checks how PathConfig.Init turns Jsons/InfoOne.json into the static record PathConfig.One, and
 * that a file it cannot read leaves that record null. WithEndpointFile writes the file under a
 * temporary root and returns a store on it, while Enciphered wraps a record as cipher text in the
 * "one" member. Dispose clears the record and deletes the root.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Net;

namespace Velmarsh.Game.Tests.Net;

public sealed class PathConfigTests : IDisposable
{
    private const string Key = "0123456789abcdef";
    /// <summary>
    /// The random suffix gives each test case its own folder, since xUnit builds a new instance of
    /// the class per case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velmarsh-paths-" + Guid.NewGuid().ToString("N"));

    public PathConfigTests() => Directory.CreateDirectory(Path.Combine(_root, "Jsons"));

    public void Dispose()
    {
        PathConfig.One = null;
        Directory.Delete(_root, recursive: true);
    }

    private ResourceStore WithEndpointFile(string text)
    {
        File.WriteAllText(Path.Combine(_root, "Jsons", "InfoOne.json"), text);
        return new ResourceStore(_root);
    }

    private static string Enciphered(string record) => "{\"one\":\"" + Hypocrite.ToHypocrite(record, Key) + "\"}";

    [Fact]
    public void Init_reads_the_enciphered_record_and_keeps_initial_values_of_absent_members()
    {
        var store = WithEndpointFile(Enciphered("{\"PhoneUrl\":\"https://game.example.com/v1\",\"VERISON\":\"/version\",\"LOGIN\":\"/wx/\",\"LOGINGUEST\":\"/guest\",\"GETPLAYER\":\"/player/\",\"Extra\":1}"));
        PathConfig.Init(store, Key);
        var one = PathConfig.One!;
        Assert.Equal("https://game.example.com/v1", one.PhoneUrl);
        Assert.Equal(("/version", "/wx/", "/guest", "/player/"), (one.VERISON, one.LOGIN, one.LOGINGUEST, one.GETPLAYER));
        // These members are not in the file, so they keep the values their fields start with. The
        // unknown "Extra" member is passed over.
        Assert.Equal(("", "/", "/", ""), (one.URL, one.GETSETTINGDATAS, one.GETNOWYRANK, one.GETGAMEDAILYCASE));
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("not json")]
    [InlineData("not cipher text")]
    [InlineData("missing file")]
    public void An_unreadable_endpoint_file_leaves_no_record(string fault)
    {
        // Starts from an existing record, so the null at the end shows that Init cleared it.
        PathConfig.One = new PathConfig.Info();
        var record = "{\"PhoneUrl\":\"http://127.0.0.1:1\"}";
        // Each fault breaks a different stage: loading, parsing the outer JSON, or deciphering.
        // Swapping the quotes in "not cipher text" keeps the outer JSON valid, so only the inner
        // text is at fault.
        var store = fault switch
        {
            "wrong key" => WithEndpointFile("{\"one\":\"" + Hypocrite.ToHypocrite(record, "fedcba9876543210") + "\"}"),
            "not json" => WithEndpointFile("{\"one\":"),
            "not cipher text" => WithEndpointFile("{\"one\":\"" + record.Replace("\"", "'") + "\"}"),
            _ => new ResourceStore(_root),
        };
        using var log = new CapturingLogSink();
        PathConfig.Init(store, Key);
        Assert.Null(PathConfig.One);
    }

    [Fact]
    public void The_record_keeps_the_member_names_as_written()
    {
        // The file's members are matched to these field names, so a renamed field would no longer
        // receive its value.
        var names = typeof(PathConfig.Info).GetFields().Select(f => f.Name).ToArray();
        Assert.Equal(50, names.Length);
        Assert.Equal(new[] { "URL", "PhoneUrl", "LOGIN", "LOGINGUEST", "GETPLAYER" }, names[..5]);
        Assert.Contains("VERISON", names);
        Assert.Contains("GETGANERRAY", names);
        Assert.Contains("UPURNTABLE", names);
        Assert.Equal("GETGAMEDAILYCASE", names[^1]);
    }
}
