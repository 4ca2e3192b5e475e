using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Presentation;
using Velmarsh.Game.UI;
using Velmarsh.Story.Playback;
using Velmarsh.Story.UI;
using AniState = Velmarsh.Game.Core.GlobalEnum.AniState;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// The auto-play toggle beside the dialogue box: one tap switches the script player's auto-play
/// on, the next one off; the label says which mode is on and a glow (pool address "00000") lights
/// up or goes out behind it. It is the one auto switch of the story and follows the script
/// player's auto-play whatever changes it.
/// </summary>
public class AutoHandlePanel : CustomUI
{
    public static string BGKEY = "00000";

    public EffectUISkeletonEntity? m_UISkeletonBg;
    public UIButton? m_AutoBtn;
    public Text? m_AutoText;
    public Text? m_HandText;
    public ScriptPlayer? m_ScriptPlayer;
    public bool m_IsAuto;

    // The effect is asked for once; switches made while it loads are played when it arrives.
    private bool _effectRequested;

    public AutoHandlePanel()
    {
        SortingOrder = UISortingOrders.Controls;
        // Shown and hidden with the printer, which keeps its own visibility in saves.
        SaveVisibility = false;
    }

    /// <summary>The current mode; writing it switches and applies it.</summary>
    public bool IsAuto
    {
        get => m_IsAuto;
        set
        {
            m_IsAuto = value;
            ChangeState(value);
        }
    }

    protected override void OnFirstRun()
    {
        m_ScriptPlayer = GetService<ScriptPlayer>();
        m_IsAuto = false;
        ChangeState(false);
        if (m_ScriptPlayer != null) m_ScriptPlayer.OnAutoPlayChanged += OnScriptAutoPlayChanged;
        // The game's dialogue printer shows and hides the toggle itself (CustomDialoguePrinter).
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_AutoBtn?.OnClick.AddListener(AutoBtnClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        m_AutoBtn?.OnClick.RemoveListener(AutoBtnClick);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_ScriptPlayer != null) m_ScriptPlayer.OnAutoPlayChanged -= OnScriptAutoPlayChanged;
    }

    public void AutoBtnClick()
    {
        m_IsAuto = !m_IsAuto;
        ChangeState(m_IsAuto);
    }

    /// <summary>Shows the mode's label, lights or puts out the glow, and switches the script player's auto-play.</summary>
    public void ChangeState(bool auto)
    {
        m_AutoText?.SceneObject.SetActive(auto);
        m_HandText?.SceneObject.SetActive(!auto);
        if (m_UISkeletonBg != null) PlayGlow(auto);
        else if (!_effectRequested)
        {
            _effectRequested = true;
            EffectUISkeletonEntity.Load(BGKEY, OnEffectLoaded);
        }
        m_ScriptPlayer?.SetAutoPlay(auto);
    }

    private void OnEffectLoaded(EffectUISkeletonEntity effect)
    {
        if (IsDestroyed || m_AutoBtn == null) return;
        m_UISkeletonBg = effect;
        Tools.SetParent(effect.Transform, m_AutoBtn.Transform, isFirstChildTrans: true);
        PlayGlow(m_IsAuto); // the mode now, which a tap during the load may have changed
    }

    private void PlayGlow(bool auto) => m_UISkeletonBg!.PlayAnim(auto ? AniState.Fade_In : AniState.Fade_Out, 0, null);

    // Auto-play switched elsewhere (a key, a load, the story itself): the toggle shows it.
    private void OnScriptAutoPlayChanged(bool active)
    {
        if (active == m_IsAuto) return;
        m_IsAuto = active;
        ChangeState(active);
    }
}
