
/*
 * Puts damaged files into the saves folder of a story test bed and checks that the engine keeps
 * its values in range, preserves the bytes it refuses and goes on working. Oversized and kept
 * files are written before Initialize, so the engine starts with them in place. Mutated saves go
 * through LoadSave into one running engine, while mutated settings and global state go through
 * Restart, which destroys the engine and starts a new one over the same folder. These two loops
 * share a bed between cases, so each case first clears the log and the old side files.
 */
namespace Velmarsh.Fuzz.Tests.Story;

/// <summary>
/// Mutated saves, story settings and global state read by the story engine: a file it cannot use
/// is set aside byte for byte and reported, one it can use loads and plays without an exception,
/// and the game can save again afterwards.
/// </summary>
public sealed class SaveFuzzTests
{
    /// <summary>Damaged files that once cost seconds or all the memory at start; kept as they were found.</summary>
    public static TheoryData<string, string> Regressions => new()
    {
        { "story.global.json", "{\"ReadLines\":[{\"Script\":\"Start\",\"Lines\":\"0-2147483647\"},{\"Script\":\"Demo\",\"Lines\":\"" + string.Join(",", Enumerable.Repeat("0-999999", 20_000)) + "\"}]}" },
        { "story.global.json", "{\"ReadLines\":[{\"Script\":\"Start\",\"Lines\":\"" + new string(',', 1_000_000) + "\"}]}" },
        { "save1.json", "{\"Version\":1,\"Playback\":{\"Spot\":{\"Script\":\"Start\"},\"GosubStack\":[" + string.Join(",", Enumerable.Repeat("{\"Script\":\"Start\"}", 100_000)) + "]}}" },
        { "story.settings.json", "{\"TextSpeed\":1e39,\"AutoPlayDelay\":-1,\"MusicVolume\":\"NaN\"}" },
    };

    [Theory]
    [InlineData("save1.json")]
    [InlineData("story.global.json")]
    [InlineData("story.settings.json")]
    public void A_file_too_large_to_be_ours_is_set_aside_unread(string file)
    {
        using var bed = new StoryTestBed(initialize: false);
        Directory.CreateDirectory(bed.SavesFolder);
        var path = Path.Combine(bed.SavesFolder, file);
        // One byte over the limit is the smallest size that must be refused, and SetLength reaches
        // it without the content being written out.
        using (var stream = File.Create(path)) stream.SetLength(Velmarsh.Story.State.GameStateSlotManager.MaxFileBytes + 1);
        bed.Initialize();
        // For save1.json this call meets the large file. In the other two cases no such save
        // exists, so null is expected anyway.
        Assert.Null(bed.State.SlotManager.Load("save1"));
        // The middle wildcard covers both forms of name: "save1.corrupt-…" without the extension
        // and "story.global.json.corrupt-…" with it.
        Assert.Single(Directory.GetFiles(bed.SavesFolder, Path.GetFileNameWithoutExtension(file) + "*corrupt-*"));
        Assert.Contains(bed.Log.Errors, e => e.Contains("larger than 32 MB"));
    }

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Files_that_once_failed_load_within_bounds(string file, string text)
    {
        using var bed = new StoryTestBed(initialize: false);
        bed.Script("Start", "第一句。", "第二句。");
        Directory.CreateDirectory(bed.SavesFolder);
        File.WriteAllText(Path.Combine(bed.SavesFolder, file), text);
        bed.Initialize();
        Assert.NotNull(bed.Await(bed.ScriptManager.LoadScriptAsync("Start")));
        // Checked after the script is loaded: it has two lines, so a file that claims 0-2147483647
        // as read may still count no more than 2.
        Assert.InRange(bed.State.GlobalState.ReadLineCount("Start"), 0, 2);
        if (file == "save1.json") Assert.True(bed.Await(bed.State.LoadGameAsync("save1")));
        // The kept save lists 100,000 return spots, and loading it must not leave more of them
        // than the call depth limit.
        Assert.InRange(bed.Player.GosubStack.Count, 0, bed.Configuration.Limits.MaxCallDepth);
        Assert.True(bed.Await(bed.State.SaveGameAsync("save2")));
    }

    [Fact]
    public void Mutated_saves_are_loaded_or_set_aside_and_never_throw()
    {
        using var bed = new StoryTestBed();
        bed.Script("Start", StoryCorpus.Scripts[0]);
        bed.Play("Start");
        // Saves from a few steps into playback, so the document to be mutated describes a game in
        // progress.
        bed.Step(5);
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        var valid = File.ReadAllText(bed.State.SlotManager.JsonPath("save1"));
        var mutator = new JsonMutator(42);
        for (var i = 0; i < 4000; i++)
        {
            var bytes = mutator.Mutate(valid);
            // A failed assertion is caught here too and rethrown with its case number and input;
            // only running out of memory passes through unwrapped.
            try { LoadSave(bed, bytes); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new Xunit.Sdk.XunitException($"case {i}: {e}\ninput: {Head(System.Text.Encoding.UTF8.GetString(bytes))}");
            }
        }
    }

