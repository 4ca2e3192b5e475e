/*
 * Drives the title, settings and save-load menus through a StoryUITestBed, which joins the UI to a
 * script player, a state store and a clock that moves only when a test steps it. Most tests start
 * from WithStory, play its script, call a menu method, click or press a key, then run frames with
 * Step, RunUntil or Await before reading the menu and the state behind it. An open menu holds the
 * story back, so a test closes it before continuing a script. The fullscreen handler and the
 * dialog texts are static, so tests that set them put them back in a finally block.
 */
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests need that, since they change
/// static members such as StoryDisplay.FullscreenHandler and the SaveLoadMenu messages, which a
/// parallel test would see.
/// </summary>
[Collection(StoryEngineCollection.Name)]
public class StoryMenuTests
{
    /// <summary>
    /// Only registers the script and plays nothing, so a test can still look at the menus before
    /// any story runs. The caller owns the bed and must dispose it. The first spoken line has an
    /// author and the second has none, and the eight save slots are enough to spill onto a second
    /// page.
    /// </summary>
    private static StoryUITestBed WithStory()
    {
        var ui = new StoryUITestBed(c => c with { StartScriptName = "Start", SaveSlotCount = 8 });
        ui.Bed.Script("Start", "@set 线索 = 1", "@back bg_study", "侦探: 第一句。", "第二句。");
        return ui;
    }

    // ---- title menu ------------------------------------------------------------------------------

    [Fact]
    public void New_game_hides_the_title_resets_the_story_state_and_plays_the_start_script()
    {
        // An older script is played first so that the reset has something to clear. Its line has
        // no author, so if it stayed in the backlog, the author list checked at the end would hold
        // an extra null.
        using var ui = WithStory();
        ui.Bed.Script("Old", "旧的故事。");
        ui.Bed.Play("Old");
        ui.Bed.Variables.SetVariableValue("残留", "1");
        // The two variables differ in the G_ prefix, and the assertions below expect the prefixed
        // one alone to outlive the reset.
        ui.Bed.Variables.SetVariableValue("G_通关", "1");
        var title = ui.Get<TitleMenu>();
        title.Show();
        title.StartNewGame();
        // StartNewGame gives nothing to await here, so frames are run until the line appears. The
        // author prefix is cut off by then: the script says "侦探: 第一句。" and the printer's text is
        // only "第一句。".
        Assert.True(ui.Bed.RunUntil(() => ui.Get<RevealableTextPrinter>().Text == "第一句。", 2f));
        Assert.False(title.Visible);
        Assert.Equal("Start", ui.Bed.Player.PlayedScript!.Name);
        Assert.Null(ui.Bed.Var("残留"));        // story variables reset
        Assert.Equal("1", ui.Bed.Var("G_通关")); // globals survive a new game
        Assert.Equal("bg_study", ui.Get<StageView>().Background);
        Assert.NotNull(ui.Get<StageView>().BackgroundImage!.Sprite);
        Assert.Equal(new[] { "侦探" }, ui.Get<BacklogPanel>().Messages.Select(m => m.Author));
    }

