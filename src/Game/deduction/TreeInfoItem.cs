using Velmarsh.Engine.Events;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Deduction;

/// <summary>One row of the keyword picker: a keyword's text on a card that a tap marks.</summary>
public class TreeInfoItem : Component
{
    public Image? m_ImageBg;
    public Text? m_Text;
    public UIButton? m_BtnSelect;
    public int m_Index;

    /// <summary>Background of a marked row.</summary>
    public Color color_Red = new(0.7058824f, 0.27058825f, 0.27058825f, 1f);

    /// <summary>Shows keyword <paramref name="id"/> as row <paramref name="index"/>, unmarked; a keyword without a table row leaves the row as it was.</summary>
    public void SetItemData(int index, int id)
    {
        var keyword = TableManager.Instance?.GetTableById<KeywordTable>(id);
        if (keyword == null) return;
        m_Index = index;
        if (m_Text != null) m_Text.Value = keyword.Content;
        SetSelect(false);
    }

    /// <summary>Marked: <see cref="color_Red"/> behind white text; unmarked: white behind black text.</summary>
    public void SetSelect(bool select)
    {
        if (m_ImageBg != null) m_ImageBg.Color = select ? color_Red : Color.White;
        if (m_Text != null) m_Text.Color = select ? Color.White : Color.Black;
    }

    protected override void OnEnabled()
    {
        if (m_BtnSelect != null) UIEvent.AddListener(m_BtnSelect.SceneObject, PointerEventKind.PointerClick, OnSelect);
    }

    protected override void OnDisabled()
    {
        if (m_BtnSelect != null) UIEvent.RemoveListener(m_BtnSelect.SceneObject, PointerEventKind.PointerClick, OnSelect);
    }

    private void OnSelect(PointerEventData eventData) => EventManager.OnSelectTreeInfoItem.BroadCastEvent(m_Index);
}
