using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Story.Playback;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// The game's title menu: start (the story engine's new game, plus the start timer), continue from
/// quick-save slot 1 (decided once, when the menu first runs), exit (the exit confirmation). Once
/// the player has started or continued and 5 seconds have passed, every focus loss asks for a quick
/// save; so does quitting, since closing a desktop window need not lose focus first.
/// </summary>
public class MyTitleMenu : TitleMenu
{
    private const string _titleLabel = "OnLoad";
    private const int m_SaveId = 1;

    /// <summary>The number of the quick-save slot that continue loads.</summary>
    public const int QuickSaveNumber = m_SaveId;

    /// <summary>Seconds after a start or continue press from which a focus loss quick-saves.</summary>
    public const float StartSaveDelay = 5.0f;

    public Button? ExitBtn;
    public Button? StartBtn;
    public Button? ContinueBtn;
    public string m_SlotId = "";

    /// <summary>The continue routine last started (none before continue was pressed with a save).</summary>
    public Task? LoadTask { get; private set; }

    /// <summary>Whether the story engine has a save in quick-save slot <see cref="m_SaveId"/>.</summary>
    public bool HasAutoSave() =>
        m_SlotId.Length > 0 && GameMgr.Instance?.StateManager is { } state && state.SlotManager.SlotExists(m_SlotId);

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        var mgr = GameMgr.Instance;
        if (mgr != null) mgr.IsStartGame = false;
        m_SlotId = mgr?.StateManager?.Configuration.GetQuickSaveSlotId(m_SaveId) ?? "";
        ExitBtn?.OnClick.AddListener(OnExitBtn);
        StartBtn?.OnClick.AddListener(ArmStartTimer);
        ContinueBtn?.OnClick.AddListener(OnContinueBtn);
        ContinueBtn?.SceneObject.SetActive(HasAutoSave());
        EventManager.OnLoseFocusNotity.AddEventHandler(QuickSaveAsync);
    }

    // The quit path of a desktop window: the same request as a focus loss, unless the player is
    // back on this menu (a stopped story would replace the save that continue should load).
    protected override void OnQuitting()
    {
        if (!Visible) QuickSaveAsync();
    }

    private static void OnExitBtn()
    {
        if (GameMgr.Instance?.UIManager?.GetUI<ExitConfirmPanel>() is { } exit) exit.Show();
    }

    private void OnContinueBtn()
    {
        ArmStartTimer();
        if (!HasAutoSave() || LoadTask is { IsCompleted: false }) return; // a second press while loading
        LoadTask = LoadSlot();
        TaskObserver.Observe(LoadTask, "continuing from the quick save");
    }

    private void ArmStartTimer() => TimeMgr.Instance?.AddTask(StartSaveDelay, false, TimeSave, false);

    private static void TimeSave()
    {
        if (GameMgr.Instance is { } mgr) mgr.IsStartGame = true;
    }

    // The subscription is never released; a menu torn down with its story engine asks nothing.
    private void QuickSaveAsync()
    {
        var mgr = GameMgr.Instance;
        if (IsDestroyed || mgr is not { IsStartGame: true }) return;
        Log.Info("======================================QuickSaveAsync Start=========================");
        if (mgr.StateManager is { } state) TaskObserver.Observe(state.QuickSaveAsync(), "quick saving");
        Log.Info("============================QuickSaveAsync end ===================");
    }

    private async Task LoadSlot()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) return;
        var titleScript = mgr.ScriptManager?.TitleScriptName ?? "";
        if (titleScript.Length > 0 && mgr.ScriptManager is { } scripts && mgr.ScriptPlayer is { } player)
        {
            var script = await scripts.LoadScriptAsync(titleScript);
            if (script != null && script.HasLabel(_titleLabel))
            {
                player.Reset();
                await player.PreloadAndPlayAsync(titleScript, 0, 0, _titleLabel);
                while (player.Playing) await EngineTasks.NextFrame();
            }
        }
        if (mgr.UIManager?.GetUI<SaveLoadPanel>() is { } saveLoad) saveLoad.Hide();
        if (mgr.UIManager?.TitleUI is CustomUI title) title.Hide();
        if (mgr.StateManager is { } state) await state.LoadGameAsync(m_SlotId);
    }
}
