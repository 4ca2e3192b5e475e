using Velmarsh.Game.Game;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// The in-story HUD: settings, backlog and the file button that opens the logic tree board, which
/// shows only once the story has unlocked the board. Until the game has its own settings and
/// backlog screens, the buttons open the story engine's default ones.
/// </summary>
public class UiBattlePanel : CustomUI, ILogicTreeLockView
{
    public Velmarsh.Engine.Scenes.SceneObject? m_LogicTreeGo;
    public StateManager? gameState;
    public IUIManager? m_UiMgr;

    public UiBattlePanel()
    {
        SortingOrder = UISortingOrders.Controls;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        gameState = GetService<StateManager>();
        m_UiMgr = GetService<IUIManager>() ?? Manager;
    }

    protected override void OnFirstRun() => PrinterCompanion.Join(this);

    /// <summary>Shows the file button while the profile's unlock flag is set.</summary>
    public void SetLogicTreeLockStateChange()
    {
        var profile = PlayerInfoDataMgr.Instance;
        m_LogicTreeGo?.SetActive(profile.IsLoaded && profile.UnlockLogicTree);
    }

    public void OnSettingBtn() => m_UiMgr?.GetUI<SettingsMenu>()?.Show();

    public void OnRecordBtn() => m_UiMgr?.GetUI<BacklogPanel>()?.Show();

    public void OnFileBtn() => m_UiMgr?.GetUI<LogicTreePanel>()?.Show();
}
