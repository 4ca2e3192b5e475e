/*
 * Plays small scripts through the ScriptPlayer of a StoryTestBed and checks what is shown, where
 * playback stands and what ends up in the log and backlog. Play runs commands until one has to
 * wait, so most tests can check right after it; Continue, key presses and clicks release a wait,
 * while Step, Advance and RunUntil let frames pass. PlaybackSpot gives the script, the zero-based
 * line and the part within that line, whereas errors name lines from one. The two commands at the
 * end of the file report through static fields, which tests must reset before use.
 */
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Input;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.Playback;

/// <summary>
/// Commands are registered through the static StoryEngine and the test commands keep static state,
/// so these tests must not run beside others that use the engine; the shared collection sees to
/// that.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public sealed class ScriptPlayerTests
{
    private static readonly string[] Story =
    {
        "; 雨夜",                       // 0
        "@back 雨夜街道",                // 1
        "林警官: 你好。",                 // 2
        "门外传来脚步声[i]越来越近。",       // 3
        "",                             // 4
        "# 结尾",                        // 5
        "@set 勇气 = 3",                 // 6
        "勇气是{勇气}。",                  // 7
    };

    [Fact]
    public void Text_lines_wait_for_input_and_play_in_order()
    {
        using var bed = new StoryTestBed();
        bed.Script("雨夜", Story);
        var played = new List<string>();
        bed.Player.OnPlay += s => played.Add("play " + s.Name);
        bed.Player.OnStop += s => played.Add("stop " + s.Name);

        bed.Play("雨夜");
        Assert.Equal("雨夜街道", bed.Stage.Background);
        Assert.Equal(new PlaybackSpot("雨夜", 2, 0), bed.Player.PlaybackSpot);
        Assert.Equal("林警官", bed.Printer.Author);
        Assert.Equal("你好。", bed.Printer.Text);
        Assert.True(bed.Player.WaitingForInput);
        Assert.True(bed.Printer.WaitMarkVisible);

        bed.Step(10);
        Assert.Equal(2, bed.Player.PlaybackSpot.LineIndex); // nothing goes on by itself

        bed.Continue();
        // The line has three parts: the text before the tag is 0, [i] is 1 and the text after it
        // is 2.
        Assert.Equal(new PlaybackSpot("雨夜", 3, 1), bed.Player.PlaybackSpot); // waiting at [i]
        Assert.Null(bed.Printer.Author);
        Assert.Equal("门外传来脚步声", bed.Printer.Text);

        bed.Continue();
        Assert.Equal(new PlaybackSpot("雨夜", 3, 2), bed.Player.PlaybackSpot);
        Assert.Equal("门外传来脚步声越来越近。", bed.Printer.Text); // the rest of the line continues the message

        bed.Continue();
        Assert.Equal("勇气是3。", bed.Printer.Text);
        Assert.Equal(7, bed.Player.PlaybackSpot.LineIndex);

        bed.Continue();
        Assert.False(bed.Player.Playing);
        Assert.Equal(new[] { "play 雨夜", "stop 雨夜" }, played);
        // The line split by [i] is kept as one backlog message, holding the joined text.
        Assert.Equal(new[] { "你好。", "门外传来脚步声越来越近。", "勇气是3。" }, bed.Backlog.Messages.Select(m => m.Text));
        Assert.Empty(bed.Log.Errors);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("click")]
    public void Click_Space_and_Enter_continue(string input)
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "第一句。", "第二句。");
        bed.Play("甲");
        switch (input)
        {
            case "space": bed.Host.PressKey(Key.Space); break;
            case "enter": bed.Host.PressKey(Key.Enter); break;
            default: bed.Host.Click(100, 1700); break;
        }
        Assert.Equal("第二句。", bed.Printer.Text);
    }

    [Fact]
    public void A_burst_of_clicks_goes_on_one_line_at_a_time_and_a_press_on_a_new_line_within_the_guard_is_ignored()
    {
        using var bed = new StoryTestBed();
        // Presses arriving less than 0.25 s after a new line appeared are to be ignored. The 0.3 s
        // advances below are chosen to get past that.
        PointerEventSystem.Install(bed.Host.World).PressGuardTime = 0.25f;
        bed.Script("甲", "第一句。", "第二句。", "第三句。");
        bed.Play("甲");
        bed.Host.Click(100, 1700); // the first line appeared a frame ago
        bed.Host.PressKey(Key.Space);
        Assert.Equal("第一句。", bed.Printer.Text);

        bed.Advance(0.3f);
        // The first click brings up the second line, and that restarts the guard, so the other
        // four are dropped.
        for (var i = 0; i < 5; i++) bed.Host.Click(100, 1700); // five clicks in a tenth of a second
        Assert.Equal("第二句。", bed.Printer.Text);
        bed.Advance(0.3f);
        bed.Host.PressKey(Key.Space);
        Assert.Equal("第三句。", bed.Printer.Text);
    }

    [Fact]
    public void Other_keys_and_the_secondary_button_do_not_continue_and_the_filter_can_refuse_presses()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "第一句。", "第二句。");
        bed.Play("甲");
        bed.Host.PressKey(Key.A);
        bed.Host.Click(100, 100, button: 1);
        var menuOpen = true; // e.g. a menu over the printer
        // The filter returns true to let a press through. It captures the variable itself, so
        // setting menuOpen to false below takes effect without a new filter.
        bed.Player.Input.Filter = () => !menuOpen;
        bed.Host.Click(100, 1500);
        bed.Host.PressKey(Key.Space);
        Assert.Equal("第一句。", bed.Printer.Text);
        menuOpen = false;
        bed.Host.Click(100, 500);
        Assert.Equal("第二句。", bed.Printer.Text);
    }

    [Theory]
    [InlineData(6, 0, 7, "勇气是3。")]  // a command line: it runs, then the next line
    [InlineData(4, 0, 7, "勇气是3。")]  // a blank line: the next playable line
    [InlineData(3, 2, 3, "越来越近。")]   // a later part of a line
    public void Playing_from_a_line_index_starts_there(int line, int inline, int expectedLine, string expectedText)
    {
        using var bed = new StoryTestBed();
        bed.Script("雨夜", Story);
        bed.Variables.SetVariableValue("勇气", "3");
        var script = bed.ScriptManager.LoadScript("雨夜")!;
        // The third row enters at part 2, behind [i], so the printer shows just the end of the
        // sentence; the first part was never printed.
        bed.Player.Play(script, line, inline);
        Assert.Equal(expectedLine, bed.Player.PlaybackSpot.LineIndex);
        Assert.Equal(expectedText, bed.Printer.Text);
    }

    [Fact]
    public void Playing_from_a_label_and_a_missing_label_or_script()
    {
        using var bed = new StoryTestBed();
        bed.Script("雨夜", Story);
        bed.Play("雨夜", label: "结尾");
        Assert.Equal(7, bed.Player.PlaybackSpot.LineIndex);

        // A missing label or script gives a false result and a logged error rather than an
        // exception.
        Assert.False(bed.Await(bed.Player.PreloadAndPlayAsync("雨夜", label: "没有")));
        Assert.False(bed.Await(bed.Player.PreloadAndPlayAsync("不存在")));
        Assert.Contains(bed.Log.Errors, e => e.Contains("no label '没有'"));
        Assert.Contains(bed.Log.Errors, e => e.Contains("'不存在' was not found"));
    }

    [Fact]
    public void Text_is_revealed_over_time_and_a_press_completes_the_reveal_without_continuing()
    {
        using var bed = new StoryTestBed();
        bed.State.ChangeSettings(s => s.TextSpeed = 10f);
        bed.Script("甲", "一二三四五六七八九十", "下一句");
        bed.Play("甲");
        bed.Advance(0.5f);
        Assert.True(bed.Printer.IsRevealing);
        // At 10 characters per second, half a second reveals about 5 of the 10; the range allows
        // for a frame either way.
        Assert.InRange(bed.Printer.RevealedLength, 4, 6);
        // The player does not count as waiting until the text is fully revealed, which is why the
        // first press below completes the line and the second one moves on.
        Assert.False(bed.Player.WaitingForInput);

        bed.Continue();
        Assert.False(bed.Printer.IsRevealing);
        Assert.True(bed.Player.WaitingForInput);
        Assert.Equal("一二三四五六七八九十", bed.Printer.Text);

        bed.Continue();
        Assert.Equal("下一句", bed.Printer.Text);
    }

    [Fact]
    public void Auto_play_goes_on_after_the_reveal_plus_the_delay()
    {
        using var bed = new StoryTestBed();
        bed.State.ChangeSettings(s => { s.TextSpeed = 20f; s.AutoPlayDelay = 1f; });
        bed.Script("甲", "一二三四五六七八九十", "下一句");
        var changes = new List<bool>();
        bed.Player.OnAutoPlayChanged += changes.Add;
        bed.Player.SetAutoPlay(true);
        var start = bed.Now;
        bed.Play("甲");

        Assert.True(bed.RunUntil(() => !bed.Printer.IsRevealing));
        Assert.InRange(bed.Now - start, 0.45, 0.56); // 10 characters at 20 per second
        // The delay starts when the reveal ends, so 0.9 s later the 1 s is not yet over and the
        // line must still be there.
        bed.Advance(0.9f);
        Assert.Equal("一二三四五六七八九十", bed.Printer.Text);
        Assert.True(bed.RunUntil(() => bed.Printer.Text == "下一句"));
        // 0.5 s of reveal and 1 s of delay make 1.5 s in total.
        Assert.InRange(bed.Now - start, 1.48, 1.6);

        bed.Player.SetAutoPlay(false);
        Assert.True(bed.RunUntil(() => !bed.Printer.IsRevealing));
        // Three seconds is well past the delay, so automatic play would have finished the script
        // by now.
        bed.Advance(3f);
        Assert.True(bed.Player.Playing); // manual again: it waits
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void Skip_passes_read_lines_only_unless_the_settings_allow_unread()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "一", "二", "三");
        bed.Play("甲");
        bed.Continue(); // line 0 read
        bed.Continue(); // line 1 read
        // The third line has been shown but not continued past, so it does not count as read when
        // the script is played again.
        Assert.Equal("三", bed.Printer.Text);
        bed.Player.Stop();

        // The request is made before Play and must still hold once playback starts.
        bed.Player.SkipRequested = true;
        bed.Play("甲");
        bed.Step(5);
        Assert.Equal("三", bed.Printer.Text); // stops at the first unread line
        Assert.True(bed.Player.WaitingForInput);

        // The setting is picked up while the player is already waiting: within three frames it
        // passes the last line and the script ends.
        bed.State.ChangeSettings(s => s.SkipUnread = true);
        bed.Step(3);
        Assert.False(bed.Player.Playing);
    }

    [Fact]
    public void Holding_Control_skips()
    {
        using var bed = new StoryTestBed();
        bed.State.ChangeSettings(s => s.SkipUnread = true);
        bed.Script("甲", "一", "@wait 30", "二", "三");
        bed.Play("甲");
        // No KeyUp follows, so Control stays held for the rest of the test.
        bed.Host.World.Input.Enqueue(new RawInputEvent(RawInputKind.KeyDown, Key: Key.Control));
        Assert.True(bed.RunUntil(() => !bed.Player.Playing, 1f));
        Assert.Equal("三", bed.Printer.Text);
    }

    [Fact]
    public void Turning_the_wheel_up_opens_the_backlog_and_presses_do_not_continue_while_it_is_open()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "一", "二");
        bed.Play("甲");
        bed.Host.Wheel(1f);
        Assert.True(bed.Backlog.IsVisible);
        // With the backlog open this press must not reach the story; the same call after Hide
        // does.
        bed.Continue();
        Assert.Equal("一", bed.Printer.Text);
        bed.Backlog.Hide();
        bed.Continue();
        Assert.Equal("二", bed.Printer.Text);
    }

    [Fact]
    public void A_broken_line_is_skipped_with_an_error_naming_the_script_and_line_and_the_rest_plays()
    {
        using var bed = new StoryTestBed();
        bed.Script("坏", "开始。", "@没有这个命令 1", "@wait abc", "结束。");
        bed.Play("坏");
        // Parse errors are already logged when the script loads. Clearing them leaves just the two
        // that playback reports for the broken lines.
        bed.Log.Clear();
        bed.Continue();
        Assert.Equal("结束。", bed.Printer.Text);
        Assert.Equal(2, bed.Log.Errors.Count);
        Assert.Contains("坏.txt:2:", bed.Log.Errors[0]);
        Assert.Contains("坏.txt:3:", bed.Log.Errors[1]);
    }

    [Fact]
    public void Parse_errors_are_logged_when_the_script_loads()
    {
        using var bed = new StoryTestBed();
        bed.Script("坏", "好的一行。", "@没有这个命令 1");
        // A script with a broken line still loads, so its good lines can be played.
        Assert.NotNull(bed.ScriptManager.LoadScript("坏"));
        var error = Assert.Single(bed.Log.Errors);
        Assert.StartsWith("坏.txt:2:", error);
        Assert.Contains("\n@没有这个命令 1\n", error); // source line and caret follow
        bed.ScriptManager.LoadScript("坏");
        Assert.Single(bed.Log.Errors); // cached: parsed once
    }

    [Fact]
    public void A_failing_expression_skips_its_part_with_an_error_and_playback_goes_on()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "数值是{未定义 + 1}。", "@back 街道 if:\"未定义 > 0\"", "后来。");
        bed.Play("甲");
        Assert.Equal("后来。", bed.Printer.Text);
        Assert.Equal(2, bed.Log.Errors.Count(e => e.StartsWith("甲.txt:")));
        Assert.Null(bed.Stage.Background);
    }

    [Fact]
    public void An_if_parameter_decides_whether_any_command_runs()
    {
        using var bed = new StoryTestBed();
        // This command is not built in, so it has to be registered before the script that names it
        // is parsed.
        StoryEngine.RegisterCommand<RecordCommand>();
        // The list is static and may hold values from another test.
        RecordCommand.Seen.Clear();
        // With n at 1 the second record is refused and the other two run, one of them written
        // inline, which shows that "if" works in both forms.
        bed.Script("甲", "@set n = 1", "@testRecord 1 if:\"n == 1\"", "@testRecord 2 if:\"n > 1\"", "[testRecord 3 if:\"n == 1\"]完。");
        bed.Play("甲");
        Assert.Equal(new[] { 1, 3 }, RecordCommand.Seen);
    }

    [Fact]
    public void Inline_commands_run_between_the_text_parts()
    {
        using var bed = new StoryTestBed();
        bed.Script("甲", "雨停了。[wait 0.5]天亮了。");
        var start = bed.Now;
        bed.Play("甲");
        Assert.Equal("雨停了。", bed.Printer.Text);
        Assert.Equal(new PlaybackSpot("甲", 0, 1), bed.Player.PlaybackSpot);
        Assert.True(bed.RunUntil(() => bed.Printer.Text == "雨停了。天亮了。"));
        Assert.InRange(bed.Now - start, 0.49, 0.56);
    }

    [Fact]
    public void Stop_cancels_the_waiting_command()
    {
        using var bed = new StoryTestBed();
        StoryEngine.RegisterCommand<WaitForeverCommand>();
        bed.Script("甲", "@testWaitForever", "不会出现。");
        WaitForeverCommand.Cancelled = false;
        var finished = 0;
        bed.Player.OnCommandExecutionFinish += _ => finished++;
        bed.Play("甲");
        bed.Step(5);
        Assert.True(bed.Player.Playing);
        bed.Player.Stop();
        bed.Step(2);
        Assert.True(WaitForeverCommand.Cancelled);
        Assert.False(bed.Player.Playing);
        // A cancelled command does not raise the finish event.
        Assert.Equal(0, finished);
        Assert.NotEqual("不会出现。", bed.Printer.Text);
        // Cancellation by Stop is normal and must not be logged as an error.
        Assert.Empty(bed.Log.Errors);
    }

    [Fact]
    public void Playing_again_replaces_the_running_playback()
    {
        using var bed = new StoryTestBed();
        bed.Script("探索", "; 0", "@wait i", "; 2", "; 3", "第四行。", "第五行。");
        bed.Play("探索");
        Assert.True(bed.Player.WaitingForInput);
        bed.Player.Play(bed.Player.PlayedScript, 4, 0); // as a tapped exploration object does
        Assert.Equal("第四行。", bed.Printer.Text);
        bed.Continue();
        Assert.Equal("第五行。", bed.Printer.Text);
        bed.Continue();
        Assert.False(bed.Player.Playing);
    }

    [Fact]
    public void Game_registered_commands_run_with_their_parameters()
    {
        using var bed = new StoryTestBed();
        Assert.True(StoryEngine.RegisterCommands(typeof(RecordCommand).Assembly) > 0);
        RecordCommand.Seen.Clear();
        bed.Script("甲", "@testRecord 12", "@set k = 5", "@testRecord {k * 2}", "完。");
        var started = new List<string>();
        bed.Player.OnCommandExecutionStart += c => started.Add(c.CommandName);
        bed.Play("甲");
        Assert.Equal(new[] { 12, 10 }, RecordCommand.Seen);
        // The names are the aliases used in scripts, and the text line at the end adds no entry.
        Assert.Equal(new[] { "testRecord", "set", "testRecord" }, started);
    }

    [Fact]
    public void An_endless_jump_loop_does_not_hang_the_frame()
    {
        using var bed = new StoryTestBed();
        // Nothing in this loop waits, so Play and each Step return only if the player gives the
        // frame back by itself. The test passing this point at all is the main check.
        bed.Script("甲", "# 圈", "@set n = 1", "@goto .圈");
        bed.Play("甲");
        bed.Step(3);
        Assert.True(bed.Player.Playing);
        bed.Player.Stop();
        Assert.False(bed.Player.Playing);
    }
}

