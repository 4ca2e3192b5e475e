/*
 * Checks the preference store through its file: values are set in memory, saved, and read back by
 * a second store on the same path, which stands in for a later run. Setting and deleting touch
 * memory only until Save is called. An unusable file is moved aside and reported, and the store
 * starts empty but stays usable. The last class covers the shared default instance, and runs alone
 * because it depends on redirected environment variables and static state.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Tests.Platform;
using Xunit;

namespace Velmarsh.Engine.Tests.Platform;

public class PreferenceStoreTests
{
    [Fact]
    public void Saved_values_of_each_type_reload_exactly()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir["prefs.json"]);
        // Quote, newline and backslash all need escaping in JSON, so they test the round trip
        // along with the non-ASCII text.
        store.SetString("name", "侦探 \"甲\"\n\\");
        store.SetString("empty", "");
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tenth", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these values need a form of
        // their own in the file.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        Assert.True(store.Save());

        var back = new PreferenceStore(dir["prefs.json"]);
        Assert.Equal("侦探 \"甲\"\n\\", back.GetString("name"));
        // The "unset" default tells a stored empty string from a missing key.
        Assert.Equal("", back.GetString("empty", "unset"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        Assert.Equal(0.1f, back.GetFloat("tenth"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
        Assert.Equal(7, back.Keys.Count);
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir["prefs.json"]);
        store.SetInt("k", 5);
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal(0, store.GetInt("missing"));
        // Setting a key again replaces its type as well as its value, so the integer read below
        // falls back to its default.
        store.SetString("k", "now text");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("now text", store.GetString("k"));
    }

    [Fact]
    public void Only_save_writes_and_deletions_persist()
    {
        using var dir = new TempFolder();
        var path = dir["prefs.json"];
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.False(File.Exists(path));
        // A second store sees only the disk, and nothing has been saved yet.
        Assert.False(new PreferenceStore(path).HasKey("a"));

        store.Save();
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(new PreferenceStore(path).HasKey("a"), "a deletion reaches the file only by saving");
        store.Save();
        var reloaded = new PreferenceStore(path);
        Assert.False(reloaded.HasKey("a"));
        Assert.Equal(2, reloaded.GetInt("b"));

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.Empty(new PreferenceStore(path).Keys);
    }

    [Fact]
    public void Missing_file_gives_an_empty_store_quietly()
    {
        using var dir = new TempFolder();
        using var log = new CapturingLogSink();
        Assert.Empty(new PreferenceStore(dir["none/prefs.json"]).Keys);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(dir.Path));
        // Loading must not create the folder as a side effect.
        Assert.False(Directory.Exists(dir["none"]));
    }

    /// <summary>
    /// Cases range from empty or cut-off text, through a root that is not an object, to well-formed
    /// JSON whose entries are unusable. Each must cause the whole file to be rejected.
    /// </summary>
    public static TheoryData<string> CorruptContents() => new()
    {
        "{\"k\":{\"t\":\"s\",\"v\":\"cut here",
        "",
        "\u0000\u0000\u0000",
        "[1,2]",
        "{\"k\":{\"t\":\"x\",\"v\":1}}",
        "{\"k\":{\"t\":\"i\",\"v\":\"seven\"}}",
        "{\"k\":{\"t\":\"i\"}}",
        "{\"k\":5}",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void Corrupt_file_is_moved_aside_with_one_error_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        var path = dir["prefs.json"];
        var seen = new List<string>();
        // The second round repeats the corruption while the first moved file is still there, which
        // shows that the names of moved files do not clash.
        for (var round = 1; round <= 2; round++)
        {
            File.WriteAllText(path, content);
            using var log = new CapturingLogSink();
            var store = new PreferenceStore(path);

            Assert.Empty(store.Keys);
            Assert.False(File.Exists(path));
            var asides = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");
            Assert.Equal(round, asides.Length); // a second corrupt file never replaces the first
            // Leaves out the file from the earlier round; Single fails if no new name appeared.
            var aside = asides.Except(seen).Single();
            seen.Add(aside);
            var error = Assert.Single(log.Errors, e => e.Contains(path)); // the log is shared with parallel tests
            Assert.Contains(aside, error);
            // The damaged content must survive unchanged, so that it can still be inspected or
            // recovered.
            Assert.Equal(content, File.ReadAllText(aside));

            store.SetInt("fresh", round);
            // Saving to the original path must work again after the corrupt file has been moved
            // away.
            Assert.True(store.Save());
            Assert.Equal(round, new PreferenceStore(path).GetInt("fresh"));
            File.Delete(path);
        }
    }
}

[Collection(ProcessStateCollection.Name)]
public class DefaultPreferenceStoreTests
{
    [Fact]
    public void Default_lives_in_the_user_data_folder_and_reloads_after_reset()
    {
        using var redirect = new TempUserData();
        // Drops an instance that may have been created before the redirect, since it would still
        // point at the earlier folder.
        PreferenceStore.ResetDefault();
        try
        {
            var store = PreferenceStore.Default;
            Assert.Same(store, PreferenceStore.Default);
            Assert.Equal(Path.Combine(redirect.Folder, "prefs.json"), store.Path);
            store.SetString("lang", "zh");
            store.Save();

            // After the reset the value can only come from the file, as the instance that held it
            // in memory is no longer the default.
            PreferenceStore.ResetDefault();
            Assert.NotSame(store, PreferenceStore.Default);
            Assert.Equal("zh", PreferenceStore.Default.GetString("lang"));
        }
        finally { PreferenceStore.ResetDefault(); }
    }
}
