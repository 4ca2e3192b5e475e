/*
 * Draws the deduction board from the player profile and turns taps on it into keyword offers. Each
 * show wires the buttons, reads the unlocked roles, lines and held keywords, and replays the filed
 * confirmations onto their slots; hiding removes the wiring. A tap on a line or identity slot
 * looks up its table row, keeps the candidates the player holds and passes them to
 * TreeInfosSelectPanel, or opens a tip when none is held. Confirmations arrive over
 * EventManager.OnRelationKeyConfirm, which the board hears only between show and hide, and are
 * filed in the profile before their text is written.
 */
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;
using Velmarsh.Story.Runtime;
using RelationType = Velmarsh.Game.Core.GlobalEnum.RelationType;
using RoleId = Velmarsh.Game.Core.GlobalEnum.RoleId;
using RelationId = Velmarsh.Game.Core.GlobalEnum.RelationId;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// The logic tree board: the case's roles at fixed places, the relation lines between them and two
/// identity slots. Unlocked roles and lines show; a tap on a slot offers the held keywords among
/// its candidates in the keyword picker, and each confirmation is filed in the player profile and
/// shown on its slot (the latest one of a slot wins). Nothing is judged right or wrong.
/// </summary>
public class LogicTreePanel : StoryOverlayScreen
{
    public const string TIPS = "还未获得关键字";

    public UIButton? m_ButtonBack;
    public UIButton? m_ButtonOk;
    public UIButton? m_ButtonRestart;
    public UIButton? m_ButtonLiuToYang;
    public UIButton? m_ButtonYangToLiu;
    public UIButton? m_ButtonYangLiu;
    public UIButton? m_ButtonNpcToLiu;
    public UIButton? m_ButtonLiruozhaoToLiu;
    public UIButton? m_ButtonChenToYang;
    public UIButton? m_ButtonNpcKey;
    public UIButton? m_ButtonChileiKey;
    public UIButton? m_ButtonNanGongKey;

    public Text? m_TextLiuName;
    public Text? m_TextYangName;
    public Text? m_TextWoman1Name;
    public Text? m_TextWoman2Name;
    public Text? m_TextLiruozhaoName;
    public Text? m_TextChenqianName;
    public Text? m_TextChileibenName;
    public Text? m_TextNangongName;

    public Text? m_TextChileibenKeyWord;
    public Text? m_TextNangongKeyWord;
    public Text? m_TextNpcKeyWord;
    public Text? m_TextLiuToYnag;
    public Text? m_TextYangToLiu;
    public Text? m_TextLiuYang;
    public Text? m_TextNpcToLiu;
    public Text? m_TextLiruozhaoToLiu;
    public Text? m_TextChenqianToYang;

    public SceneObject? m_LiuObj;
    public SceneObject? m_YangObj;
    public SceneObject? m_Npc1Obj;
    public SceneObject? m_Npc2Obj;
    public SceneObject? m_LiruozhaoObj;
    public SceneObject? m_ChenqianObj;
    public SceneObject? m_ChileibenObj;
    public SceneObject? m_NangongObj;

    public IUIManager? m_UIManager;
    public List<int> m_MyKeyWordsList = new();

