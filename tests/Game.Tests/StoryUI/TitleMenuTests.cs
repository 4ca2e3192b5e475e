/*
 * Drives whole game sessions through a test bed to check the title menu and the quick save behind
 * its continue button. The usual path is to boot, read the story to line n, save by a direct call,
 * a focus loss or a window close, relaunch, press continue and wait for the title's load task; the
 * printer then has to show FrontEndBed.Text(n). Other cases cover the exit confirmation and how
 * soon after the start a focus loss begins to save. A relaunch makes the menu again, so later
 * steps read _bed.Title afresh instead of keeping an older reference.
 */
using Velmarsh.Engine.Rendering;
using Velmarsh.Game.Game;
using Velmarsh.Game.StoryUI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.StoryUI;

public class TitleMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so saves, logs and request
    /// counts start afresh and Dispose runs after each case.
    /// </summary>
    private readonly FrontEndBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Continue_is_hidden_without_a_quick_save_and_its_visibility_is_decided_once()
    {
        _bed.Boot();
        var title = _bed.Title;
        Assert.Equal("quick1", title.m_SlotId);
        Assert.False(title.ContinueBtn!.SceneObject.ActiveSelf);
        Assert.False(_bed.Mgr.IsStartGame);

        // pressed through another route with no save: only the timer is armed
        var tasks = Velmarsh.Game.Core.TimeMgr.Instance!.TaskCount;
        // The button is inactive here, so its event is invoked directly instead of through a
        // pointer click. The task count rises by one while LoadTask stays null, which shows that
        // the press set a timer without starting a load.
        title.ContinueBtn.OnClick.Invoke();
        Assert.Equal(tasks + 1, Velmarsh.Game.Core.TimeMgr.Instance!.TaskCount);
        Assert.Null(title.LoadTask);

        Assert.True(_bed.QuickSave());
        // Hiding and showing the same title is not enough to bring the button back: HasAutoSave
        // already answers true while the button stays inactive. Only the relaunch below changes
        // that.
        title.Hide();
        _bed.Step(20);
        title.Show();
        _bed.Step(20);
        Assert.True(title.HasAutoSave());
        Assert.False(title.ContinueBtn.SceneObject.ActiveSelf); // a later save shows it only when the menu is made again

        _bed.Relaunch();
        Assert.True(_bed.Title.ContinueBtn!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(6f, true)]
    public void A_focus_loss_quick_saves_only_from_five_seconds_after_start(float after, bool saves)
    {
        // The two cases lie on either side of the threshold: 3 s after the start IsStartGame is
        // still false and nothing is requested, at 6 s it is true and exactly one request is made.
        _bed.Boot();
        _bed.StartAndReadTo(1);
        _bed.Advance(after);
        _bed.Host.Host.SetFocus(false);
        Assert.Equal(saves, _bed.Mgr.IsStartGame);
        // Written as Assert.True rather than Assert.Equal so that a failure prints the captured
        // info log.
        Assert.True((saves ? 1 : 0) == _bed.QuickSaveRequests, string.Join("\n", _bed.Log.Infos));
        Assert.Equal(saves, _bed.Log.Infos.Contains("============================QuickSaveAsync end ==================="));
        // No frame is stepped here after the focus loss, so the slot has to exist by the time
        // SetFocus returns.
        Assert.Equal(saves, _bed.State.SlotManager.SlotExists(_bed.QuickSlot));
    }

    [Fact]
    public void Leaving_during_the_first_opening_quick_saves_and_the_next_launch_continues_at_that_line()
    {
        _bed.BootIntoTheOpening();
        // The start script name tells the two launches apart: "Start" runs the opening on this
        // one, "StartDirect" leads to the title after the relaunch.
        Assert.Equal("Start", _bed.Mgr.StartScriptName);
        _bed.GoOn();
        Assert.True(_bed.RunUntil(() => _bed.Printer.Text == FrontEndBed.Text(1)));
        _bed.Advance(6f);
        _bed.Host.Host.SetFocus(false);
        Assert.Equal(1, _bed.QuickSaveRequests);
        Assert.True(_bed.RunUntil(() => _bed.State.SlotManager.SlotExists(_bed.QuickSlot), 1f));

        _bed.Relaunch(); // no first-run flag yet, but a quick save: the title, with continue
        Assert.Equal("StartDirect", _bed.Mgr.StartScriptName);
        Assert.True(_bed.Title.ContinueBtn!.SceneObject.ActiveSelf);
        _bed.Click(_bed.Title.ContinueBtn);
        // The pattern also copes with a LoadTask that is still null. IsCompleted is true for a
        // failed or cancelled task as well, so the printed line is what proves the load worked.
        Assert.True(_bed.RunUntil(() => _bed.Title.LoadTask is { IsCompleted: true }, 3f));
        Assert.Equal(FrontEndBed.Text(1), _bed.Printer.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the shipped title script
    public void Continue_plays_the_OnLoad_passage_to_its_end_then_hides_the_menus_and_loads_slot_1(bool shipped)
    {
        // Registered before Boot so that the launches below play this text under the name "Title";
        // the other case keeps the bed's own script.
        if (shipped) _bed.Scripts.Add("Title", File.ReadAllText(Path.Combine(Repo.Content, "Scripts", "Title.txt")));
        _bed.Boot();
        _bed.StartAndReadTo(2);
        Assert.True(_bed.QuickSave());
        _bed.Relaunch();

        _bed.Click(_bed.Title.ContinueBtn!);
        var load = _bed.Title.LoadTask;
        _bed.Advance(0.5f); // the passage waits 1 s
        // At 0.5 s the passage is halfway through its wait, so this press arrives while the first
        // load is pending. The same task object afterwards shows that no second load replaced it.
        _bed.Click(_bed.Title.ContinueBtn!); // an impatient second press starts nothing more
        Assert.Same(load, _bed.Title.LoadTask);
        Assert.Equal("Title", _bed.Player.PlayedScript!.Name);
        Assert.True(_bed.Title.Visible);
        Assert.NotEqual(FrontEndBed.Text(2), _bed.Printer.Text);

        Assert.True(_bed.RunUntil(() => _bed.Title.LoadTask!.IsCompleted, 3f));
        Assert.False(_bed.Title.Visible);
        Assert.Equal(FrontEndBed.Text(2), _bed.Printer.Text);
        Assert.Equal(FrontEndBed.StoryScript, _bed.Player.PlayedScript!.Name);
        Assert.Empty(_bed.Log.Errors);
    }

    [Fact]
    public void Continue_without_an_OnLoad_passage_loads_at_once()
    {
        _bed.Boot();
        _bed.StartAndReadTo(1);
        Assert.True(_bed.QuickSave());
        // Swapped in after the save and before the relaunch, so only the second launch has a title
        // script without the passage.
        _bed.Scripts.Add("Title", FrontEndBed.TitleWithoutOnLoad);
        _bed.Relaunch();

        _bed.Click(_bed.Title.ContinueBtn!);
        // The limit of 0.1 is far below the 1 s that the passage waits in the test above, so a
        // load that still waited for it would fail here.
        Assert.True(_bed.RunUntil(() => _bed.Title.LoadTask!.IsCompleted, 0.1f));
        Assert.False(_bed.Title.Visible);
        Assert.Equal(FrontEndBed.Text(1), _bed.Printer.Text);
    }

    [Fact]
    public void Exit_shows_the_confirmation_over_the_title_which_stays_and_cancel_or_confirm_answer_it()
    {
        _bed.Boot();
        var exit = _bed.Get<ExitConfirmPanel>();
        _bed.Click(_bed.Title.ExitBtn!);
        _bed.Step(15);
        Assert.True(exit.Visible);
        Assert.True(_bed.Title.Visible);
        Assert.False(_bed.Host.Host.HasQuit);

        // drawn last and hit first, above the title and everything else
        var quit = exit.m_CommitBtn!;
        // The ray goes through the centre of the confirm button, where the title lies underneath;
        // the first hit has to be the button itself.
        var hits = DrawListBuilder.RaycastAll(_bed.Host.Host.World, FrontEndBed.Centre(quit));
        Assert.Same(quit.SceneObject, hits[0].SceneObject);
        Assert.Equal(Velmarsh.Engine.UI.RenderMode.Overlay, exit.TopmostCanvas!.RenderMode);

        // Despite its name, m_ExitBtn is the cancel button: it closes the panel and the game runs
        // on. m_CommitBtn is the one that quits.
        _bed.Click(exit.m_ExitBtn!);
        _bed.Step(15);
        Assert.False(exit.Visible);
        Assert.True(_bed.Title.Visible);
        Assert.False(_bed.Host.Host.HasQuit);

        _bed.Click(_bed.Title.ExitBtn!);
        _bed.Step(15);
        _bed.Click(exit.m_CommitBtn!);
        Assert.True(_bed.Host.Host.HasQuit);
    }

    [Fact]
    public void After_back_to_title_a_focus_loss_still_asks_for_a_quick_save()
    {
        _bed.Boot();
        _bed.StartAndReadTo(1);
        // Six seconds take the session past the threshold, so IsStartGame is set before the return
        // to the title. The return does not clear it, which is why the focus loss still makes a
        // request.
        _bed.Advance(6f);
        _bed.Get<SettingPanel>().OnBackBtn();
        _bed.Step(15);
        Assert.True(_bed.Title.Visible);
        _bed.Host.Host.SetFocus(false);
        Assert.Equal(1, _bed.QuickSaveRequests);
        Assert.True(_bed.Mgr.IsStartGame);
    }

    [Fact]
    public void Closing_the_window_on_the_title_after_back_to_title_keeps_the_quick_save_of_the_story()
    {
        _bed.Boot();
        _bed.StartAndReadTo(2);
        _bed.Advance(6f);
        // A direct save is not counted in QuickSaveRequests, so the zero below refers to the
        // window close alone.
        Assert.True(_bed.QuickSave());
        _bed.Get<SettingPanel>().OnBackBtn();
        _bed.Step(15);
        _bed.Host.Host.FinishQuit();
        Assert.Equal(0, _bed.QuickSaveRequests);

        _bed.Relaunch();
        _bed.Click(_bed.Title.ContinueBtn!);
        Assert.True(_bed.RunUntil(() => _bed.Title.LoadTask!.IsCompleted, 3f));
        Assert.Equal(FrontEndBed.Text(2), _bed.Printer.Text);
        Assert.True(_bed.Player.Playing);
    }

    [Fact]
    public void Closing_the_window_mid_story_and_launching_again_continues_at_the_same_line()
    {
        _bed.Boot();
        _bed.StartAndReadTo(2);
        _bed.Advance(6f);
        _bed.Host.Host.FinishQuit(); // the window closed without losing focus first
        Assert.Equal(1, _bed.QuickSaveRequests);

        _bed.Relaunch();
        Assert.True(_bed.Title.ContinueBtn!.SceneObject.ActiveSelf);
        _bed.Click(_bed.Title.ContinueBtn);
        Assert.True(_bed.RunUntil(() => _bed.Title.LoadTask!.IsCompleted, 3f));
        Assert.Equal(FrontEndBed.Text(2), _bed.Printer.Text);
        Assert.True(_bed.Player.Playing);
        _bed.GoOn();
        Assert.True(_bed.RunUntil(() => _bed.Printer.Text == FrontEndBed.Text(3)));
    }
}
