using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Ads;

/// <summary>
/// The offer of a rewarded video when the player has no courage left: confirm plays a video from
/// the pool and, once the reward is granted, adds one point of courage and closes; cancel closes.
/// A video that fails or is closed early leaves the offer open.
/// </summary>
public sealed class IsPlayAdPanel : ModalDialog
{
    public SceneObject? m_ConfirmBtn;
    public SceneObject? m_CancelBtn;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        if (m_CancelBtn != null) UIEvent.AddListener(m_CancelBtn, PointerEventKind.PointerClick, _ => Hide());
        if (m_ConfirmBtn != null) UIEvent.AddListener(m_ConfirmBtn, PointerEventKind.PointerClick, _ => OnConfirm());
    }

    /// <summary>Sends the offer's analytics event, then asks the pool for a video (the event goes even when none is ready).</summary>
    public void OnConfirm()
    {
        StatsManager.Instance.Event(StatsManager.EventID.AD_addcourage);
        ADManager.Instance?.PlayReword(ADManager.RewardADType.Reward1, OnAdAnswer);
    }

    private void OnAdAnswer(bool granted)
    {
        if (!granted) return;
        PlayerInfoDataMgr.Instance.ChangeCourageValue(1);
        Hide();
    }
}
