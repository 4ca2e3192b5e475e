/*
 * Runs small scripts through the story player to test the commands that steer playback: jumps,
 * calls, conditions, variables, waits, stops and choices. A test registers scripts line by line
 * with bed.Script, starts one with Play, and moves on with Continue at a text line or Choose and
 * Step at a choice. It then reads the printer, background, variables or player state. Script
 * mistakes are expected in bed.Log.Errors with script name and line, while playback goes on.
 */
using Velmarsh.Story.Scripts;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.BuiltinCommands;

/// <summary>
/// Shares the collection with the audio tests, so the two classes never run at the same time.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public sealed class FlowCommandTests
{
    [Fact]
    public void Goto_jumps_within_a_script_and_into_another()
    {
        using var bed = new StoryTestBed();
        // The lines reading "不该出现。" sit where a jump must pass over them; if one is printed, the
        // text checks fail.
        bed.Script("第一章", "@goto .后面", "不该出现。", "# 后面", "第一章后面。", "@goto 第二章.开始");
        bed.Script("第二章", "; 开头", "不该出现。", "# 开始", "第二章开始。", "@goto 第一章");
        bed.Play("第一章");
        Assert.Equal("第一章后面。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("第二章开始。", bed.Printer.Text);
        Assert.Equal("第二章", bed.Player.PlayedScript!.Name);
        bed.Continue();
        Assert.Equal("第一章后面。", bed.Printer.Text); // "Script" alone starts at its first line, which jumps again
        // The line in a spot counts from 0: the jump, the skipped text and the label are 0 to 2,
        // so the printed text is 3. Line numbers in logged errors count from 1.
        Assert.Equal(new PlaybackSpot("第一章", 3, 0), bed.Player.PlaybackSpot);
    }

    /// <summary>
    /// Covers a missing label, a missing script and a target with no name at all.
    /// </summary>
    [Theory]
    [InlineData("@goto .没有", "no label '没有'")]
    [InlineData("@goto 没有的脚本.开始", "not available")]
    [InlineData("@goto .", "is not a jump target")]
    public void A_bad_jump_is_logged_at_its_line_and_playback_goes_on(string line, string message)
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "; 0", line, "接着。");
        bed.Play("甲");
        Assert.Equal("接着。", bed.Printer.Text);
        // The bad jump is the second line of the script, hence 2 in the prefix.
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:2: ") && e.Contains(message));
    }

    [Fact]
    public void Gosub_returns_after_the_call_even_when_nested_and_across_scripts()
    {
        using var bed = new StoryTestBed();
        // The inner call sits inside the outer one and goes to another script, so each return has
        // to restore both script and line.
        bed.Script("主", "@gosub .回忆", "回来了。", "@stop", "# 回忆", "回忆中。", "@gosub 外.插曲", "回忆结束。", "@return");
        bed.Script("外", "# 插曲", "插曲。", "@return");
        bed.Play("主");
        Assert.Equal("回忆中。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("插曲。", bed.Printer.Text);
        // One entry for the call in the main script and one for the call into the other script.
        Assert.Equal(2, bed.Player.GosubStack.Count);
        bed.Continue();
        Assert.Equal("回忆结束。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("回来了。", bed.Printer.Text);
        Assert.Empty(bed.Player.GosubStack);
        bed.Continue();
        Assert.False(bed.Player.Playing);
    }

    [Fact]
    public void Return_without_gosub_is_an_error_and_playback_goes_on()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@return", "继续。");
        bed.Play("甲");
        Assert.Equal("继续。", bed.Printer.Text);
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:1: @return"));
    }

    [Theory]
    [InlineData(5, "大")]
    [InlineData(2, "中")]
    [InlineData(0, "小")]
    public void If_elseif_else_picks_one_branch(int value, string expected)
    {
        using var bed = new StoryTestBed();
        bed.Script("甲",
            $"@set x = {value}",
            "@if x > 3",
            "大",
            "@elseif x > 1",
            "中",
            "@else",
            "小",
            "@endif",
            "完");
        bed.Play("甲");
        Assert.Equal(expected, bed.Printer.Text);
        bed.Continue();
        Assert.Equal("完", bed.Printer.Text);
    }

    [Theory]
    [InlineData(true, true, "甲乙")]
    [InlineData(true, false, "甲")]
    [InlineData(false, true, "无")]
    public void Nested_blocks_skip_their_inner_branches(bool a, bool b, string expected)
    {
        using var bed = new StoryTestBed();
        bed.Script("甲",
            $"@set a = {(a ? "true" : "false")}; b = {(b ? "true" : "false")}; s = \"\"",
            "@if a",
            "@if b",
            "@set s = \"甲乙\"",
            "@else",
            "@set s = \"甲\"",
            "@endif",
            "@else",
            "@if b",
            "@set s = \"无\"",
            "@endif",
            "@endif",
            "{s}");
        bed.Play("甲");
        Assert.Equal(expected, bed.Printer.Text);
        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void An_if_whose_condition_fails_counts_as_false_and_a_block_without_endif_is_reported()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@if 未定义 > 1", "不该出现。", "@endif", "@if true", "对。", "@else", "错。");
        bed.Play("甲");
        Assert.Equal("对。", bed.Printer.Text);
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:1: @if") && e.Contains("counts as false"));
        bed.Continue();
        Assert.False(bed.Player.Playing); // @else without @endif: the rest is skipped
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:6: @else") && e.Contains("no @endif"));
    }

    [Fact]
    public void Set_evaluates_arithmetic_comparisons_and_strings_all_or_nothing()
    {
        using var bed = new StoryTestBed();
        // Assignments run from left to right and see earlier results: 2 plus 3 makes 5, so the
        // comparison with 5 holds.
        bed.Script("甲",
            "@set 勇气 = 2; 勇气 += 3; 名字 = \"林\" + \"警官\"; 够 = 勇气 >= 5 and not false",
            "@set 勇气 = 100; 坏 = 未定义 + 1",
            "完");
        bed.Play("甲");
        Assert.Equal("5", bed.Var("勇气"));
        Assert.Equal("林警官", bed.Var("名字"));
        Assert.Equal("true", bed.Var("够"));
        Assert.Null(bed.Var("坏"));
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:2: @set"));
    }

    [Fact]
    public void Wait_takes_seconds_of_engine_time_or_waits_for_input()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@wait 1.5", "@back 终点", "@wait i", "@back 更远");
        var start = bed.Now;
        bed.Play("甲");
        Assert.True(bed.RunUntil(() => bed.Stage.Background == "终点"));
        // The limits around 1.5 seconds leave room for rounding below and a few frames above.
        Assert.InRange(bed.Now - start, 1.49, 1.56);
        // Two more seconds change nothing, because the second wait ends on input and not on time.
        bed.Advance(2f);
        Assert.Equal("终点", bed.Stage.Background);
        bed.Continue();
        Assert.Equal("更远", bed.Stage.Background);
    }

    [Fact]
    public void Stop_ends_playback()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@back 一", "@stop", "@back 二");
        bed.Play("甲");
        Assert.False(bed.Player.Playing);
        Assert.Equal("一", bed.Stage.Background);
    }

    [Fact]
    public void Choices_wait_for_a_pick_then_set_and_jump()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲",
            "要去哪里？",
            "@choice \"去警局\" goto:.警局 set:\"去过警局 = true\"",
            "@choice \"回家\" if:\"false\"",
            "@choice \"留下\"",
            "留下了。",
            "@stop",
            "# 警局",
            "到了警局。");
        bed.Play("甲");
        // Passes the question text; the player then gathers the choices and waits.
        bed.Continue();
        Assert.True(bed.Player.WaitingForChoice);
        // The option whose condition is false is left out, so indexes given to Choose count the
        // shown options only.
        Assert.Equal(new[] { "去警局", "留下" }, bed.Choices.Options.Select(o => o.Text));
        // Frames passing without a pick must not move the story on.
        bed.Step(10);
        Assert.True(bed.Player.WaitingForChoice);

        bed.Choices.Choose(0);
        // The pick is carried out as frames run, so the jump and the variable are checked only
        // after stepping.
        bed.Step(2);
        Assert.Equal("到了警局。", bed.Printer.Text);
        Assert.Equal("true", bed.Var("去过警局"));
        Assert.Empty(bed.Choices.Options);
    }

    [Fact]
    public void A_choice_without_a_target_goes_on_below_the_choices_even_at_the_end_of_the_script()
    {
        using var bed = new StoryTestBed();
        // Nothing follows the choices, so going on below them means the end of the script, and
        // playback stops.
        bed.Script("甲", "@choice \"甲\" set:\"选 = 1\"", "@choice \"乙\" set:\"选 = 2\"");
        bed.Play("甲");
        Assert.True(bed.Player.WaitingForChoice);
        // Index 1 is the second option, so its assignment runs and the variable becomes 2.
        bed.Choices.Choose(1);
        bed.Step(2);
        Assert.Equal("2", bed.Var("选"));
        Assert.False(bed.Player.Playing);
    }

    [Fact]
    public void Choices_emptied_by_the_view_without_a_pick_go_on_below_them()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@choice \"甲\" goto:.别处", "后来。", "# 别处", "别处。");
        bed.Play("甲");
        // Empties the list as a view could, with no option chosen, so the option's goto must not
        // be followed.
        bed.Choices.Clear();
        bed.Step(2);
        Assert.Equal("后来。", bed.Printer.Text);
        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void Stopping_removes_the_choices()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "@choice \"甲\"", "后来。");
        bed.Play("甲");
        bed.Player.Stop();
        Assert.Empty(bed.Choices.Options);
        Assert.False(bed.Player.WaitingForChoice);
        // Runs frames after the stop to show that no leftover wait for a choice wakes up and logs
        // an error.
        bed.Step(2);
        Assert.Empty(bed.Log.Errors);
    }
}
