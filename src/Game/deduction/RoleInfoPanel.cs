using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.UI;
using RoleId = Velmarsh.Game.Core.GlobalEnum.RoleId;

namespace Velmarsh.Game.Deduction;

/// <summary>The details of a role tapped on the board: its portrait, its name set vertically and its description.</summary>
public class RoleInfoPanel : StoryOverlayScreen
{
    public Text? m_TextContent;
    public Text? m_TextName;
    public UIButton? m_CloseBg;
    public Image? m_RoleImg;

    /// <summary>Portraits in this order: 20001, 20002, 20004, 20005, 20007, 20008.</summary>
    public List<Sprite?> m_RoleImgList = new();

    // Which entry of the portrait list each role shows; 20006 has none and hides the portrait.
    private static readonly Dictionary<RoleId, int> PortraitIndex = new()
    {
        [RoleId.Chileiben] = 0, [RoleId.NanGongYin] = 1, [RoleId.LiRuoZhao] = 2,
        [RoleId.LiuMoRan] = 3, [RoleId.ChenQian] = 4, [RoleId.ShenLaoTai] = 5,
    };

    protected override void OnShow()
    {
        base.OnShow();
        if (m_CloseBg != null) UIEvent.AddListener(m_CloseBg.SceneObject, PointerEventKind.PointerClick, OnBtnClose);
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (m_CloseBg != null) UIEvent.RemoveListener(m_CloseBg.SceneObject, PointerEventKind.PointerClick, OnBtnClose);
    }

    private void OnBtnClose(PointerEventData eventData) => Hide();

    /// <summary>Fills the details from the role table; a role without a row leaves them as they were.</summary>
    public void SetRoleInfo(int roleId)
    {
        var row = TableManager.Instance?.GetTableById<RoleTable>(roleId);
        if (row == null) return;
        if (m_TextContent != null) m_TextContent.Value = "  " + row.View;
        if (m_TextName != null) m_TextName.Value = Tools.GetCrowText(row.Name ?? "", 3);
        if (m_RoleImg == null) return;
        var role = (RoleId)roleId;
        m_RoleImg.SceneObject.SetActive(role != RoleId.YangLiFo);
        if (role == RoleId.YangLiFo) return;
        m_RoleImg.Sprite = PortraitIndex.TryGetValue(role, out var i) && i < m_RoleImgList.Count ? m_RoleImgList[i] : null;
    }
}