    /// <summary>
    /// CurPlayerInfo is read here only after IsLoaded has been checked; new code on this board
    /// should keep that order.
    /// </summary>
    private static PlayerInfoDataMgr Profile => PlayerInfoDataMgr.Instance;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Takes the service when one is found and the inherited Manager otherwise. Role details
        // and the keyword picker are looked up through this field, so while it is null those taps
        // do nothing.
        m_UIManager = GetService<IUIManager>() ?? Manager;
        // Only the objects are switched off: ButtonHandlers still wires both buttons on each show,
        // so they answer taps once something activates them.
        m_ButtonOk?.SceneObject.SetActive(false);
        m_ButtonRestart?.SceneObject.SetActive(false);
    }

    protected override void OnShow()
    {
        base.OnShow();
        InitBtnEvent();
        InitViewData();
        // Must stay paired with the removal in OnHide: a handler added twice would run twice and
        // file each confirmation twice.
        EventManager.OnRelationKeyConfirm.AddEventHandler(OnRelationKeyConfirm);
    }

    protected override void OnHide()
    {
        base.OnHide();
        RemoveBtnEvent();
        EventManager.OnRelationKeyConfirm.RemoveEventHandler(OnRelationKeyConfirm);
    }

    // ---- taps ------------------------------------------------------------------------------------

    // The twelve buttons and their handlers, in the order they are wired.
    private IEnumerable<(UIButton? Button, Action<PointerEventData> Handler)> ButtonHandlers() => new (UIButton?, Action<PointerEventData>)[]
    {
        (m_ButtonBack, OnBtnBack), (m_ButtonOk, OnBtnOk), (m_ButtonRestart, OnBtnRestart),
        (m_ButtonLiuToYang, OnBtnLiuToYang), (m_ButtonYangToLiu, OnBtnYangToLiu), (m_ButtonYangLiu, OnBtnYangLiu),
        (m_ButtonLiruozhaoToLiu, OnBtnLiruozhaoToLiu), (m_ButtonChenToYang, OnBtnChenToYang), (m_ButtonNpcToLiu, OnBtnNpcToLiu),
        (m_ButtonNpcKey, OnBtnNpcKey), (m_ButtonChileiKey, OnBtnChileiKey), (m_ButtonNanGongKey, OnBtnNangongKey),
    };

    private void InitBtnEvent()
    {
        foreach (var (button, handler) in ButtonHandlers())
            if (button != null) UIEvent.AddListener(button.SceneObject, PointerEventKind.PointerClick, handler);
    }

    /// <summary>
    /// ButtonHandlers builds new delegates on each call, yet they match the ones added, because C#
    /// compares delegates by method and target. The button fields must still point at the buttons
    /// that were wired.
    /// </summary>
    private void RemoveBtnEvent()
    {
        foreach (var (button, handler) in ButtonHandlers())
            if (button != null) UIEvent.RemoveListener(button.SceneObject, PointerEventKind.PointerClick, handler);
    }

    /// <summary>
    /// Hiding the board also ends the wait in CommandFillLogicTree, which then reads the last
    /// keyword filed for the slot it asked about.
    /// </summary>
    public void OnBtnBack(PointerEventData eventData) => Hide();

    /// <summary>
    /// There is nothing left to commit here, since each confirmation was filed when it arrived;
    /// closing is enough.
    /// </summary>
    public void OnBtnOk(PointerEventData eventData) => Hide();

    public void OnBtnRestart(PointerEventData eventData) => ResetAllInfos();

    public void OnBtnLiuToYang(PointerEventData eventData) => OnRelationLine(RelationId.LiuToYang);

    public void OnBtnYangToLiu(PointerEventData eventData) => OnRelationLine(RelationId.YangToLiu);

    public void OnBtnYangLiu(PointerEventData eventData) => OnRelationLine(RelationId.LiuAndYang);

    public void OnBtnLiruozhaoToLiu(PointerEventData eventData) => OnRelationLine(RelationId.LiToLiu);

    public void OnBtnChenToYang(PointerEventData eventData) => OnRelationLine(RelationId.ChentoYang);

    /// <summary>
    /// The Npc button stands for ShenToLiu (40001). RelationButtons and SlotText use the same
    /// pairing, and all three must change together.
    /// </summary>
    public void OnBtnNpcToLiu(PointerEventData eventData) => OnRelationLine(RelationId.ShenToLiu);

    /// <summary>The spare slot takes nothing.</summary>
    public void OnBtnNpcKey(PointerEventData eventData) { }

    public void OnBtnChileiKey(PointerEventData eventData) => OnIdentitySlot(RoleId.Chileiben);

    public void OnBtnNangongKey(PointerEventData eventData) => OnIdentitySlot(RoleId.NanGongYin);

    /// <summary>Bound in the template to the role portraits: the details of an unlocked role.</summary>
    public void OnBtnRoleInfo(int roleId)
    {
        // Also stops here while the profile is not loaded, because IsUnlockRole is then false for
        // every id.
        if (!IsUnlockRole(roleId)) return;
        if (m_UIManager?.GetUI<RoleInfoPanel>() is not { } details) return;
        details.Show();
        details.SetRoleInfo(roleId);
    }

    /// <summary>
    /// The enum value doubles as the table id: LiuToYang looks up row 40004 and passes role -1 with
    /// relation 40004. The row's RelationId is, despite its name, the list of candidate keyword
    /// ids.
    /// </summary>
    private void OnRelationLine(RelationId relation)
    {
        var row = TableManager.Instance?.GetTableById<RoleRelationTable>((int)relation);
        if (row == null) return;
        OfferKeywords(row.RelationId, RelationType.RoleRelation, -1, (int)relation);
    }

    /// <summary>
    /// Mirror case of OnRelationLine: Chileiben passes role 20001 with relation -1, and the
    /// candidates come from IdentityId. CommandFillLogicTree looks for the same -1 in filed records
    /// to tell the two kinds of slot apart.
    /// </summary>
    private void OnIdentitySlot(RoleId role)
    {
        var row = TableManager.Instance?.GetTableById<RoleTable>((int)role);
        if (row == null) return;
        OfferKeywords(row.IdentityId, RelationType.keyWordOnly, (int)role, -1);
    }

    /// <summary>
    /// A missing candidate list counts as an empty one and leads to the tip. With candidates 3, 8,
    /// 5 and keywords 5 and 3 held, the picker is offered 3, 5.
    /// </summary>
    private void OfferKeywords(int[]? candidates, RelationType type, int roleId, int relationId)
    {
        var held = GetUnlockAboutKeyWords(candidates ?? Array.Empty<int>());
        if (held.Count == 0)
        {
            UIManager.Instance?.OpenPanel<UITipPanel>(new UITipPanelParam(TIPS));
            return;
        }
        ShowTreeInfoPanel(type, roleId, relationId, held);
    }

    /// <summary>The candidates the player holds, in the candidates' order (a repeated id stays repeated).</summary>
    public List<int> GetUnlockAboutKeyWords(IEnumerable<int> ids) => ids.Where(m_MyKeyWordsList.Contains).ToList();

    private void ShowTreeInfoPanel(RelationType type, int roleId, int relationId, List<int> ids)
    {
        if (m_UIManager?.GetUI<TreeInfosSelectPanel>() is not { } picker) return;
        picker.Show();
        picker.SetItemsData(type, roleId, relationId, ids);
    }

    // ---- what the board shows --------------------------------------------------------------------

    private (SceneObject? Marker, Text? Name, RoleId? Role)[] Markers() => new (SceneObject?, Text?, RoleId?)[]
    {
        (m_LiuObj, m_TextLiuName, RoleId.LiuMoRan), (m_YangObj, m_TextYangName, RoleId.YangLiFo),
        (m_Npc1Obj, m_TextWoman1Name, RoleId.ShenLaoTai), (m_Npc2Obj, m_TextWoman2Name, null),
        (m_LiruozhaoObj, m_TextLiruozhaoName, RoleId.LiRuoZhao), (m_ChenqianObj, m_TextChenqianName, RoleId.ChenQian),
        (m_ChileibenObj, m_TextChileibenName, RoleId.Chileiben), (m_NangongObj, m_TextNangongName, RoleId.NanGongYin),
    };

    /// <summary>
    /// Lists the lines whose visibility follows the profile. The spare Npc key button has no
    /// relation id, so InitUnLockRolation handles it apart.
    /// </summary>
    private (UIButton? Button, RelationId Relation)[] RelationButtons() => new (UIButton?, RelationId)[]
    {
        (m_ButtonLiuToYang, RelationId.LiuToYang), (m_ButtonYangToLiu, RelationId.YangToLiu), (m_ButtonYangLiu, RelationId.LiuAndYang),
        (m_ButtonNpcToLiu, RelationId.ShenToLiu), (m_ButtonLiruozhaoToLiu, RelationId.LiToLiu), (m_ButtonChenToYang, RelationId.ChentoYang),
    };

    private void InitViewData()
    {
        InitUnLockRoles();
        InitUnLockRolation();
        // Without a loaded profile the board still opens, but with its roles and lines hidden and
        // the names blank.
        if (!Profile.IsLoaded) return;
        // Refreshed on each show, before any tap can be handled; GetUnlockAboutKeyWords filters
        // against this list.
        m_MyKeyWordsList = Profile.GetAllKeyWords();
        foreach (var record in Profile.CurPlayerInfo.alreadyConfirmedDatas.ToArray()) AnalysisConfirmDataToView(record);
    }

    private void InitUnLockRoles()
    {
        foreach (var (marker, name, role) in Markers())
        {
            // A marker without a role, such as m_Npc2Obj, fails the pattern and stays hidden
            // whatever is unlocked.
            marker?.SetActive(role is { } r && IsUnlockRole((int)r));
            if (name != null) name.Value = role is { } id ? GetRoleName((int)id) : "";
        }
    }

    private void InitUnLockRolation()
    {
        foreach (var (button, relation) in RelationButtons()) button?.SceneObject.SetActive(IsUnlockRolation((int)relation));
        m_ButtonNpcKey?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The IsLoaded test comes first so that CurPlayerInfo is not touched before loading; "not
    /// loaded" therefore reads as "locked".
    /// </summary>
    public bool IsUnlockRole(int roleId) => Profile.IsLoaded && Profile.CurPlayerInfo.unlockedCharacterList.Contains(roleId);

    public bool IsUnlockRolation(int rolationId) => Profile.IsLoaded && Profile.CurPlayerInfo.unlockRolationsList.Contains(rolationId);

    /// <summary>The role's name while it is unlocked, else the empty string.</summary>
    public string GetRoleName(int id) => IsUnlockRole(id) ? TableManager.Instance?.GetTableById<RoleTable>(id)?.Name ?? "" : "";

    // ---- confirmations ---------------------------------------------------------------------------

    private void OnRelationKeyConfirm(AlreadyConfirmedData record)
    {
        // Filed before it is shown, so the record is kept even when it has no slot here or its
        // keyword has no table row.
        Profile.AddConfirmData(record);
        AnalysisConfirmDataToView(record);
    }

    /// <summary>Shows a confirmed keyword on its slot; a record for no slot of the board shows nowhere.</summary>
    public void AnalysisConfirmDataToView(AlreadyConfirmedData record)
    {
        var slot = SlotText(record);
        if (slot == null) return;
        var keyword = TableManager.Instance?.GetTableById<KeywordTable>(record.keyWordId);
        // An unknown keyword id leaves the slot's previous text in place.
        if (keyword == null) return;
        slot.Value = keyword.Content;
    }

    /// <summary>
    /// The type decides which id counts, and the other is ignored: type 2 with relation 40002 gives
    /// m_TextLiruozhaoToLiu, while type 1 with role 20005 gives null because that role has no
    /// identity slot. Casting an undefined number to an enum does not throw, so unknown values
    /// reach the null arms.
    /// </summary>
    private Text? SlotText(AlreadyConfirmedData record) => (RelationType)record.retationType switch
    {
        RelationType.keyWordOnly => (RoleId)record.roleId switch
        {
            RoleId.NanGongYin => m_TextNangongKeyWord,
            RoleId.Chileiben => m_TextChileibenKeyWord,
            _ => null,
        },
        RelationType.RoleRelation => (RelationId)record.relationId switch
        {
            RelationId.ShenToLiu => m_TextNpcToLiu,
            RelationId.LiToLiu => m_TextLiruozhaoToLiu,
            RelationId.ChentoYang => m_TextChenqianToYang,
            RelationId.LiuToYang => m_TextLiuToYnag,
            RelationId.YangToLiu => m_TextYangToLiu,
            RelationId.LiuAndYang => m_TextLiuYang,
            _ => null,
        },
        _ => null,
    };

    /// <summary>Empties every slot and forgets every confirmation; names and lines stay.</summary>
    public void ResetAllInfos()
    {
        foreach (var text in new[] { m_TextChileibenKeyWord, m_TextNangongKeyWord, m_TextNpcKeyWord, m_TextLiuToYnag, m_TextYangToLiu, m_TextLiuYang, m_TextNpcToLiu, m_TextLiruozhaoToLiu, m_TextChenqianToYang })
            if (text != null) text.Value = "";
        // Clearing the texts alone would not last, since the next show would replay the filed
        // confirmations.
        Profile.ReSetAllConfirmedDatas();
    }
}
