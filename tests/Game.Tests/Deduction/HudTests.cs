/*
 * Checks the HUD of the running game: its file button, the screens its buttons open, its tie to
 * the text printer and its courage number. Tests change the unlock flag or the courage through the
 * profile and read the views straight away, so an update has to arrive within the same call and
 * not on a later frame. The courage view is also tied to the story variables G_IsCourage, which
 * decides whether it shows, and G_Courage, which it writes.
 */
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.Game;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Deduction;

public sealed class HudTests : IDisposable
{
    private readonly DeductionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static PlayerInfoDataMgr Profile => DeductionBed.Profile;

    [Fact]
    public void The_file_button_follows_the_unlock_flag_and_starts_hidden()
    {
        // A new profile never refreshes the HUD: the template has the button hidden.
        var fresh = Velmarsh.Engine.Resources.ResourceStore.Default.Load<Velmarsh.Engine.Templates.ObjectTemplate>("Templates/Deduction/Hud")!.Instantiate();
        Assert.False(fresh.GetComponent<UiBattlePanel>()!.m_LogicTreeGo!.ActiveSelf);
        SceneObject.DestroyNow(fresh);

        var hud = _bed.Hud;
        Profile.UnlockLogicTree = true;
        Assert.True(hud.m_LogicTreeGo!.ActiveSelf);

        Profile.UnlockLogicTree = false;
        Assert.False(hud.m_LogicTreeGo.ActiveSelf);
    }

    [Fact]
    public void The_hud_buttons_open_the_settings_the_backlog_and_the_board()
    {
        var hud = _bed.Hud;
        hud.Show();
        Profile.UnlockLogicTree = true;

        // Each screen is hidden at once before the next turn, so that it cannot take the tap meant
        // for the next button.
        foreach (var (name, ui) in new (string, CustomUI)[] { ("File", _bed.Board), ("Backlog", _bed.Get<BacklogPanel>()), ("Settings", _bed.Get<SettingsMenu>()) })
        {
            _bed.Tap(hud.Transform.Find(name)!.SceneObject);
            Assert.True(ui.Visible, name);
            ui.SetVisibleImmediate(false);
        }
    }

    [Fact]
    public void The_hud_shows_and_hides_with_the_printer()
    {
        var printer = _bed.Get<RevealableTextPrinter>();
        Assert.True(printer.Visible); // the start script is showing its first line
        Assert.True(_bed.Hud.Visible);

        printer.Hide();
        Assert.False(_bed.Hud.Visible);
    }

    [Fact]
    public void A_courage_change_from_any_source_updates_every_view()
    {
        var extra = new SceneObject("Extra", rect: true);
        var text = extra.AddComponent<Text>();
        // The object is inactive while the view is added and given its text, so whatever the view
        // does on becoming active finds CourageValue already set.
        extra.SetActive(false);
        var view = extra.AddComponent<CourageView>();
        view.CourageValue = text;
        extra.SetActive(true);
        var hudValue = _bed.Hud.SceneObject.GetComponentInChildren<CourageView>()!.CourageValue!;

        Profile.CourageValue = 12;
        Assert.Equal(("12", "12"), (hudValue.Value, text.Value));

        Profile.ChangeCourageValue(-3);
        Assert.Equal(("9", "9"), (hudValue.Value, text.Value));

        SceneObject.DestroyNow(extra);
        // The HUD goes on to 4 while the loose text keeps the 9 from the change before, since its
        // view was destroyed in between.
        Profile.CourageValue = 4; // a destroyed view is no longer told
        Assert.Equal(("4", "9"), (hudValue.Value, text.Value));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_courage_view_writes_the_courage_and_shows_only_when_the_story_asks_for_it(string? wanted, bool shown)
    {
        // InitCourageView switches the view's own object off, so the lookup has to include
        // inactive objects.
        var view = _bed.Hud.SceneObject.GetComponentInChildren<CourageView>(includeInactive: true)!;
        var variables = StoryEngine.GetService<CustomVariableManager>()!;
        // Null stands for a variable that does not exist, a different case from one that holds an
        // empty string.
        if (wanted != null) variables.SetVariableValue("G_IsCourage", wanted);
        else variables.DeleteVariable("G_IsCourage");
        Profile.CourageValue = 17;

        view.InitCourageView();

        // The number is written to the story variable in the hidden cases too, so a script can
        // read it without the view being on screen.
        Assert.Equal("17", variables.GetVariableValue("G_Courage"));
        Assert.Equal(shown, view.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 4, 1)]
    public void Change_courage_spends_one_point_and_never_goes_below_zero(int before, int after, int broadcasts)
    {
        Profile.CourageValue = before;
        var heard = new List<int>();
        // Subscribed after the starting value is set, so that assignment is not counted. From 5
        // one spend gives 4 and one broadcast; from 0 the value stays and nothing is broadcast.
        EventManager.OnChangeCourage.AddEventHandler(heard.Add);
        try
        {
            new SceneObject("Spender").AddComponent<ChangeCourage>().OnChangeCourage();
        }
        finally
        {
            EventManager.OnChangeCourage.RemoveEventHandler(heard.Add);
        }
        Assert.Equal(after, Profile.CourageValue);
        Assert.Equal(broadcasts, heard.Count);
    }
}