    [Fact]
    public void The_continue_button_is_shown_only_with_a_quick_save_and_continue_loads_it()
    {
        using var ui = WithStory();
        var title = ui.Get<TitleMenu>();
        title.Show();
        // No quick save has been made in this bed yet, so the button must be off.
        Assert.False(title.ContinueButton!.ActiveSelf);
        title.Hide(); // a shown title menu keeps the story from going on
        ui.Bed.Play("Start");
        // Moves on to the second line before saving. A save on the first line could not tell a
        // restored spot from a script that merely started again.
        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => ui.Get<RevealableTextPrinter>().Text == "第二句。", 2f));
        Assert.True(ui.Bed.Await(ui.Bed.State.QuickSaveAsync()));
        // With the player stopped, the Playing check at the end can hold only if loading the quick
        // save starts it again.
        ui.Bed.Player.Stop();
        title.Hide();
        // The button is read after a new Show, since the quick save was made while the title was
        // hidden.
        title.Show();
        Assert.True(title.ContinueButton.ActiveSelf);
        Assert.True(ui.Bed.Await(title.ContinueGameAsync()));
        Assert.False(title.Visible);
        Assert.Equal("第二句。", ui.Get<RevealableTextPrinter>().Text);
        Assert.True(ui.Bed.Player.Playing);
    }

    // ---- save-load menu --------------------------------------------------------------------------

    [Theory]
    [InlineData(SaveLoadUIPresentationMode.Save, "save1", "存档")]
    [InlineData(SaveLoadUIPresentationMode.Load, "save1", "读档")]
    [InlineData(SaveLoadUIPresentationMode.QuickLoad, "quick1", "快速读档")]
    public void Each_mode_lists_its_own_slots_under_its_heading(SaveLoadUIPresentationMode mode, string firstSlot, string heading)
    {
        // A new bed has no saves, so all slots must be empty. The id of the first slot shows which
        // family a mode lists: Save and Load share the "save" slots, while QuickLoad has the
        // "quick" ones.
        using var ui = WithStory();
        var menu = ui.Get<SaveLoadMenu>();
        menu.Show(mode);
        Assert.Equal(heading, menu.TitleText!.Value);
        Assert.Equal(firstSlot, menu.Slots[0].SlotId);
        Assert.All(menu.Slots, s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void Slots_are_paged_and_page_buttons_switch_pages()
    {
        using var ui = WithStory(); // 8 save slots, 6 a page
        var menu = ui.Get<SaveLoadMenu>();
        menu.ShowSave();
        // Eight slots at six a page round up to two pages, with two slots on the last.
        Assert.Equal(2, menu.PageCount);
        Assert.Equal(new[] { "save1", "save2", "save3", "save4", "save5", "save6" }, ActiveSlots(menu));
        menu.NextPage();
        // CurrentPage counts from zero, so the second page is 1, which is also the highest value
        // here.
        Assert.Equal(1, menu.CurrentPage);
        Assert.Equal(new[] { "save7", "save8" }, ActiveSlots(menu));
        menu.NextPage();
        Assert.Equal(1, menu.CurrentPage); // clamped
        // The container holds one child per page, in page order, so the index in this list is the
        // page number the button leads to.
        var pageButtons = menu.PageButtonContainer!.Children.Select(c => c.SceneObject.GetComponent<Engine.UI.Button>()!).ToList();
        Assert.Equal(2, pageButtons.Count);
        pageButtons[0].OnClick.Invoke();
        Assert.Equal(0, menu.CurrentPage);
        Assert.False(pageButtons[0].Interactable); // the page shown
    }

    [Fact]
    public void The_page_shown_reads_as_selected_not_as_disabled()
    {
        using var ui = WithStory(); // 8 save slots, 6 a page
        var menu = ui.Get<SaveLoadMenu>();
        menu.ShowSave();
        // The labels are fetched once and read again after the page changes. The second comparison
        // therefore also needs the menu to recolour its page buttons in place: labels of discarded
        // buttons would still have the old colours.
        var labels = menu.PageButtonContainer!.Children.Select(c => c.SceneObject.GetComponentInChildren<Engine.UI.Text>()!).ToList();
        Assert.Equal(new[] { menu.CurrentPageLabelColor, menu.PageLabelColor }, labels.Select(l => l.Color));
        menu.NextPage();
        Assert.Equal(new[] { menu.PageLabelColor, menu.CurrentPageLabelColor }, labels.Select(l => l.Color));
        // Child 1 belongs to page 1, now the current one. Its button does not take clicks and so
        // draws with DisabledColor, which must equal the normal colour for the page to look
        // selected.
        var current = menu.PageButtonContainer.Children[1].SceneObject.GetComponent<Engine.UI.Button>()!;
        Assert.Equal(current.Colors.NormalColor, current.Colors.DisabledColor); // not greyed out
    }

    /// <summary>
    /// Stands in for the screen by returning a word as the picture's bytes. A saved thumbnail can
    /// then be read back as text, which tells at what moment it was captured.
    /// </summary>
    private sealed class FakeScreen : Velmarsh.Story.State.IThumbnailProvider
    {
        /// <summary>
        /// Read at the moment of capture, so a later change does not touch a picture already taken.
        /// </summary>
        public string Shows = "story";
        public byte[]? CaptureThumbnailPng() => System.Text.Encoding.UTF8.GetBytes(Shows);
    }

    /// <summary>
    /// Turns a slot's thumbnail file back into the word FakeScreen showed. The slot must exist and
    /// have a thumbnail path, otherwise this throws instead of returning null.
    /// </summary>
    private static string SavedPicture(StoryUITestBed ui, string slotId) =>
        System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(ui.Bed.State.SlotManager.GetSlot(slotId)!.ThumbnailPath!));

    [Fact]
    public void A_save_made_from_the_menus_pictures_the_story_screen_not_the_menus()
    {
        var screen = new FakeScreen();
        // Builds its own bed because the thumbnail provider has to be in the configuration from
        // the start.
        using var ui = new StoryUITestBed(c => c with { StartScriptName = "Start", ThumbnailProvider = screen });
        ui.Bed.Script("Start", "侦探: 第一句。", "第二句。");
        ui.Bed.Play("Start");
        var settings = ui.Get<SettingsMenu>();
        settings.Show();                 // the frame drawn before the menu shows the story
        // Changed only after Show: a capture made while the menu opened reads "story", any later
        // one reads "settings".
        screen.Shows = "settings";
        ui.Bed.Step(2);
        // The picture has to survive this handover. If the save menu took a new one on opening,
        // the slot would end up with "settings" instead of "story".
        settings.OpenSave();             // settings close and the save menu opens in the same frame
        screen.Shows = "save menu";
        ui.Bed.Step(2);
        var menu = ui.Get<SaveLoadMenu>();
        // The slot is empty, so the click saves at once and no dialog has to be answered.
        ui.Bed.Await(menu.HandleSlotClickedAsync(menu.Slots[0]));
        Assert.Equal("story", SavedPicture(ui, menu.Slots[0].SlotId));

        menu.Close();                    // with the menus closed the screen is pictured as it is
        ui.Bed.Step(2);
        screen.Shows = "story later";
        // Saves directly through the state, without a menu. If the picture held for the menus were
        // still in use, this slot would get "story" again.
        Assert.True(ui.Bed.Await(ui.Bed.State.SaveGameAsync("save2")));
        Assert.Equal("story later", SavedPicture(ui, "save2"));
    }

    [Fact]
    public void The_fullscreen_row_says_whether_it_is_on()
    {
        using var ui = WithStory();
        // An empty handler is enough here, since only the label is under test. The handler is
        // static and has to be cleared even when an assertion throws.
        StoryDisplay.FullscreenHandler = _ => { };
        try
        {
            var menu = ui.Get<SettingsMenu>();
            menu.Show();
            Assert.Equal(menu.FullscreenOffLabel, menu.FullscreenValue!.Value);
            // Setting the property has to raise the toggle's change, as nothing else tells the
            // label to switch.
            menu.FullscreenToggle!.IsOn = true;
            Assert.Equal(menu.FullscreenOnLabel, menu.FullscreenValue.Value);
        }
        finally
        {
            StoryDisplay.FullscreenHandler = null;
        }
    }

    /// <summary>
    /// Gives the ids of the slot views switched on, in menu order. On a part-filled last page this
    /// leaves out the views that have no slot to show.
    /// </summary>
    private static string[] ActiveSlots(SaveLoadMenu menu) => menu.Slots.Where(s => s.SceneObject.ActiveSelf).Select(s => s.SlotId).ToArray();

    [Fact]
    public void Saving_into_a_filled_slot_asks_with_the_class_wide_overwrite_text_and_cancel_keeps_the_old_save()
    {
        // Both texts are static and shared by all save-load menus, so the pair is kept and written
        // back in the finally block whatever the test does.
        var before = (SaveLoadMenu.OverwriteSaveSlotMessage, SaveLoadMenu.DeleteSaveSlotMessage);
        try
        {
            SaveLoadMenu.OverwriteSaveSlotMessage = "是否覆盖当前存档？\n被覆盖的存档将<color=#940000>无法恢复</color>";
            using var ui = WithStory();
            ui.Bed.Play("Start");
            var menu = ui.Get<SaveLoadMenu>();
            menu.ShowSave();
            var slot = menu.Slots[0];
            ui.Bed.Await(menu.HandleSlotClickedAsync(slot)); // empty: saved without a question
            Assert.False(menu.ConfirmationDialog!.IsOpen);
            Assert.False(menu.Slots[0].IsEmpty);
            // The time of the first save serves as a mark: if cancelling still wrote the slot,
            // SavedAt would be expected to move.
            var firstSave = ui.Bed.State.SlotManager.GetSlot("save1")!.SavedAt;

            // Click returns without waiting for an answer. The dialog is open straight away, while
            // the overwrite stays pending until Confirm or Cancel.
            menu.Slots[0].Click();
            var dialog = menu.ConfirmationDialog;
            Assert.True(dialog.IsOpen);
            Assert.Equal(SaveLoadMenu.OverwriteSaveSlotMessage, dialog.MessageText!.Value);
            // The message has a colour tag, which would be printed as plain characters if rich
            // text were off.
            Assert.True(dialog.MessageText.RichText);
            Assert.True(dialog.SceneObject.ActiveSelf);
            dialog.Cancel();
            // Gives the dialog frames to close before its object is checked.
            ui.Bed.Step(2);
            Assert.False(dialog.SceneObject.ActiveSelf);
            Assert.Equal(firstSave, ui.Bed.State.SlotManager.GetSlot("save1")!.SavedAt);

            menu.Close(); // the open menu keeps the story from going on
            ui.Bed.Continue();
            // The story moves on so that the second save differs from the first, and the slot's
            // Text can show which of them is stored.
            Assert.True(ui.Bed.RunUntil(() => ui.Get<RevealableTextPrinter>().Text == "第二句。", 2f));
            menu.ShowSave();
            menu.Slots[0].Click();
            dialog.Confirm();
            // Confirm only releases the pending save, which finishes some frames later, so the
            // slot is polled.
            Assert.True(ui.Bed.RunUntil(() => ui.Bed.State.SlotManager.GetSlot("save1")!.Text == "第二句。", 2f));
        }
        finally
        {
            (SaveLoadMenu.OverwriteSaveSlotMessage, SaveLoadMenu.DeleteSaveSlotMessage) = before;
        }
    }

    [Fact]
    public void Deleting_asks_with_the_delete_text_and_a_confirmation_empties_the_slot()
    {
        var before = SaveLoadMenu.DeleteSaveSlotMessage;
        try
        {
            SaveLoadMenu.DeleteSaveSlotMessage = "是否删除当前存档？\n被删除的存档将<color=#940000>无法恢复</color>";
            using var ui = WithStory();
            ui.Bed.Play("Start");
            // Only save2 is filled. Slot index 1 must therefore offer its delete button, while the
            // empty slot at index 0 must not.
            Assert.True(ui.Bed.Await(ui.Bed.State.SaveGameAsync("save2")));
            var menu = ui.Get<SaveLoadMenu>();
            menu.ShowLoad();
            var slot = menu.Slots[1];
            Assert.True(slot.DeleteButton!.SceneObject.ActiveSelf);
            Assert.False(menu.Slots[0].DeleteButton!.SceneObject.ActiveSelf);
            slot.DeleteButton.OnClick.Invoke();
            Assert.Equal(SaveLoadMenu.DeleteSaveSlotMessage, menu.ConfirmationDialog!.MessageText!.Value);
            menu.ConfirmationDialog.Confirm();
            // The file goes some frames after the confirmation, so its absence is polled before
            // the view is checked.
            Assert.True(ui.Bed.RunUntil(() => !ui.Bed.State.SlotManager.SlotExists("save2"), 2f));
            Assert.True(menu.Slots[1].IsEmpty);
        }
        finally
        {
            SaveLoadMenu.DeleteSaveSlotMessage = before;
        }
    }

    [Fact]
    public void Loading_from_the_menu_hides_the_menus_and_restores_the_saved_spot()
    {
        using var ui = WithStory();
        ui.Bed.Play("Start");
        Assert.True(ui.Bed.Await(ui.Bed.State.SaveGameAsync("save1")));
        // Leaves the saved line, so that seeing "第一句。" again can only come from the load.
        ui.Bed.Continue();
        Assert.True(ui.Bed.RunUntil(() => ui.Get<RevealableTextPrinter>().Text == "第二句。", 2f));
        var menu = ui.Get<SaveLoadMenu>();
        // Opens the title as well, because loading has to hide both menus and not just the one
        // clicked.
        ui.Get<TitleMenu>().Show();
        menu.ShowLoad();
        // The slot title joins author and text with a full-width colon, whereas the script line
        // uses a plain one.
        Assert.Equal("侦探：第一句。", menu.Slots[0].TitleText!.Value);
        menu.Slots[0].Click();
        Assert.True(ui.Bed.RunUntil(() => ui.Get<RevealableTextPrinter>().Text == "第一句。", 2f));
        Assert.False(menu.Visible);
        Assert.False(ui.Get<TitleMenu>().Visible);
    }

    [Fact]
    public void Clicks_do_not_continue_the_story_while_a_menu_is_open()
    {
        using var ui = WithStory();
        ui.Bed.Play("Start");
        ui.Get<SettingsMenu>().Show();
        ui.Bed.Continue();
        // Three frames give a wrongly accepted click time to show its effect.
        ui.Bed.Step(3);
        Assert.Equal("第一句。", ui.Get<RevealableTextPrinter>().Text);
    }

    // ---- settings ----------------------------------------------------------------------------------

    [Fact]
    public void Settings_steps_change_and_store_the_values_and_fullscreen_goes_through_the_display_hook()
    {
        using var ui = WithStory();
        var calls = new List<bool>();
        // Records each value handed to the display, which lets the test check for exactly one call
        // as well as its value.
        StoryDisplay.FullscreenHandler = calls.Add;
        try
        {
            var menu = ui.Get<SettingsMenu>();
            menu.Show();
            // The music volume starts at 1, so the step of -0.3 leaves 0.7. Floats are compared to
            // three decimals because the subtraction need not be exact.
            menu.ChangeMusicVolume(-0.3f);
            // Far beyond the range on purpose: the value must stop at MaxTextSpeed, and the delay
            // changed next must stop at 0.
            menu.ChangeTextSpeed(1000f);
            menu.ChangeAutoPlayDelay(-100f);
            Assert.Equal(0.7f, ui.Bed.State.Settings.MusicVolume, 3);
            // The setting must reach the audio system too, not just the stored value.
            Assert.Equal(0.7f, Velmarsh.Engine.Audio.AudioSystem.Of(ui.Bed.Host.World).GetGroupVolume(Velmarsh.Engine.Audio.AudioGroup.Music), 3);
            Assert.Equal(menu.MaxTextSpeed, ui.Bed.State.Settings.TextSpeed);
            Assert.Equal(0f, ui.Bed.State.Settings.AutoPlayDelay);
            Assert.Equal("70%", menu.MusicVolumeValue!.Value);
            Assert.Equal(0.7f, menu.MusicVolumeFill!.FillLevel, 3);
            menu.FullscreenToggle!.IsOn = true;
            Assert.True(ui.Bed.State.Settings.Fullscreen);
            Assert.Equal(new[] { true }, calls);
        }
        finally
        {
            StoryDisplay.FullscreenHandler = null;
        }
    }

    [Fact]
    public void Back_to_title_stops_the_story_and_shows_the_title_menu()
    {
        using var ui = WithStory();
        ui.Bed.Play("Start");
        var settings = ui.Get<SettingsMenu>();
        settings.Show();
        settings.BackToTitle();
        Assert.False(ui.Bed.Player.Playing);
        Assert.False(settings.Visible);
        Assert.True(ui.Get<TitleMenu>().Visible);
        // The Start script has no music command, so this track has to come from the return to the
        // title.
        Assert.True(ui.Bed.AudioManager.IsMusicPlaying("bgm2"));
    }

    [Fact]
    public void Escape_closes_the_topmost_menu_only()
    {
        using var ui = WithStory();
        var settings = ui.Get<SettingsMenu>();
        var saves = ui.Get<SaveLoadMenu>();
        settings.Show();
        ui.Bed.Step(2);
        saves.ShowSave();  // shown later, at the same sorting order: it is on top
        ui.Bed.Step(2);
        Assert.True(settings.Visible && saves.Visible);

        // A single press must be used up by the menu on top. If it went on to the next one, the
        // settings would close as well.
        ui.Bed.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        Assert.False(saves.Visible);
        Assert.True(settings.Visible);

        ui.Bed.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        Assert.False(settings.Visible);
    }

    [Fact]
    public void A_layer_holding_the_keyboard_keeps_escape_and_right_click_from_the_menus()
    {
        using var ui = WithStory();
        var settings = ui.Get<SettingsMenu>();
        settings.Show();
        ui.Bed.Step(2);
        var input = ui.Bed.Host.World.Input;
        // Any object can hold the keyboard. The release further down has to pass this same one.
        var video = new object();
        input.CaptureKeyboard(video);

        ui.Bed.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        ui.Bed.Host.Click(10, 10, button: 1);
        Assert.True(settings.Visible);

        input.ReleaseKeyboard(video);
        // The same key now closes the menu, which shows that the capture held it back before and
        // not some other state.
        ui.Bed.Host.PressKey(Velmarsh.Engine.Events.Key.Escape);
        Assert.False(settings.Visible);
    }
}
