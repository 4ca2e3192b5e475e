/*
 * Feeds damaged copies of one small preference document to the store, which must end in one of two
 * states: opened without an error, or empty with the damaged bytes in a side file and one error
 * logged. Generated cases and kept regressions both go through Check, which finishes by saving and
 * reopening. The cases of a test share one temporary directory, so Check has to empty it before it
 * writes.
 */
using System.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Mutated preference files: the store opens every one; a file it cannot read is moved aside byte
/// for byte with an error naming the file and the place in it, and the store starts empty and
/// saves again.
/// </summary>
public sealed class PreferenceFileFuzzTests : IDisposable
{
    private const string Target = "prefs";
    private static readonly byte[] Valid = Encoding.UTF8.GetBytes(
        """{"first_login":{"t":"s","v":"first_login"},"PlayerInfo":{"t":"s","v":"{\"Courage\":3,\"Name\":\"侦探\"}"},"volume":{"t":"f","v":0.8},"muted":{"t":"f","v":"NaN"},"chapter":{"t":"i","v":2}}""");

    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-fuzz-prefs-").FullName;

    [Fact]
    public void Mutated_preference_files_open_or_are_set_aside_with_their_place() =>
        FuzzRun.Cases(Target, Valid, 4000, new Mutator("\"t\"", "\"v\"", "\"s\"", "\"i\"", "\"f\"", "{\"t\":\"i\",\"v\":1e10}"), Check);

    public static TheoryData<string> Regressions => FuzzRun.Regressions(Target);

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Kept_preference_files_that_once_failed(string file) => FuzzRun.Regression(Target, file, Check);

    private void Check(byte[] input)
    {
        var path = Path.Combine(_dir, "prefs.json");
        // A side file left by an earlier case would send a clean open into the wrong branch, or
        // break the Assert.Single on the side files.
        foreach (var f in Directory.EnumerateFiles(_dir)) File.Delete(f);
        File.WriteAllBytes(path, input);
        // Created before the store, because the constructor already reads the file and may log its
        // error there.
        using var log = new CapturingLogSink();
        var store = new PreferenceStore(path);
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        if (aside.Length == 0)
        {
            Assert.Empty(log.Errors);
            // Reads each key as all three types whatever it was stored as, so a getter that throws
            // on a mismatch fails the case.
            foreach (var key in store.Keys) _ = (store.GetString(key), store.GetInt(key), store.GetFloat(key));
        }
        else
        {
            Assert.Empty(store.Keys);
            Assert.Equal(input, File.ReadAllBytes(Assert.Single(aside)));
            var error = Assert.Single(log.Errors);
            Assert.Contains(path, error);
            Place.AssertNamed(error);
        }
        store.SetInt("after", 1);
        Assert.True(store.Save());
        // A second store on the same path shows that the value reached the disk and not just the
        // first store's memory.
        Assert.Equal(1, new PreferenceStore(path).GetInt("after"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
