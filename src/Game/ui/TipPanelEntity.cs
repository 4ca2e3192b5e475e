using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.UI;

/// <summary>The tip panel template's root: the model tip and where copies of it go.</summary>
public class TipPanelEntity : UIBasePanelEntity
{
    public TipItem? m_TipItem;
    public Transform? m_TipsItemTrans;
}
