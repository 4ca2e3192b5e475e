namespace Velmarsh.Game.UI;

/// <summary>
/// The floating tip panel ("TipPanel"): every opening with a <see cref="UITipPanelParam"/> shows
/// one more tip; finished tips wait in a queue and are reused in the order they finished.
/// </summary>
public class UITipPanel : UIBasePanel
{
    public Queue<TipItem>? m_Items;
    public UITipPanelParam? m_Param;
    private TipPanelEntity? _mEntity;

    public UITipPanel(UIOpenParameterBase? param) : base(UIConst.UITipPanel, param) { }

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        _mEntity = mEntityBase as TipPanelEntity;
        m_Items = new Queue<TipItem>();
        _mEntity?.m_TipItem?.SceneObject.SetActive(false);
    }

    public override void OnInit(UIOpenParameterBase? param, Action? callBack)
    {
        base.OnInit(param, callBack);
        if (param is not UITipPanelParam tip) return;
        m_Param = tip;
        ShowTip(tip.mInfo);
    }

    public void ShowTip(string? info)
    {
        if (string.IsNullOrEmpty(info) || m_Items == null || _mEntity?.m_TipItem is not { } model) return;
        var item = m_Items.Count > 0
            ? m_Items.Dequeue()
            : Velmarsh.Engine.Templates.Templates.Instantiate(model, _mEntity.m_TipsItemTrans ?? model.Transform.Parent);
        item.SceneObject.SetActive(true);
        item.Show(info, () => m_Items.Enqueue(item));
    }
}
