using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;
using RelationType = Velmarsh.Game.Core.GlobalEnum.RelationType;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// The keyword picker: lists the keywords a slot of the board accepts, lets the player mark one and
/// confirms it to the board as a new record. Rows are made on demand from a model row and reused;
/// rows beyond the current list stay, inactive.
/// </summary>
public class TreeInfosSelectPanel : StoryOverlayScreen
{
    public UIButton? m_ButtonBack;
    public UIButton? m_ButtonOk;
    public SceneObject? m_ItemTrans;
    public TreeInfoItem? m_InfoItem;
    public List<TreeInfoItem> m_Items = new();
    public List<int> m_ItemIdList = new();
    public int m_SelectKeyId;
    public RelationType m_RelationType;
    public int m_AboutRoleId;
    public int m_RelationId;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The model only serves to be copied.
        m_InfoItem?.SceneObject.SetActive(false);
    }

    protected override void OnShow()
    {
        base.OnShow();
        m_SelectKeyId = 0;
        if (m_ButtonBack != null) UIEvent.AddListener(m_ButtonBack.SceneObject, PointerEventKind.PointerClick, OnBtnBack);
        if (m_ButtonOk != null) UIEvent.AddListener(m_ButtonOk.SceneObject, PointerEventKind.PointerClick, OnBtnOk);
        EventManager.OnSelectTreeInfoItem.AddEventHandler(OnSelectTreeInfoItem);
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (m_ButtonBack != null) UIEvent.RemoveListener(m_ButtonBack.SceneObject, PointerEventKind.PointerClick, OnBtnBack);
        if (m_ButtonOk != null) UIEvent.RemoveListener(m_ButtonOk.SceneObject, PointerEventKind.PointerClick, OnBtnOk);
        EventManager.OnSelectTreeInfoItem.RemoveEventHandler(OnSelectTreeInfoItem);
    }

    /// <summary>Offers <paramref name="ids"/> for the slot (role -1 for a relation line, relation -1 for an identity slot).</summary>
    public void SetItemsData(RelationType type, int aboutRoleId, int relationId, List<int> ids)
    {
        m_RelationType = type;
        m_AboutRoleId = aboutRoleId;
        m_RelationId = relationId;
        m_ItemIdList = ids;
        for (var i = 0; i < ids.Count; i++)
        {
            if (i >= m_Items.Count)
            {
                if (m_InfoItem == null) break;
                var parent = m_ItemTrans?.Transform ?? m_InfoItem.Transform.Parent;
                m_Items.Add(Velmarsh.Engine.Templates.Templates.Instantiate(m_InfoItem, parent));
            }
            m_Items[i].SceneObject.SetActive(true);
            m_Items[i].SetItemData(i, ids[i]);
        }
        for (var i = ids.Count; i < m_Items.Count; i++) m_Items[i].SceneObject.SetActive(false);
    }

    private void OnSelectTreeInfoItem(int index)
    {
        if (index < 0 || index >= m_ItemIdList.Count) return;
        m_SelectKeyId = m_ItemIdList[index];
        for (var i = 0; i < m_Items.Count; i++) m_Items[i].SetSelect(i == index);
    }

    public void OnBtnOk(PointerEventData eventData)
    {
        if (m_SelectKeyId != 0)
            EventManager.OnRelationKeyConfirm.BroadCastEvent(new AlreadyConfirmedData(m_AboutRoleId, (int)m_RelationType, m_SelectKeyId, m_RelationId));
        Hide();
    }

    public void OnBtnBack(PointerEventData eventData) => Hide();
}
