using Velmarsh.Story.Runtime;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.BuiltinCommands;

/// <summary>
/// ScriptPlayerTests is in the same collection, and xUnit does not run classes of one collection in
/// parallel.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public sealed class PresentationCommandTests
{
    [Fact]
    public void Background_and_characters_follow_the_script_and_fades_take_their_time()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲",
            "@back 雨夜街道 fade:1",
            "@char 林警官.严肃 pos:0.3,0.1",
            "@char 小张",
            "@char 林警官.微笑",
            "@moveChar 小张 pos:0.7 time:0.5",
            "@hideChar 林警官 fade:0.25",
            "@wait i",
            "@hideAll",
            "@back none");
        var start = bed.Now;
        bed.Play("甲");
        Assert.Equal("雨夜街道", bed.Stage.Background);
        Assert.Empty(bed.Stage.Characters); // the fade is still running
        Assert.True(bed.RunUntil(() => bed.Player.WaitingForInput));
        // The waits add up one after another: 1 s for the background, 0.5 s for the move and 0.25
        // s for the hide give 1.75 s. The upper bound leaves room for whole frames.
        Assert.InRange(bed.Now - start, 1.74, 1.82);
        var xiao = Assert.Single(bed.Stage.Characters);
        // "pos:0.7" has one number, so it moves x and leaves y at 0. The pose is null because 小张
        // was named without one.
        Assert.Equal(new CharacterState("小张", null, 0.7f, 0f), xiao);

        bed.Player.Stop();
        // 小张 was still on stage at the last check, so the stage is emptied for Assert.Single below
        // to count 林警官 alone.
        bed.Stage.Restore(null, Array.Empty<CharacterState>());
        bed.Script("乙", "@char 林警官.严肃 pos:0.3,0.1", "@char 林警官.微笑", "@wait i");
        bed.Play("乙");
        Assert.Equal(new CharacterState("林警官", "微笑", 0.3f, 0.1f), Assert.Single(bed.Stage.Characters)); // pose changes, position stays
        bed.Player.Stop();

        bed.Play("甲", 7);
        Assert.Empty(bed.Stage.Characters);
        Assert.Null(bed.Stage.Background);
    }

    [Fact]
    public void A_bad_position_or_a_missing_character_is_logged()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@char 林警官 pos:1,2,3", "@moveChar 没人 pos:0.5", "@hideChar 没人", "完。");
        bed.Play("甲");
        // Reaching the text shows that the three failing commands did not stop playback.
        Assert.Equal("完。", bed.Printer.Text);
        Assert.Empty(bed.Stage.Characters);
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:1: @char"));
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:2: @moveChar"));
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:3: @hideChar"));
    }

    [Fact]
    public void Print_starts_or_continues_a_message_and_printer_and_UIs_are_shown_and_hidden()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲",
            "@showUI ExploreUI03 fade:0.5",
            "@print \"你来了。\" author:林警官",
            "@print \"坐吧。\" append:true waitInput:false",
            "@hidePrinter",
            "@hideUI ExploreUI03",
            "@wait i",
            "@showPrinter");
        bed.Play("甲");
        Assert.True(bed.UI.IsVisible("ExploreUI03"));
        Assert.True(bed.RunUntil(() => bed.Printer.Text == "你来了。"));
        Assert.Equal("林警官", bed.Printer.Author);
        Assert.True(bed.Player.WaitingForInput);
        bed.Continue();
        Assert.True(bed.Player.WaitingForInput);
        Assert.Equal("你来了。坐吧。", bed.Printer.Text);
        Assert.False(bed.Printer.IsVisible);
        Assert.False(bed.UI.IsVisible("ExploreUI03"));
        // The appended text joins the first message in the backlog instead of adding a second one.
        Assert.Equal("你来了。坐吧。", Assert.Single(bed.Backlog.Messages).Text);
        bed.Continue();
        Assert.True(bed.Printer.IsVisible);
    }

    [Fact]
    public void Music_and_effects_commands_drive_the_story_audio()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲",
            "@bgm 雨夜 volume:0.5",
            "@sfx 敲门",
            "@bgm 风声 group:环境 loop:false",
            "@wait i",
            "@bgm 追逐",
            "@stopSfx",
            "@wait i",
            "@stopBgm 风声",
            "@wait i",
            "@stopBgm fade:1");
        bed.Play("甲");
        Assert.Equal(new[] { "雨夜", "风声" }, bed.AudioManager.Music.Select(t => t.Resource));
        Assert.Equal(0.5f, bed.AudioManager.Music[0].Volume);
        Assert.Equal("敲门", Assert.Single(bed.AudioManager.Effects).Resource);
        bed.Continue();
        // 追逐 names no group, like 雨夜, and takes its place; 风声 survives because it plays in 环境.
        Assert.Equal(new[] { "风声", "追逐" }, bed.AudioManager.Music.Select(t => t.Resource)); // same group replaced
        Assert.Empty(bed.AudioManager.Effects);
        bed.Continue();
        Assert.Equal("追逐", Assert.Single(bed.AudioManager.Music).Resource);
        bed.Continue();
        // A fading track stays listed until its fade ends, here after 1 s, which the 1.1 s below
        // covers.
        Assert.True(bed.AudioManager.Music[0].IsStopping);
        bed.Advance(1.1f);
        Assert.Empty(bed.AudioManager.Music);
        Assert.Empty(bed.Audio.Playing);
    }
}
