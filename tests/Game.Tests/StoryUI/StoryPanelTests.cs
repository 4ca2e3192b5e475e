/*
 * Tests the settings and save/load panels over a running story: confirmation texts, the buttons
 * that lead from one panel to the other, the return to the title, pausing by key or right click,
 * and the sliders. The constructor boots the game and reads to the second line, so there is a
 * story to save, pause or stop. Tests act through simulated clicks, drags and keys or by calling
 * handlers, step frames to let panels settle, then check the panels, the audio and the stored
 * settings.
 */
using Velmarsh.Engine.Input;
using Velmarsh.Engine.UI;
using Velmarsh.Game.StoryUI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.StoryUI;

public class StoryPanelTests : IDisposable
{
    private readonly FrontEndBed _bed = new();

    public StoryPanelTests()
    {
        _bed.Boot();
        _bed.StartAndReadTo(1);
    }

    public void Dispose() => _bed.Dispose();

    private SaveLoadPanel SaveLoad => _bed.Get<SaveLoadPanel>();
    private SettingPanel Settings => _bed.Get<SettingPanel>();

    [Fact]
    public void Overwriting_or_deleting_a_save_asks_with_the_games_texts()
    {
        Assert.Equal("是否覆盖当前存档？\n被覆盖的存档将<color=#940000>无法恢复</color>", SaveLoadMenu.OverwriteSaveSlotMessage);
        Assert.Equal("是否删除当前存档？\n被删除的存档将<color=#940000>无法恢复</color>", SaveLoadMenu.DeleteSaveSlotMessage);

        Settings.Show();
        // Fifteen frames of 0.02 seconds make 0.3 seconds, the same wait the bed uses to get past
        // the press guard.
        _bed.Step(15);
        Settings.OnSaveBtn();
        _bed.Step(15);
        var slot = SaveLoad.Slots[0];
        Assert.IsType<SaveLoadItem>(slot);
        // The slot is empty, so this click saves without asking. The save finishes some frames
        // later, which is why the test waits for the slot to fill.
        _bed.Click(slot);
        Assert.True(_bed.RunUntil(() => !SaveLoad.Slots[0].IsEmpty, 1f));
        var dialog = SaveLoad.ConfirmationDialog!;

        _bed.Click(SaveLoad.Slots[0]);
        Assert.True(dialog.IsOpen);
        Assert.Equal(SaveLoadPanel.OverwriteText, dialog.MessageText!.Value);
        // Cancelling must leave the save in place, since the delete step below needs it.
        dialog.Cancel();
        _bed.Advance(0.3f); // the delete button appeared with the save: past its press guard

        _bed.Click(SaveLoad.Slots[0].DeleteButton!);
        Assert.True(dialog.IsOpen);
        Assert.Equal(SaveLoadPanel.DeleteText, dialog.MessageText!.Value);
        dialog.Confirm();
        Assert.True(_bed.RunUntil(() => SaveLoad.Slots[0].IsEmpty, 1f));
    }

    [Theory]
    [InlineData(nameof(SettingPanel.OnSaveBtn), SaveLoadUIPresentationMode.Save, "存档")]
    [InlineData(nameof(SettingPanel.OnRecordBtn), SaveLoadUIPresentationMode.Load, "读档")]
    public void Settings_save_and_record_buttons_open_the_save_load_panel_in_their_mode(string handler, SaveLoadUIPresentationMode mode, string heading)
    {
        Settings.Show();
        _bed.Step(15);
        // Finding the button by the method its template binds, then clicking it, tests the binding
        // as well as the handler.
        var button = FrontEndBed.BoundButton(Settings, handler);
        _bed.Click(button);
        _bed.Step(15);
        Assert.False(Settings.Visible);
        Assert.True(SaveLoad.Visible);
        Assert.Equal(mode, SaveLoad.PresentationMode);
        Assert.Equal(heading, SaveLoad.TitleText!.Value);
    }

