/*
 * Checks the launch of the game and what it does when it loses focus, pauses or quits. The stored
 * first-login flag chooses the opening script, and the profile is written to the preferences file
 * when the game goes to the background or quits. Going to the background also arms a timed quit,
 * which coming back removes. The tests drive this through a simulated host and read the file
 * through a new PreferenceStore, so they see what was written and not what is in memory.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Game;

public class BootTests : IDisposable
{
    private readonly StoryFixture _f = new(withScreens: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Fresh_launch_plays_Start_whose_opening_records_the_first_run_and_focus_loss_saves()
    {
        var mgr = _f.Boot();
        Assert.Same(mgr, GameMgr.Instance);
        Assert.Equal("Start", mgr.StartScriptName);
        // Boot returns once the opening waits at a text, so a script is already being played here.
        Assert.Equal("Start", mgr.ScriptPlayer!.PlayedScript!.Name);
        Assert.NotNull(mgr.StateManager);
        Assert.NotNull(mgr.UIManager);
        Assert.NotNull(mgr.AudioManager);
        Assert.NotNull(mgr.ScriptManager);

        var profile = PlayerInfoDataMgr.Instance;
        Assert.Equal(1, profile.CurChapterId);
        Assert.Equal(30, profile.CourageValue); // a fresh profile's courage
        // The log line marks the moment the first run is recorded. It is absent now and present
        // after the opening, which shows that the script records it and not the boot.
        Assert.DoesNotContain("----------------GameMgr.FirstLogin------------Save", _f.Log.Infos);

        // the opening ends by recording the first run, then goes on into the first chapter
        _f.ReadOn(() => mgr.ScriptPlayer!.PlayedScript!.Name == "第一章");
        Assert.Equal("第一章", mgr.ScriptPlayer!.PlayedScript!.Name);
        Assert.Equal(new[] { 20005, 20006, 20004 }, profile.CurPlayerInfo.unlockedCharacterList); // the detective, the lamp keeper, his niece
        Assert.Equal(new[] { 40004, 40005, 40006, 40002 }, profile.CurPlayerInfo.unlockRolationsList);
        Assert.Equal(new[] { 5, 24, 1, 2, 3, 14, 18 }, profile.GetAllKeyWords());
        // the prologue's deduction, the detective's line to the lamp keeper, can be filled with its answer
        Assert.Contains(Velmarsh.Game.Content.TableManager.Instance!.GetTableById<Velmarsh.Game.Content.RoleRelationTable>(40004)!.RightId, profile.GetAllKeyWords());
        // Fresh courage is 30, so the opening costs three on balance.
        Assert.Equal(27, profile.CourageValue); // comforting the niece gives two back
        Assert.True(profile.UnlockLogicTree);
        Assert.Contains("----------------GameMgr.FirstLogin------------Save", _f.Log.Infos);
        Assert.Contains("Complete_prologue", Analytics.Current!.Queue.Peek(100).Select(e => e.Name));
        Assert.False(File.Exists(_f.Data.PrefsFile)); // nothing written before the game goes to the background

        _f.Host.Host.SetFocus(false);
        // A second store opened on the same file reads what losing focus has written.
        var stored = new PreferenceStore(_f.Data.PrefsFile);
        Assert.Equal("FirstLogin", stored.GetString(GameMgr.FirstLogin));
        Assert.Contains("\"courageValue\":27", stored.GetString(PlayerInfoDataMgr.SAVE_PATH));
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void A_later_launch_plays_StartDirect_which_shows_the_title_and_grants_nothing()
    {
        // The flag is stored under its own name as value, and must be set before Boot, which picks
        // the start script from it.
        PreferenceStore.Default.SetString(GameMgr.FirstLogin, GameMgr.FirstLogin);
        // This script leads to the title and not to a text, so the boot must not wait for one; the
        // pump below waits for the menu instead.
        var mgr = _f.Boot(waitForText: false);

        Assert.Equal("StartDirect", mgr.StartScriptName);
        Assert.True(_f.Host.Pump(() => mgr.UIManager!.GetUI<TitleMenu>()!.Visible), "the title did not show");
        var profile = PlayerInfoDataMgr.Instance;
        Assert.Equal(30, profile.CourageValue);
        Assert.Empty(profile.GetAllKeyWords());
        Assert.Empty(profile.CurPlayerInfo.unlockedCharacterList);
        Assert.False(profile.UnlockLogicTree);
        Assert.Empty(_f.Log.Errors);
    }

    /// <summary>
    /// The match is exact: other casing and the empty string count as a first launch, and the value
    /// is not taken as a script name.
    /// </summary>
    [Theory]
    [InlineData("StartDirect")]
    [InlineData("firstlogin")]
    [InlineData("")]
    public void Any_flag_value_other_than_FirstLogin_plays_Start(string value)
    {
        PreferenceStore.Default.SetString(GameMgr.FirstLogin, value);
        Assert.Equal("Start", _f.Boot().StartScriptName);
    }
}

/// <summary>
/// Follows one game through losing and regaining focus, pausing and quitting. _broadcasts counts
/// the focus-loss events, and TaskCount shows how many timed tasks, quits among them, are pending.
/// </summary>
public class FocusTests : IDisposable
{
    private readonly StoryFixture _f = new();
    private readonly GameMgr _mgr;
    private int _broadcasts;
    private void OnLoseFocus() => _broadcasts++;

    public FocusTests()
    {
        _mgr = _f.Boot();
        EventManager.OnLoseFocusNotity.AddEventHandler(OnLoseFocus);
    }

    /// <summary>
    /// The event is static and outlives the test, so the handler has to be removed or it would go
    /// on being called in later tests.
    /// </summary>
    public void Dispose()
    {
        EventManager.OnLoseFocusNotity.RemoveEventHandler(OnLoseFocus);
        _f.Dispose();
    }

    /// <summary>
    /// Null means that nothing has been saved yet, either because the file does not exist or
    /// because it lacks the profile key.
    /// </summary>
    private string? StoredProfile() =>
        File.Exists(_f.Data.PrefsFile) ? new PreferenceStore(_f.Data.PrefsFile).GetString(PlayerInfoDataMgr.SAVE_PATH, null!) : null;

    [Fact]
    public void Focus_lost_and_back_after_a_minute_saves_once_and_does_not_quit()
    {
        _f.Host.Host.SetFocus(false);
        Assert.Equal(1, _broadcasts);
        Assert.NotNull(StoredProfile());
        PlayerInfoDataMgr.Instance.CourageValue = 3; // changed after the save: not written by coming back
        // The minute away is shorter than the 120 s exit time. The 120 s after the return take the
        // total to 180 s, so a quit left armed would have fired by the last checks.
        _f.Host.Host.Advance(60f);
        _f.Host.Host.SetFocus(true);
        _f.Host.Host.Advance(120f);
        Assert.False(_f.Host.Host.HasQuit);
        Assert.Contains("\"courageValue\":30", StoredProfile()); // the opening has spent nothing by its first line
        Assert.Equal(0, TimeMgr.Instance!.TaskCount);
    }

    [Fact]
    public void Staying_in_the_background_quits_after_the_exit_time()
    {
        _f.Host.Host.SetFocus(false);
        // 6000 steps for 120 s make 0.02 s each. The rounded sum stays just under the delay, so
        // the quit comes at step 6001.
        _f.Host.Host.StepFixed(6000); // 120 s of fixed steps, in 32-bit floats just short of the delay
        Assert.False(_f.Host.Host.HasQuit);
        _f.Host.Host.StepFixed(1);
        Assert.True(_f.Host.Host.HasQuit);
    }

    [Fact]
    public void Focus_loss_and_pause_arm_two_quits_and_coming_back_twice_removes_both()
    {
        // The count is taken as a base because it need not be zero here; only the differences of
        // +2, +1 and 0 belong to the quits.
        var before = TimeMgr.Instance!.TaskCount; // the opening's own timers
        _f.Host.Host.SetFocus(false);
        _f.Host.Host.SetPaused(true);
        Assert.Equal(2, _broadcasts);
        Assert.Equal(before + 2, TimeMgr.Instance!.TaskCount);
        // Each return removes one quit, whichever event armed it, so both returns are needed
        // before none is left.
        _f.Host.Host.SetPaused(false);
        Assert.Equal(before + 1, TimeMgr.Instance!.TaskCount);
        _f.Host.Host.SetFocus(true);
        Assert.Equal(before, TimeMgr.Instance!.TaskCount);
        // Goes past the 120 s exit time to prove that neither quit is still pending.
        _f.Host.Host.Advance(130f);
        Assert.False(_f.Host.Host.HasQuit);
    }

    [Fact]
    public void Quit_without_focus_loss_saves_the_profile()
    {
        PlayerInfoDataMgr.Instance.CourageValue = 7;
        _f.Host.Host.FinishQuit();
        // No focus was lost, as the zero broadcasts confirm, so this 7 can only have been written
        // by the quit itself.
        Assert.Contains("\"courageValue\":7", StoredProfile());
        Assert.Equal(0, _broadcasts);
    }

    [Fact]
    public void A_throwing_focus_listener_still_lets_the_profile_be_saved()
    {
        Action bad = () => throw new InvalidOperationException("listener failed");
        EventManager.OnLoseFocusNotity.AddEventHandler(bad);
        try
        {
            var before = TimeMgr.Instance!.TaskCount; // the opening's own timers
            // The exception still reaches whoever sets IsPaused, yet the save and the arming of
            // the quit both take place.
            Assert.Throws<InvalidOperationException>(() => _mgr.IsPaused = true);
            Assert.NotNull(StoredProfile());
            Assert.Equal(before + 1, TimeMgr.Instance!.TaskCount);
        }
        finally { EventManager.OnLoseFocusNotity.RemoveEventHandler(bad); }
    }
}
