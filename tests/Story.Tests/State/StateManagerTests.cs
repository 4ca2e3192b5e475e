/*
 * Checks saving, loading, resetting and settings of the story state against real files in a saves
 * folder. A test builds a StoryTestBed, usually adds a script and plays it up to its first wait,
 * then calls bed.State and compares variables, stage, printer, music and backlog with what the
 * script should have left. Asynchronous calls go through bed.Await, which runs them to their end
 * before the asserts. Tests about a restart open a second bed on the same folder after the first
 * is disposed, so whatever the second one knows has come from disk.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.State;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these never overlap
/// with the other story tests that carry the same collection name.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public sealed class StateManagerTests
{
    private static readonly string[] Chapter =
    {
        "@back 警局",                         // 0
        "@char 林警官.严肃 pos:0.3,0",          // 1
        "@bgm 雨夜 volume:0.6",                // 2
        "@showUI UiBattlePanel",              // 3
        "@set 线索 = 1; G_勇气 = 5",            // 4
        "林警官: 坐。",                         // 5
        "他看着你[i]不说话。",                   // 6
        "@set 线索 += 1",                      // 7
        "第三句。",                             // 8
    };

    [Fact]
    public void Slot_ids_come_from_the_configuration()
    {
        using var bed = new StoryTestBed();
        var configuration = bed.State.Configuration;
        Assert.Equal("quick1", configuration.GetQuickSaveSlotId(1));
        Assert.Equal(new[] { "quick1", "quick2", "quick3" }, configuration.QuickSaveSlotIds);
        Assert.Equal("save6", configuration.SaveSlotIds[^1]);
        // The lookup gives a number counted from 1, with 0 meaning "not a quick slot". It matches
        // whole ids: quick02 is refused although its digits read as 2, and quick4 lies past the
        // three configured slots.
        Assert.Equal(2, configuration.QuickSaveNumberOf("quick2"));
        Assert.Equal(0, configuration.QuickSaveNumberOf("quick02"));
        Assert.Equal(0, configuration.QuickSaveNumberOf("quick4"));
    }

    [Fact]
    public void Quick_saves_rotate_so_number_one_is_the_newest()
    {
        using var bed = new StoryTestBed();
        // Four saves go into three slots, each marked by its own n. The fourth pushes n=1 out,
        // which leaves 4, 3 and 2 from quick1 to quick3.
        for (var n = 1; n <= 4; n++)
        {
            bed.Variables.SetVariableValue("n", n.ToString());
            Assert.True(bed.Await(bed.State.QuickSaveAsync()));
        }
        // Gives null for an empty slot, while Single throws if the save holds n twice or not at
        // all.
        string? Saved(string slot) => bed.State.SlotManager.Load(slot)?.Variables.Single(v => v.Name == "n").Value;
        Assert.Equal("4", Saved("quick1"));
        Assert.Equal("3", Saved("quick2"));
        Assert.Equal("2", Saved("quick3"));
        Assert.False(File.Exists(bed.State.SlotManager.JsonPath("quick4")));
        Assert.Equal(new[] { "quick1", "quick2", "quick3" }, bed.State.SlotManager.ListSlots().Select(s => s.Id));
        // Pending files exist only while a save is under way; a finished rotation leaves none.
        Assert.Empty(Directory.GetFiles(bed.SavesFolder, "*.pending"));
    }

    [Fact]
    public void Slots_exist_list_with_metadata_and_delete()
    {
        using var bed = new StoryTestBed(c => c with { ThumbnailProvider = new FixedThumbnail() });
        bed.Script("章", Chapter);
        bed.Play("章");
        Assert.False(bed.State.SlotManager.SlotExists("save2"));
        Assert.True(bed.Await(bed.State.SaveGameAsync("save2")));
        Assert.True(bed.Await(bed.State.QuickSaveAsync()));
        Assert.True(bed.State.SlotManager.SlotExists("save2"));

        var slots = bed.State.SlotManager.ListSlots();
        // quick1 is listed ahead of save2 although save2 was written first, so the entry examined
        // below is slots[1].
        Assert.Equal(new[] { "quick1", "save2" }, slots.Select(s => s.Id));
        var info = slots[1];
        Assert.Equal("章", info.ScriptName);
        Assert.Equal(6, info.LineIndex); // where it goes on: after the wait of line 5
        Assert.Equal("林警官", info.Author);
        Assert.Equal("坐。", info.Text);
        Assert.InRange((DateTime.UtcNow - info.SavedAt).TotalMinutes, -1, 1);
        Assert.Equal(FixedThumbnail.Png, File.ReadAllBytes(info.ThumbnailPath!));

        Assert.True(bed.State.DeleteSlot("save2"));
        Assert.False(bed.State.SlotManager.SlotExists("save2"));
        Assert.False(File.Exists(bed.State.SlotManager.PngPath("save2")));
        // A second delete finds nothing and answers false instead of throwing.
        Assert.False(bed.State.DeleteSlot("save2"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("save.1")]
    public void Slot_ids_that_are_not_plain_names_are_refused(string slotId)
    {
        // A refused id gives false from save, exists and load alike, with no exception. The last
        // assert matters for "../escape", which would put its file beside the saves folder if the
        // id were joined to the path unchecked.
        using var bed = new StoryTestBed();
        Assert.False(bed.Await(bed.State.SaveGameAsync(slotId)));
        Assert.False(bed.State.SlotManager.SlotExists(slotId));
        Assert.False(bed.Await(bed.State.LoadGameAsync(slotId)));
        Assert.False(File.Exists(Path.Combine(bed.SavesFolder, "..", "escape.json")));
    }

    [Fact]
    public void Loading_restores_the_spot_variables_stage_printer_UIs_music_and_backlog()
    {
        using var bed = new StoryTestBed();
        bed.Script("章", Chapter);
        bed.Play("章");
        bed.Continue(); // waits at [i] of line 6
        Assert.Equal("他看着你", bed.Printer.Text);
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));

        // the story moves on and changes everything
        bed.Continue();
        bed.Continue();
        // Stage, music and UIs are given values the chapter never sets, so the asserts after the
        // load can pass only if each part was really put back.
        bed.Stage.Restore("别处", Array.Empty<CharacterState>());
        bed.Await(bed.AudioManager.PlayMusicAsync("追逐"));
        bed.UI.RestoreStoryUIs(new[] { "ExploreUI03" });
        Assert.Equal("2", bed.Var("线索"));

        Assert.True(bed.Await(bed.State.LoadGameAsync("save1")));
        Assert.Equal("1", bed.Var("线索"));
        Assert.Equal("警局", bed.Stage.Background);
        Assert.Equal(new CharacterState("林警官", "严肃", 0.3f, 0f), Assert.Single(bed.Stage.Characters));
        Assert.Equal("他看着你", bed.Printer.Text);
        Assert.Null(bed.Printer.Author);
        // Restored text stands there complete; it is not typed out again.
        Assert.False(bed.Printer.IsRevealing);
        Assert.True(bed.Printer.IsVisible);
        Assert.Equal(new[] { "UiBattlePanel" }, bed.UI.VisibleStoryUIs);
        var music = Assert.Single(bed.AudioManager.Music);
        Assert.Equal(("雨夜", 0.6f), (music.Resource, music.Volume));
        Assert.Equal(new[] { "坐。", "他看着你" }, bed.Backlog.Messages.Select(m => m.Text));
        Assert.True(bed.Player.Playing);
        Assert.True(bed.Player.WaitingForInput);

        // the rest of the line follows the restored text, printed once
        bed.Continue();
        Assert.Equal("他看着你不说话。", bed.Printer.Text);
        Assert.Equal(new PlaybackSpot("章", 6, 2), bed.Player.PlaybackSpot);
        bed.Continue();
        Assert.Equal("第三句。", bed.Printer.Text);
        Assert.Equal("2", bed.Var("线索"));
    }

    [Fact]
    public void A_save_taken_at_the_end_of_a_text_line_goes_on_with_the_next_line()
    {
        using var bed = new StoryTestBed();
        bed.Script("章", Chapter);
        bed.Play("章");
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1"))); // waiting after "坐。"
        bed.Player.Stop();
        Assert.True(bed.Await(bed.State.LoadGameAsync("save1")));
        Assert.Equal("坐。", bed.Printer.Text);
        Assert.Equal("林警官", bed.Printer.Author);
        // Restoring the printer must not log the line again: one message now, two once the next
        // line is printed.
        Assert.Single(bed.Backlog.Messages);
        bed.Continue();
        Assert.Equal("他看着你", bed.Printer.Text);
        Assert.Equal(2, bed.Backlog.Messages.Count);
    }

    [Fact]
    public void A_save_taken_during_choices_offers_them_again()
    {
        using var bed = new StoryTestBed();
        bed.Script("选", "问题。", "@choice \"一\" set:\"选 = 1\"", "@choice \"二\" set:\"选 = 2\"", "完。");
        bed.Play("选");
        bed.Continue();
        Assert.True(bed.Player.WaitingForChoice);
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        // The first option is taken before loading, which sets 选 to 1. Ending with 2 shows that
        // the load brought back a choice that can still be answered differently.
        bed.Choices.Choose(0);
        bed.Step(2);
        Assert.True(bed.Await(bed.State.LoadGameAsync("save1")));
        Assert.Equal(new[] { "一", "二" }, bed.Choices.Options.Select(o => o.Text));
        bed.Choices.Choose(1);
        bed.Step(2);
        Assert.Equal("2", bed.Var("选"));
        Assert.Equal("完。", bed.Printer.Text);
    }

    [Fact]
    public void Gosub_return_spots_are_saved()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@gosub .子", "回来了。", "@stop", "# 子", "子程序。", "@return");
        bed.Play("甲");
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        // Stopping and resetting the player before the load means the way back has to come from
        // the save file.
        bed.Player.Stop();
        bed.Player.Reset();
        Assert.True(bed.Await(bed.State.LoadGameAsync("save1")));
        bed.Continue();
        Assert.Equal("回来了。", bed.Printer.Text);
    }

    [Fact]
    public void Globals_and_read_lines_survive_loads_resets_and_restarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmarsh-story-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var bed = new StoryTestBed(savesFolder: folder))
            {
                bed.Script("章", Chapter);
                bed.Play("章");
                Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
                // Both variables change after the save. The load takes 线索 back from 7 to 1 but
                // leaves G_勇气 at 9, because names starting with G_ are kept in the global state
                // and not in the slot.
                bed.Variables.SetVariableValue("G_勇气", "9");
                bed.Variables.SetVariableValue("线索", "7");
                Assert.True(bed.Await(bed.State.LoadGameAsync("save1")));
                Assert.Equal("9", bed.Var("G_勇气")); // not taken back by the load
                Assert.Equal("1", bed.Var("线索"));

                bed.Await(bed.State.ResetStateAsync());
                Assert.Equal("9", bed.Var("G_勇气"));
                Assert.Null(bed.Var("线索"));
                Assert.True(bed.State.GlobalState.IsRead("章", 4));
            }
            using (var again = new StoryTestBed(savesFolder: folder))
            {
                Assert.Equal("9", again.Var("G_勇气"));
                Assert.True(again.State.GlobalState.IsRead("章", 0));
                Assert.True(again.State.GlobalState.IsRead("章", 4));
                Assert.False(again.State.GlobalState.IsRead("章", 5)); // still waiting on it when saved
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Reset_clears_the_story_then_runs_the_follow_ups_in_order()
    {
        using var bed = new StoryTestBed(c => c with { StartScriptName = "Start" });
        bed.Script("章", Chapter);
        bed.Script("Start", "新的开始。");
        bed.Play("章");
        var order = new List<string>();
        // The task is deliberately not awaited yet. The first follow-up is held by its half-second
        // delay, so the asserts up to the Await see the story already cleared and nothing new
        // started.
        var reset = bed.State.ResetStateAsync(
            async () => { order.Add("first start"); await Velmarsh.Engine.Timing.EngineTasks.Delay(0.5f); order.Add("first end"); },
            () => { order.Add("second"); return Task.CompletedTask; },
            async () =>
            {
                order.Add("play");
                await bed.Player.PreloadAndPlayAsync(bed.ScriptManager.StartScriptName, 0, 0, null);
            });
        Assert.False(bed.Player.Playing);
        Assert.Null(bed.Stage.Background);
        Assert.Empty(bed.Stage.Characters);
        Assert.Empty(bed.AudioManager.Music);
        Assert.Empty(bed.UI.VisibleStoryUIs);
        Assert.Equal("", bed.Printer.Text);
        Assert.Null(bed.Var("线索"));
        Assert.Equal("5", bed.Var("G_勇气"));

        bed.Await(reset);
        // "second" comes after "first end", not between the two, so each follow-up is awaited
        // before the next one starts.
        Assert.Equal(new[] { "first start", "first end", "second", "play" }, order);
        Assert.Equal("Start", bed.Player.PlayedScript!.Name);
        Assert.Equal("新的开始。", bed.Printer.Text);
    }

    [Fact]
    public void A_damaged_save_is_set_aside_logged_and_reported_as_missing()
    {
        using var bed = new StoryTestBed();
        bed.Script("章", Chapter);
        Directory.CreateDirectory(bed.SavesFolder);
        // The JSON breaks off in the middle, as in a file that was only partly written.
        File.WriteAllText(bed.State.SlotManager.JsonPath("save1"), "{\"Version\":1,\"Playback\":");
        bed.Play("章");

        Assert.False(bed.State.SlotManager.SlotExists("save1"));
        Assert.Contains(bed.Log.Errors, e => e.Contains("'save1' is damaged"));
        Assert.False(File.Exists(bed.State.SlotManager.JsonPath("save1")));
        // The damaged file is kept under a new name. That name also ends in .json, yet ListSlots
        // must not offer it as a slot.
        Assert.Single(Directory.GetFiles(bed.SavesFolder, "save1.corrupt-*.json"));
        Assert.Empty(bed.State.SlotManager.ListSlots());

        Assert.False(bed.Await(bed.State.LoadGameAsync("save1")));
        Assert.Equal("坐。", bed.Printer.Text); // the running story is untouched
        Assert.True(bed.Player.Playing);
    }

    /// <summary>
    /// These texts are all well-formed JSON, so parsing alone does not reject them. They fail on
    /// content: null, an array, version 0, no playback, or fields of the settings with no version.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Version\":0}")]
    [InlineData("{\"Version\":1,\"Playback\":null}")]
    [InlineData("{\"MusicVolume\":1}")]
    public void Files_that_hold_no_save_are_damaged_saves(string text)
    {
        using var bed = new StoryTestBed();
        Directory.CreateDirectory(bed.SavesFolder);
        File.WriteAllText(bed.State.SlotManager.JsonPath("save3"), text);
        Assert.False(bed.State.SlotManager.SlotExists("save3"));
        Assert.Single(Directory.GetFiles(bed.SavesFolder, "save3.corrupt-*.json"));
    }

    [Fact]
    public void A_save_from_a_newer_version_is_left_alone()
    {
        using var bed = new StoryTestBed();
        Directory.CreateDirectory(bed.SavesFolder);
        var path = bed.State.SlotManager.JsonPath("save1");
        // One version above the current one is enough. The slot counts as missing, but unlike a
        // damaged save the file keeps its name, so a newer program can still read it.
        File.WriteAllText(path, PlainJson.ToJson(new GameStateData { Version = GameStateData.CurrentVersion + 1 }));
        Assert.False(bed.State.SlotManager.SlotExists("save1"));
        Assert.True(File.Exists(path));
        Assert.Contains(bed.Log.Errors, e => e.Contains("newer version"));
    }

    [Fact]
    public void Loading_a_save_whose_script_is_gone_changes_nothing()
    {
        using var bed = new StoryTestBed();
        bed.Script("章", Chapter);
        bed.Play("章");
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        bed.Scripts.Add("章", ""); // still there for the cache; remove it from the cache and the source
        bed.ScriptManager.ClearCache();
        var source = new Velmarsh.Story.Playback.MemoryScriptSource();
        // The new source is empty and the cache was cleared, so the saved script cannot be found
        // anywhere.
        bed.ScriptManager.Source = source;
        bed.Variables.SetVariableValue("线索", "8");
        Assert.False(bed.Await(bed.State.LoadGameAsync("save1")));
        // The save holds 1 for 线索. Finding 8 shows that the load gave up before it touched any
        // variable.
        Assert.Equal("8", bed.Var("线索"));
    }

    [Fact]
    public void The_save_file_is_versioned_plain_data()
    {
        using var bed = new StoryTestBed();
        bed.Script("章", Chapter);
        bed.Play("章");
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        var json = File.ReadAllText(bed.State.SlotManager.JsonPath("save1"));
        // Version has to stay the first property and SavedAt the second, since the start of the
        // file is compared as text.
        Assert.StartsWith("{\"Version\":1,\"SavedAt\":", json);
        Assert.Contains("\"林警官\"", json); // Chinese stays readable
        Assert.DoesNotContain("$type", json);
        Assert.DoesNotContain("G_勇气", json); // globals live in the global state
    }

    [Fact]
    public void Settings_are_kept_brought_into_range_and_applied_to_the_music()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmarsh-story-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var bed = new StoryTestBed(savesFolder: folder))
            {
                bed.Await(bed.AudioManager.PlayMusicAsync("雨夜", 0.5f));
                var changed = 0;
                bed.State.SettingsChanged += _ => changed++;
                bed.State.ChangeSettings(s => { s.MusicVolume = 0.5f; s.AutoPlayDelay = 99f; s.SkipUnread = true; });
                // Three settings change in one call, and the event is raised once for the whole
                // call.
                Assert.Equal(1, changed);
                // 99 is above the upper limit and is brought down to 30.
                Assert.Equal(30f, bed.State.Settings.AutoPlayDelay);
                // The track's own volume times the music setting: 0.5 * 0.5 = 0.25.
                Assert.Equal(0.25f, bed.Audio.Playing.Single().HeardVolume, 3);
            }
            using (var again = new StoryTestBed(savesFolder: folder))
            {
                Assert.Equal(0.5f, again.State.Settings.MusicVolume);
                // Nothing in this bed has set the volume, so the stored setting was applied to the
                // music group while the bed started.
                Assert.Equal(0.5f, Velmarsh.Engine.Audio.AudioSystem.Of(again.Host.World).GetGroupVolume(Velmarsh.Engine.Audio.AudioGroup.Music));
                Assert.True(again.State.Settings.SkipUnread);
            }
            File.WriteAllText(Path.Combine(folder, "story.settings.json"), "{\"MusicVolume\":");
            using (var damaged = new StoryTestBed(savesFolder: folder))
            {
                // Unreadable settings fall back to the default of 1 rather than the 0.5 stored
                // before, and the error is logged.
                Assert.Equal(1f, damaged.State.Settings.MusicVolume);
                Assert.Contains(damaged.Log.Errors, e => e.Contains("settings is damaged"));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private sealed class FixedThumbnail : IThumbnailProvider
    {
        /// <summary>
        /// Fixed bytes let a test compare the thumbnail file with them exactly.
        /// </summary>
        public static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 };
        public byte[]? CaptureThumbnailPng() => Png;
    }
}