    [Fact]
    public void Back_to_title_stops_the_story_and_its_sound_then_loops_bgm2()
    {
        // The effect loops so that it cannot end by itself; an empty effect list later then proves
        // that going back stopped it.
        _ = _bed.AudioManager.PlaySfxAsync("page_turn", loop: true);
        Assert.True(_bed.AudioManager.IsMusicPlaying("bgm_story"));
        // Remembered because going back must not change whether the title offers to continue.
        var continueShown = _bed.Title.ContinueBtn!.SceneObject.ActiveSelf;
        Settings.Show();
        _bed.Step(15);
        var back = FrontEndBed.BoundButton(Settings, nameof(SettingPanel.OnBackBtn));
        _bed.Click(back);

        // Checked before the extra frames below, so the story and its sound must have stopped by
        // the end of the click.
        Assert.False(_bed.Player.Playing);
        Assert.Empty(_bed.AudioManager.Effects);
        var music = Assert.Single(_bed.AudioManager.Music);
        Assert.Equal("bgm2", music.Resource);
        Assert.True(music.Loop);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(1f, music.Level); // no fade-in
        _bed.Step(15);
        Assert.True(_bed.Title.Visible);
        Assert.False(Settings.Visible);
        Assert.Equal(continueShown, _bed.Title.ContinueBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Escape_and_right_click_open_the_settings_as_a_pause_menu_and_close_the_topmost_menu()
    {
        _bed.Host.Host.PressKey(Key.Escape);
        Assert.True(Settings.Visible);
        var text = _bed.Printer.Text;
        _bed.Host.Host.PressKey(Key.Escape);
        Assert.False(Settings.Visible);
        Assert.Equal(text, _bed.Printer.Text); // neither press went on with the story

        _bed.Host.Host.Click(540, 1200, button: 1);
        Assert.True(Settings.Visible);
        // This swaps the settings for the save menu, so the next right click must close that one
        // without bringing the settings back.
        Settings.OnSaveBtn();
        _bed.Step(15);
        _bed.Host.Host.Click(540, 1200, button: 1); // closes the save menu on top, opens nothing
        _bed.Step(15);
        Assert.False(SaveLoad.Visible);
        Assert.False(Settings.Visible);
        Assert.Equal(text, _bed.Printer.Text);

        Settings.OnBackBtn();
        _bed.Step(15);
        _bed.Host.Host.PressKey(Key.Escape); // on the title there is no story to pause
        Assert.False(Settings.Visible);
    }

    [Fact]
    public void Settings_sliders_jump_to_a_click_and_follow_a_drag()
    {
        Settings.Show();
        _bed.Step(15);
        var slider = Settings.MusicVolumeSlider!;
        var r = slider.SceneObject.RectTransform!.WorldRect;
        // Turns a share of the slider's width into a screen position: 0 is its left end and 1 its
        // right end.
        float At(float share) => r.X + r.Width * share;
        var y = r.Y + r.Height / 2f;

        _bed.Host.Host.Click(At(0.25f), y);
        // The stored setting, the label and the knob's anchor must all agree on the clicked
        // quarter.
        Assert.Equal(0.25f, _bed.State.Settings.MusicVolume, 2);
        Assert.Equal("25%", Settings.MusicVolumeValue!.Value);
        Assert.Equal(0.25f, slider.Knob!.AnchorMin.X, 2);

        _bed.Host.Host.Drag(new(At(0.25f), y), new(At(0.8f), y), steps: 6);
        Assert.Equal(0.8f, _bed.State.Settings.MusicVolume, 2);
        Assert.Equal(0.8f, Settings.MusicVolumeFill!.FillLevel, 2);

        _bed.Host.Host.Drag(new(At(0.8f), y), new(r.X - 200f, y)); // past the end: clamped
        Assert.Equal(0f, _bed.State.Settings.MusicVolume);

        var minus = FrontEndBed.BoundButton(Settings, nameof(SettingsMenu.ChangeTextSpeed));
        // The setting is changed behind the panel's back, so Refresh is needed to show it. A text
        // speed of 50 stands at 0.5 on the slider.
        _bed.State.ChangeSettings(s => s.TextSpeed = 50f);
        Settings.Refresh();
        Assert.Equal(0.5f, Settings.TextSpeedSlider!.Value, 2); // steppers and the slider show one value
        // BoundButton returns the first match under the panel, which is the lowering stepper: one
        // click takes the slider from 0.5 to 0.4.
        _bed.Click(minus);
        Assert.Equal(0.4f, Settings.TextSpeedSlider.Value, 2);
    }

    [Fact]
    public void A_slider_knob_at_either_end_stays_clear_of_the_rows_steppers()
    {
        Settings.Show();
        _bed.Step(15);
        foreach (var slider in new[] { Settings.TextSpeedSlider!, Settings.AutoPlayDelaySlider!, Settings.MusicVolumeSlider!, Settings.EffectVolumeSlider! })
        {
            var row = slider.Transform.Parent!;
            var steppers = row.Children.Select(c => c.SceneObject.GetComponent<Button>()).Where(b => b != null).ToList();
            // Makes sure both steppers were found; with an empty list the overlap check below
            // would pass without testing anything.
            Assert.Equal(2, steppers.Count);
            foreach (var value in new[] { 0f, 1f })
            {
                // Moves the knob without raising the change event, so the settings stay untouched;
                // the frame after it lets the layout follow.
                slider.SetValueWithoutNotify(value);
                _bed.Step(1);
                var knob = slider.Knob!.WorldRect;
                Assert.All(steppers, b => Assert.False(Overlap(knob, b!.SceneObject.RectTransform!.WorldRect), $"{row.SceneObject.Name} knob at {value} overlaps {b!.SceneObject.Name}"));
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 fail the test 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Velmarsh.Engine.Mathematics.Rect a, Velmarsh.Engine.Mathematics.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
