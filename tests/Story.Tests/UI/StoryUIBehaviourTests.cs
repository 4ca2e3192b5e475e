/*
 * Checks how the story UIs behave over time: fades, the text reveal, the backlog, choices, buttons
 * and author portraits. A test plays a short script in a StoryUITestBed, moves its clock with
 * Step, Advance or RunUntil, and compares what the views show with what the player or the
 * variables hold. Input goes in at two depths: Host.Click and Host.Wheel pass through the pointer
 * system, while Continue and OnClick.Invoke skip it. The small subclasses inside the class count
 * calls to the overrides they replace.
 */
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using RichText = Velmarsh.Engine.Text.RichText;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;
using RuntimeMessage = Velmarsh.Story.Runtime.BacklogMessage;

namespace Velmarsh.Story.Tests.UI;

/// <summary>
/// The engine's services are reached through the static StoryEngine, so these tests must not run
/// beside others that set up a bed; the shared collection keeps them in sequence.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public class StoryUIBehaviourTests
{
    // ---- show / hide ----------------------------------------------------------------------------

    [Fact]
    public void A_fade_reaches_full_alpha_after_its_duration_and_hiding_stops_drawing_and_pointer()
    {
        using var ui = new StoryUITestBed();
        var menu = ui.Get<SettingsMenu>();
        // The task is kept and not awaited, so the fade can be looked at halfway. Visible and the
        // canvas switch on at once, and only the alpha takes time.
        var show = ui.UI.ChangeVisibilityAsync("SettingsMenu", true, 0.5f);
        Assert.True(menu.Visible);
        Assert.True(menu.TopmostCanvas!.Enabled);
        // 0.24 s of a 0.5 s fade is just under half. The wide range of 0.3 to 0.7 leaves room for
        // easing and for rounding to whole frames.
        ui.Bed.Advance(0.24f);
        Assert.InRange(menu.CanvasGroup.Alpha, 0.3f, 0.7f);
        ui.Bed.Await(show);
        Assert.Equal(1f, menu.CanvasGroup.Alpha);
        Assert.True(menu.CanvasGroup.BlocksPointer);

        var hide = menu.ChangeVisibilityAsync(false, 0.3f);
        Assert.False(menu.CanvasGroup.BlocksPointer); // lets the pointer go at the start
        ui.Bed.Await(hide);
        Assert.Equal(0f, menu.CanvasGroup.Alpha);
        // Checked after the fade has run out, because the canvas has to keep drawing while the
        // alpha falls.
        Assert.False(menu.TopmostCanvas!.Enabled);
    }

    [Fact]
    public void A_cancelled_change_stops_where_it_is_and_a_newer_change_takes_over()
    {
        using var ui = new StoryUITestBed();
        var menu = ui.Get<BacklogPanel>();
        using var cancel = new CancellationTokenSource();
        var show = menu.ChangeVisibilityAsync(true, 1f, cancel.Token);
        ui.Bed.Advance(0.3f);
        cancel.Cancel();
        // The fade sees the cancelled token only when frames run.
        ui.Bed.Step(2);
        Assert.True(show.IsCanceled);
        var stopped = menu.CanvasGroup.Alpha;
        // A full second would bring a fade that was still running to 1, so an unchanged alpha
        // proves that it stopped. After 0.3 s of a 1 s fade it should rest near 0.3.
        ui.Bed.Advance(1f);
        Assert.Equal(stopped, menu.CanvasGroup.Alpha);
        Assert.InRange(stopped, 0.1f, 0.6f);

        var again = menu.ChangeVisibilityAsync(true, 1f);
        ui.Bed.Advance(0.2f);
        // Starts while the second show is still under way. Both tasks are then run out before the
        // check, so a show that went on behind the hide would have raised the alpha again.
        var hide = menu.ChangeVisibilityAsync(false, 0f);
        ui.Bed.Await(again);
        ui.Bed.Await(hide);
        Assert.False(menu.Visible);
        Assert.Equal(0f, menu.CanvasGroup.Alpha);
    }

    [Fact]
    public void Show_and_hide_by_name_run_the_hooks_and_template_bindings_and_unknown_names_are_errors()
    {
        using var ui = new StoryUITestBed();
        var shown = new List<string>();
        // Writes each change as name and new state, for example "SettingsMenu:True". The exact
        // list at the end also proves that the unknown name raised no event.
        ui.UI.VisibilityChanged += (u, v) => shown.Add($"{u.UIName}:{v}");
        Assert.True(ui.UI.Show("SettingsMenu"));
        Assert.True(ui.UI.Hide("SettingsMenu"));
        Assert.False(ui.UI.Show("Nope"));
        Assert.Contains(ui.Bed.Log.Errors, e => e.Contains("'Nope'"));
        Assert.Equal(new[] { "SettingsMenu:True", "SettingsMenu:False" }, shown);
    }

    [Fact]
    public void The_whole_ui_layer_fades_out_and_in_without_changing_each_ui_visibility()
    {
        using var ui = new StoryUITestBed();
        var stage = ui.Get<StageView>();
        // Called on the manager without a name, this fades all UIs together. Each keeps its own
        // Visible flag, which is how the stage can report true at alpha 0 and come back
        // afterwards.
        ui.Bed.Await(ui.UI.ChangeVisibilityAsync(false, 0.2f));
        Assert.True(stage.Visible);
        Assert.Equal(0f, stage.CanvasGroup.Alpha);
        Assert.False(stage.CanvasGroup.BlocksPointer);
        ui.Bed.Await(ui.UI.ChangeVisibilityAsync(true, 0.2f));
        Assert.Equal(1f, stage.CanvasGroup.Alpha);
    }

    // ---- printer --------------------------------------------------------------------------------

    [Theory]
    [InlineData("是否覆盖？\n被覆盖的存档将<color=#940000>无法恢复</color>")]
    [InlineData("<b>粗体<color=#C9A55A>与<size=50>大字</size></color></b>尾")]
    [InlineData("线索<sprite=0>在此<i>斜体</i>。a < b 不是标签")]
    public void Revealing_keeps_every_tag_whole_and_shows_exactly_the_first_n_characters(string text)
    {
        // Counts what is drawn, not the length of the string: the second sample has 6 visible
        // characters, so the loop makes 7 cuts, from 0 to 6.
        var total = RevealText.VisibleLength(text);
        var plain = RevealText.Strip(text);
        for (var n = 0; n <= total; n++)
        {
            // Cut keeps the whole text and makes the part after n transparent. With the second
            // sample and n = 4 the shown part is "粗体与大", which ends inside the nested size, colour
            // and bold tags, so all three must still be closed properly.
            var cut = RevealText.Cut(text, n);
            // the drawn spans: shown characters in their colour, the rest transparent
            var spans = RichText.Parse(cut);
            // A span without a colour counts as shown, since only one with alpha 0 is hidden.
            // Sprites add no text, to match Prefix.
            var shown = string.Concat(spans.Where(s => s.Color is not { A: 0 }).Select(s => s.SpriteIndex >= 0 ? "" : s.Text));
            Assert.Equal(Prefix(plain, text, n), shown);
            Assert.Equal(RichText.Strip(text), RichText.Strip(cut)); // nothing lost, no tag leaked as text
        }
        // At full length the input must come back unchanged, with no hidden tag left behind.
        Assert.Equal(text, RevealText.Cut(text, total));
    }

    // the first n visible units as the engine draws them (an inline sprite is one unit without text)
    private static string Prefix(string plain, string text, int n)
    {
        _ = plain;
        // Splits the parsed spans into units, one per character and one empty string per sprite.
        // In the third sample the first three units are "线", "索" and the sprite, so n = 3 gives
        // "线索", the same as n = 2.
        var units = RichText.Parse(text).SelectMany(s => s.SpriteIndex >= 0 ? new[] { "" } : s.Text.Select(c => c.ToString()));
        return string.Concat(units.Take(n));
    }

    [Fact]
    public void The_printer_reveals_a_line_over_time_shows_the_author_and_the_wait_mark()
    {
        // At speed 20, a wait of 0.16 s reveals about 3 characters (20 × 0.16 = 3.2) of the 6
        // visible ones, so the checks after it fall in the middle of the reveal.
        using var ui = new StoryUITestBed(textSpeed: 20f);
        ui.Bed.Script("S", "侦探: 门外有<color=#D0494F>脚印</color>。", "结束。");
        var printer = ui.Get<RevealableTextPrinter>();
        ui.Bed.Play("S");
        Assert.True(printer.Visible);
        Assert.Equal("侦探", printer.AuthorNameText!.Value);
        Assert.True(printer.AuthorNamePanel!.ActiveSelf);
        Assert.True(printer.AuthorImage!.HasImage);
        ui.Bed.Advance(0.16f);
        Assert.InRange(printer.RevealedLength, 1, 5);
        Assert.True(printer.IsRevealing);
        Assert.False(printer.WaitMark!.ActiveSelf);
        // Strip also takes off the hidden colour tag, so this sees the whole line. The next check
        // is the one showing that part of it is still transparent.
        Assert.StartsWith("门外", RichText.Strip(printer.DisplayedText));
        Assert.Contains(RevealText.HiddenColorTag, printer.DisplayedText);

        Assert.True(ui.Bed.RunUntil(() => ui.Bed.Player.WaitingForInput));
        // One more frame lets the printer follow the player's change to waiting; the wait mark and
        // the final text are read after it.
        ui.Bed.Step();
        Assert.Equal("门外有<color=#D0494F>脚印</color>。", printer.DisplayedText);
        Assert.True(printer.WaitMark.ActiveSelf);

        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => printer.Text == "结束。"));
        Assert.False(printer.AuthorNamePanel.ActiveSelf); // narration: no name plate
        Assert.False(printer.AuthorImage.HasImage);
    }

    [Fact]
    public void The_portrait_frame_shows_only_while_the_author_has_a_portrait()
    {
        using var ui = new StoryUITestBed();
        // Covers the three cases in turn: no author, an author with a portrait, and an author
        // without one. The last comes right after a portrait was shown, so a frame left on from
        // the line before would be caught.
        ui.Bed.Script("S", "雾很浓。", "侦探: 有人吗？", "路人: 没有。");
        var printer = ui.Get<RevealableTextPrinter>();
        var frame = printer.AuthorImageFrame!;
        ui.Bed.Play("S");
        Assert.True(ui.Bed.RunUntil(() => printer.Text == "雾很浓。"));
        Assert.False(frame.ActiveSelf); // narration: no empty ring
        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => printer.Author == "侦探"));
        Assert.True(frame.ActiveSelf);
        Assert.True(printer.AuthorImage!.HasImage);
        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => printer.Author == "路人"));
        Assert.False(frame.ActiveSelf); // an author without a portrait
    }

    [Fact]
    public void A_click_completes_the_reveal_first_and_only_the_next_click_goes_on()
    {
        // The line has 13 characters and takes about 2.6 s at speed 5, so three frames in it is
        // far from complete.
        using var ui = new StoryUITestBed(textSpeed: 5f);
        ui.Bed.Script("S", "很长很长很长很长的一句话。", "第二句。");
        var printer = ui.Get<RevealableTextPrinter>();
        ui.Bed.Play("S");
        ui.Bed.Step(3);
        Assert.True(printer.IsRevealing);
        // Goes through the pointer system as a real click does, rather than calling Continue.
        ui.Bed.Host.Click(540, 1600);
        ui.Bed.Step(2);
        Assert.False(printer.IsRevealing);
        // The text is still the first line, so the click that completed the reveal was not also
        // used to move on.
        Assert.Equal("很长很长很长很长的一句话。", printer.Text);
        ui.Bed.Host.Click(540, 1600);
        Assert.True(ui.Bed.RunUntil(() => printer.Text == "第二句。", 2f));
    }

    [Fact]
    public void Showing_and_hiding_the_printer_brings_its_companion_uis_along()
    {
        using var ui = new StoryUITestBed();
        var controls = ui.Get<StoryControlPanel>();
        // Called through the interface, the form in which the engine hands out its printer. The
        // control panel is never shown or hidden directly here.
        IPrinter printer = ui.Get<RevealableTextPrinter>();
        ui.Bed.Await(printer.ChangeVisibilityAsync(true));
        Assert.True(controls.Visible);
        ui.Bed.Await(printer.ChangeVisibilityAsync(false));
        Assert.False(controls.Visible);
    }

    [Fact]
    public void A_subclass_override_of_the_change_of_visibility_is_what_the_script_player_calls()
    {
        using var ui = new StoryUITestBed();
        var obj = new SceneObject("Printer", rect: true);
        obj.AddComponent<Canvas>();
        var printer = obj.AddComponent<CountingPrinter>();
        // Registering makes this printer the engine's IPrinter in place of the one made from the
        // template. It has to happen before Play, so that the player finds it.
        ui.UI.Register(printer);
        ui.Bed.Script("S", "一句。");
        ui.Bed.Play("S");
        Assert.Same(printer, StoryEngine.GetService<IPrinter>());
        // Exactly one show for one line: 0 would mean that the override was passed by.
        Assert.Equal(1, printer.Shows);
    }

    /// <summary>
    /// Counts the requests to show and passes each call on to the base, so the printer still works
    /// as usual.
    /// </summary>
    private sealed class CountingPrinter : RevealableTextPrinter
    {
        public int Shows;

        public override Task ChangeVisibilityAsync(bool visible, float? duration = null, CancellationToken token = default)
        {
            // Hiding calls the same method, so without this test the count would mix both
            // directions.
            if (visible) Shows++;
            return base.ChangeVisibilityAsync(visible, duration, token);
        }
    }

    // ---- backlog --------------------------------------------------------------------------------

    [Fact]
    public void The_backlog_fills_as_lines_print_and_keeps_the_capacity()
    {
        using var ui = new StoryUITestBed();
        // The [i] mark waits for input inside the line. The first Continue therefore only prints
        // the rest of it, and the second one reaches the next line.
        ui.Bed.Script("S", "侦探: 第一句。[i]接着说。", "第二句。");
        var backlog = ui.Get<BacklogPanel>();
        ui.Bed.Play("S");
        ui.Bed.Continue();
        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => backlog.Messages.Count == 2));
        Assert.Equal(new[] { "侦探", null }, backlog.Messages.Select(m => m.Author));
        // The text after the pause must join the message already there and not start a new one,
        // which would make three messages.
        Assert.Equal("第一句。接着说。", backlog.Messages[0].Text);
        Assert.Equal(2, backlog.Views.Count);
        Assert.Equal("第一句。接着说。", backlog.Views[0].MessageText!.Value);
        Assert.True(backlog.Views[0].AuthorText!.SceneObject.ActiveSelf);
        Assert.False(backlog.Views[1].AuthorText!.SceneObject.ActiveSelf);

        // The backlog is now exactly full, so the next message has to push out the oldest, from
        // the messages and from the views alike.
        backlog.Capacity = 2;
        backlog.AddMessage(new RuntimeMessage(null, "第三句。", Velmarsh.Story.Scripts.PlaybackSpot.None));
        Assert.Equal(new[] { "第二句。", "第三句。" }, backlog.Messages.Select(m => m.Text));
        Assert.Equal(2, backlog.Views.Count);
    }

    [Fact]
    public void Turning_the_wheel_up_while_waiting_opens_the_backlog_and_it_keeps_clicks_from_the_story()
    {
        using var ui = new StoryUITestBed();
        ui.Bed.Script("S", "第一句。", "第二句。");
        var backlog = ui.Get<BacklogPanel>();
        ui.Bed.Play("S");
        // The player is waiting for input on the first line, the state in which the wheel opens
        // the backlog.
        ui.Bed.Host.Wheel(1);
        ui.Bed.Step(2);
        Assert.True(backlog.Visible);
        ui.Bed.Continue();
        ui.Bed.Step(3);
        Assert.Equal("第一句。", ui.Get<RevealableTextPrinter>().Text);
        backlog.Close();
        // The same call that had no effect while the backlog was open now moves the story, so it
        // was the panel that held it back.
        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => ui.Get<RevealableTextPrinter>().Text == "第二句。", 2f));
    }

    // ---- choices --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.05f, false)] // the next click of a burst: the choices appeared under it a moment ago
    [InlineData(0.4f, true)]   // a click once they have been seen
    public void A_click_picks_a_choice_only_a_guard_time_after_the_choices_appeared(float after, bool picks)
    {
        using var ui = new StoryUITestBed();
        // Sets the guard here so that the two waits stand clearly on either side of it: 0.05 s is
        // inside 0.25 s and must be ignored, 0.4 s is past it and must pick.
        PointerEventSystem.Install(ui.Bed.Host.World).PressGuardTime = 0.25f;
        ui.Bed.Script("S", "先从哪里查起呢？", "@choice 去书房 goto:.书房", "@choice 去街上 goto:.街上", "# 书房", "@set 去处 = \"书房\"", "@stop", "# 街上", "@set 去处 = \"街上\"");
        var choices = ui.Get<ChoiceHandler>();
        ui.Bed.Play("S");
        // Lets the guard time pass for what is already on screen, so that the click moving past
        // the line is not itself ignored.
        ui.Bed.Advance(1f);
        ui.Bed.Host.Click(540, 1600); // goes on from the line: the choices appear
        Assert.True(choices.Visible);
        // The centre of the second button, found from its laid-out rectangle, so that the click
        // really lands on it.
        var centre = choices.Buttons[1].Button!.SceneObject.RectTransform!.WorldRect.Center;
        ui.Bed.Advance(after);
        ui.Bed.Host.Click(centre.X, centre.Y);
        ui.Bed.Advance(0.5f);
        // The variable is set only inside the branches, so null means that neither of them ran.
        Assert.Equal(picks ? "街上" : null, ui.Bed.Var("去处"));
        Assert.Equal(!picks, choices.Visible);
    }

    [Fact]
    public void Choices_become_buttons_and_a_click_on_one_goes_where_it_says()
    {
        using var ui = new StoryUITestBed();
        ui.Bed.Script("S", "@choice 去书房 goto:.书房", "@choice 去街上 goto:.街上", "# 书房", "@set 去处 = \"书房\"", "@stop", "# 街上", "@set 去处 = \"街上\"");
        var choices = ui.Get<ChoiceHandler>();
        ui.Bed.Play("S");
        // The script opens with the choices and has no line before them, so two frames are enough
        // for the buttons to appear.
        ui.Bed.Step(2);
        Assert.True(choices.Visible);
        Assert.Equal(new[] { "去书房", "去街上" }, choices.Buttons.Select(b => b.Label!.Value));
        // Raises the button's event directly, so neither the position nor the guard time plays a
        // part.
        choices.Buttons[1].Button!.OnClick.Invoke();
        Assert.True(ui.Bed.RunUntil(() => ui.Bed.Var("去处") == "街上", 2f));
        Assert.False(choices.Visible);
        Assert.Empty(choices.Buttons);
    }

    // ---- scriptable button, author image ----------------------------------------------------------

    [Fact]
    public void A_scriptable_button_runs_its_overridden_click_only_while_enabled_and_hides_and_shows()
    {
        using var ui = new StoryUITestBed();
        var obj = new SceneObject("Spot", rect: true);
        // The plain Button goes on first, since the scriptable one answers to the click event of
        // the Button on its own object.
        obj.AddComponent<Button>();
        var spot = obj.AddComponent<CountingButton>();
        // One frame for the new components to start before the first click.
        ui.Bed.Step();
        obj.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, spot.Clicks);
        spot.Enabled = false;
        // The Button itself still raises its event. Only the scriptable component is off, and it
        // must then not pass the click on.
        obj.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, spot.Clicks);
        spot.Enabled = true;
        spot.Hide();
        Assert.False(spot.Visible);
        // The test never added a CanvasGroup, so the scriptable button has to provide the one it
        // hides and shows with.
        Assert.False(obj.GetComponent<CanvasGroup>()!.BlocksPointer);
        spot.Show();
        Assert.True(spot.Visible);
        Assert.Equal(1f, obj.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// Replaces the click method without calling the base, so the count rises once for each click
    /// let through.
    /// </summary>
    private sealed class CountingButton : ScriptableButton
    {
        public int Clicks;
        public override void OnButtonClick() => Clicks++;
    }

    [Fact]
    public void An_author_image_changed_to_none_hides_and_a_path_shows_it_again()
    {
        using var ui = new StoryUITestBed();
        var obj = new SceneObject("Face", rect: true);
        var image = obj.AddComponent<Image>();
        // Works on the Image of the same object and switches that component on and off, not the
        // object.
        var author = obj.AddComponent<AuthorImage>();
        author.ChangeImage("Art/char_lady");
        Assert.True(author.HasImage);
        Assert.True(image.Enabled);
        // The cast tells the compiler which overload the null is meant for.
        author.ChangeImage((string?)null);
        Assert.False(author.HasImage);
        Assert.False(image.Enabled);
        // The image is already hidden at this point, so a path that cannot be loaded must leave it
        // hidden and report the path in the log.
        author.ChangeImage("Art/no_such_picture");
        Assert.False(image.Enabled);
        Assert.Contains(ui.Bed.Log.Errors, e => e.Contains("no_such_picture"));
    }
}
