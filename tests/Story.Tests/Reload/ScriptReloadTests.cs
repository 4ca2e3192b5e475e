/*
 * Exercises StoryReloader.ReloadScript against a running story. A test plays a script to a known
 * line, stores a new text under the same name, reloads, and then checks the report, the text on
 * the printer and what the next Continue shows. PlaybackSpot lines count from zero, with labels
 * and commands included, while the positions in error messages count from one.
 */
using Velmarsh.Story.Reload;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.Reload;

/// <summary>A script saved again while it plays.</summary>
[Collection(StoryEngineCollection.Name)]
public sealed class ScriptReloadTests
{
    private const string Name = "雨夜";

    /// <summary>
    /// Puts the new text in the bed's script source under the given name; the tests then call
    /// ReloadScript to bring it into the running story.
    /// </summary>
    private static void Save(StoryTestBed bed, string name, params string[] lines) => bed.Scripts.Add(name, string.Join("\n", lines));

    [Fact]
    public void A_changed_script_plays_on_from_the_same_line_in_its_new_form()
    {
        using var bed = new StoryTestBed();
        bed.Script(Name, "# 开场", "@back 雨夜街道", "第一句。", "第二句。", "第三句。");
        bed.Play(Name);
        // Play stops at the first sentence, so one Continue puts the player on the second, which
        // the new version edits.
        bed.Continue();
        Assert.Equal("第二句。", bed.Printer.Text);

        Save(bed, Name, "# 开场", "@back 雨夜街道", "第一句。", "第二句，写得更好。", "新加的一句。", "第三句。");
        var report = StoryReloader.ReloadScript(Name);

        Assert.True(report.Succeeded);
        Assert.Equal(new PlaybackSpot(Name, 3, 0), report.ResumedAt);
        Assert.Equal("第二句，写得更好。", bed.Printer.Text);
        Assert.True(bed.Player.WaitingForInput);
        // The manager and the player must hold the same new instance; otherwise later lookups and
        // playback would work on different versions.
        Assert.Same(bed.ScriptManager.GetLoadedScript(Name), bed.Player.PlayedScript);
        Assert.Equal("雨夜街道", bed.Stage.Background); // the live state stays: nothing above the line is played again
        bed.Continue();
        Assert.Equal("新加的一句。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("第三句。", bed.Printer.Text);
        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void Right_after_a_load_the_line_on_screen_is_the_one_played_again()
    {
        using var bed = new StoryTestBed();
        bed.Script(Name, "第一句。", "第二句。", "第三句。");
        bed.Play(Name);
        bed.Continue();
        bed.Await(bed.State.RestoreStateAsync(bed.State.CaptureState()));
        Assert.Equal("第二句。", bed.Printer.Text);

        Save(bed, Name, "第一句。", "第二句，改过。", "第三句。");
        Assert.Equal(new PlaybackSpot(Name, 1, 0), StoryReloader.ReloadScript(Name).ResumedAt);
        Assert.Equal("第二句，改过。", bed.Printer.Text);
    }

    [Fact]
    public void When_the_line_is_removed_the_story_goes_on_at_the_nearest_one()
    {
        using var bed = new StoryTestBed();
        bed.Script(Name, "# 开场", "第一句。", "第二句。", "# 码头", "码头。");
        bed.Play(Name);
        bed.Continue();
        Assert.Equal("第二句。", bed.Printer.Text);

        Save(bed, Name, "# 开场", "第一句。", "# 码头", "码头。");
        var report = StoryReloader.ReloadScript(Name);

        // the line before, inside its own scene, rather than on into the next one
        Assert.Equal(new PlaybackSpot(Name, 1, 0), report.ResumedAt);
        Assert.Equal("第一句。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("码头。", bed.Printer.Text);
    }

    [Fact]
    public void A_version_with_a_parse_error_is_refused_and_the_old_one_plays_on()
    {
        using var bed = new StoryTestBed();
        bed.Script(Name, "第一句。", "第二句。", "第三句。");
        bed.Play(Name);
        bed.Continue();
        var playing = bed.Player.PlayedScript;

        Save(bed, Name, "第一句。", "第二句改了。", "@nosuchcommand 1", "第三句改了。");
        var report = StoryReloader.ReloadScript(Name);

        Assert.False(report.Succeeded);
        // The bad command is on the third line, and column 2 is the first character after the @,
        // which gives 3:2.
        Assert.StartsWith($"{Name}.txt:3:2: ", Assert.Single(report.Errors));
        Assert.Contains("nosuchcommand", report.Errors[0]);
        Assert.Null(report.ResumedAt);
        // A refused version must replace nothing: both the player and the manager keep the very
        // instance that was playing before the reload.
        Assert.Same(playing, bed.Player.PlayedScript);
        Assert.Same(playing, bed.ScriptManager.GetLoadedScript(Name));
        Assert.Equal("第二句。", bed.Printer.Text);
        Assert.True(bed.Player.WaitingForInput);
        // The saved version changed this sentence too, so seeing the old wording proves that the
        // old script is still the one being played.
        bed.Continue();
        Assert.Equal("第三句。", bed.Printer.Text);
    }

    [Fact]
    public void Choices_waiting_to_be_picked_are_offered_again_from_the_new_version()
    {
        using var bed = new StoryTestBed();
        bed.Script(Name, "门开着。", "@choice \"进去\" goto:.屋里", "@choice \"离开\"", "你走了。", "# 屋里", "屋里很暗。");
        bed.Play(Name);
        bed.Continue();
        Assert.Equal(new[] { "进去", "离开" }, bed.Choices.Options.Select(o => o.Text));

        Save(bed, Name, "门开着。", "@choice \"推门进去\" goto:.屋里", "@choice \"离开\"", "@choice \"敲门\" goto:.屋里", "你走了。", "# 屋里", "屋里很暗。");
        var report = StoryReloader.ReloadScript(Name);

        Assert.Equal(new PlaybackSpot(Name, 1, 0), report.ResumedAt);
        Assert.Equal(new[] { "推门进去", "离开", "敲门" }, bed.Choices.Options.Select(o => o.Text));
        Assert.True(bed.RunUntil(() => bed.Player.WaitingForChoice));
        // Choose counts from zero, so 2 picks 敲门, an option found only in the new version, and its
        // goto must reach the new 屋里 section.
        Assert.True(bed.Choices.Choose(2));
        Assert.True(bed.RunUntil(() => bed.Printer.Text == "屋里很暗。"));
    }

    [Fact]
    public void A_gosub_return_spot_into_a_changed_script_moves_with_its_line()
    {
        using var bed = new StoryTestBed();
        bed.Script("主线", "开头。", "@gosub 支线", "回来了。");
        bed.Script("支线", "支线里。", "@return");
        bed.Play("主线");
        bed.Continue();
        Assert.Equal("支线里。", bed.Printer.Text);

        Save(bed, "主线", "新的开头。", "又一句。", "开头。", "@gosub 支线", "回来了。");
        var report = StoryReloader.ReloadScript("主线");

        Assert.True(report.Succeeded);
        Assert.Null(report.ResumedAt); // 主线 itself is not playing
        Assert.Equal("支线里。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("回来了。", bed.Printer.Text);
        Assert.Equal(new PlaybackSpot("主线", 4, 0), bed.Player.PlaybackSpot);
    }

    [Fact]
    public void A_script_whose_file_is_gone_stays_loaded_and_nothing_is_reported_against_it()
    {
        using var bed = new StoryTestBed();
        bed.Script(Name, "第一句。");
        bed.Play(Name);
        // No script was stored under this name. The report says so through Missing and leaves
        // Errors empty, so a vanished file can be told apart from a broken one.
        var report = StoryReloader.ReloadScript("不存在");
        Assert.True(report.Missing);
        Assert.Empty(report.Errors);
        Assert.Equal("第一句。", bed.Printer.Text);
    }
}