    [Fact]
    public void Mutated_settings_and_global_state_are_used_in_range_or_set_aside()
    {
        using var bed = new StoryTestBed();
        bed.Script("Start", "第一句。", "第二句。", "第三句。");
        bed.Play("Start");
        bed.Continue();
        // This change and the explicit global save put both files on disk, where the next lines
        // read them as the valid originals.
        bed.State.ChangeSettings(s => s.MusicVolume = 0.5f);
        bed.State.SaveGlobalState();
        var settings = File.ReadAllText(Path.Combine(bed.SavesFolder, "story.settings.json"));
        var global = File.ReadAllText(Path.Combine(bed.SavesFolder, "story.global.json"));
        var mutator = new JsonMutator(99);
        for (var i = 0; i < 1500; i++)
        {
            var file = i % 2 == 0 ? "story.settings.json" : "story.global.json";
            var bytes = mutator.Mutate(file == "story.settings.json" ? settings : global);
            try { Restart(bed, file, bytes); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new Xunit.Sdk.XunitException($"case {i} ({file}): {e}\ninput: {Head(System.Text.Encoding.UTF8.GetString(bytes))}");
            }
        }
    }

    private static void LoadSave(StoryTestBed bed, byte[] bytes)
    {
        bed.Log.Clear();
        foreach (var aside in Directory.GetFiles(bed.SavesFolder, "save1.corrupt-*")) File.Delete(aside);
        File.WriteAllBytes(bed.State.SlotManager.JsonPath("save1"), bytes);
        var data = bed.State.SlotManager.Load("save1");
        if (data is null)
        {
            var aside = Directory.GetFiles(bed.SavesFolder, "save1.corrupt-*");
            // The refused bytes must survive somewhere, either in the side file or under the
            // save's own name, and in both cases an error must have been logged.
            if (aside.Length > 0) Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
            else Assert.Equal(bytes, File.ReadAllBytes(bed.State.SlotManager.JsonPath("save1"))); // left as it is (a newer format)
            Assert.NotEmpty(bed.Log.Errors);
            return;
        }
        bed.Await(bed.State.RestoreStateAsync(data));
        bed.Step(3);
        bed.Player.Stop();
        // Stopping playback does not excuse a deep stack: the limit is checked on what the
        // restored save and three steps have left.
        Assert.InRange(bed.Player.GosubStack.Count, 0, bed.Configuration.Limits.MaxCallDepth);
        Assert.True(bed.Await(bed.State.SaveGameAsync("save2")));
        AssertNoCrash(bed);
    }

    private static void Restart(StoryTestBed bed, string file, byte[] bytes)
    {
        // Destroyed before the file is written, so that Initialize builds a new engine which has
        // to read it from disk.
        Velmarsh.Story.Runtime.StoryEngine.Destroy();
        bed.Log.Clear();
        foreach (var aside in Directory.GetFiles(bed.SavesFolder, "story.*.corrupt-*")) File.Delete(aside);
        // Only one of the two files is replaced. The other stays as the earlier cases left it, so
        // damage to both can meet in one start.
        File.WriteAllBytes(Path.Combine(bed.SavesFolder, file), bytes);
        bed.Initialize();
        var aside2 = Directory.GetFiles(bed.SavesFolder, file + ".corrupt-*");
        // Without a side file nothing is compared, and the range checks below alone judge what the
        // engine made of the input.
        if (aside2.Length > 0) Assert.Equal(bytes, File.ReadAllBytes(aside2[0]));
        var settings = bed.State.Settings;
        Assert.InRange(settings.MusicVolume, 0f, 1f);
        Assert.InRange(settings.EffectVolume, 0f, 1f);
        Assert.InRange(settings.AutoPlayDelay, 0f, 30f);
        // Before the script is loaded the count may follow the file up to 1,000,001; after Play
        // has loaded its three lines it may be 3 at most.
        Assert.InRange(bed.State.GlobalState.ReadLineCount("Start"), 0, 1_000_001);
        bed.Play("Start");
        Assert.InRange(bed.State.GlobalState.ReadLineCount("Start"), 0, 3);
        AssertNoCrash(bed);
    }

    private static void AssertNoCrash(StoryTestBed bed)
    {
        // .NET starts each stack trace line with "   at ", so this finds logged exceptions and
        // lets plain error reports through.
        var crash = bed.Log.Errors.FirstOrDefault(e => e.Contains("\n   at ", StringComparison.Ordinal));
        Assert.True(crash is null, crash);
    }

    /// <summary>
    /// Inputs can run to megabytes, so a text of 1000 characters is shown as its first 400 followed
    /// by "… (1000 chars)".
    /// </summary>
    private static string Head(string text) => text.Length <= 400 ? text : text[..400] + $"… ({text.Length} chars)";
}