[CommandAlias("testRecord")]
public sealed class RecordCommand : Command
{
    /// <summary>
    /// The player creates the command instances itself, so a static list is how a test gets at the
    /// values. Clear it before playing.
    /// </summary>
    public static readonly List<int> Seen = new();

    [ParameterAlias(NamelessParameterAlias), RequiredParameter]
    public IntegerParameter Value = new();

    public override Task ExecuteAsync(CancellationToken token)
    {
        // Value can be read directly because expressions such as {k * 2} have been resolved by the
        // time the command runs.
        Seen.Add(Value.Value);
        return Task.CompletedTask;
    }
}

[CommandAlias("testWaitForever")]
public sealed class WaitForeverCommand : Command
{
    /// <summary>
    /// Set once the wait has been cancelled. It is static and must be set back to false before each
    /// use.
    /// </summary>
    public static bool Cancelled;

    public override async Task ExecuteAsync(CancellationToken token)
    {
        // The condition never becomes true, so cancelling the token is what ends this wait.
        try { await Velmarsh.Engine.Timing.EngineTasks.Until(() => false, token); }
        catch (OperationCanceledException)
        {
            Cancelled = true;
            // Rethrowing lets the task end as cancelled; swallowing the exception would make it
            // look like a normal finish.
            throw;
        }
    }
}
