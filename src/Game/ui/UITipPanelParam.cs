namespace Velmarsh.Game.UI;

/// <summary>The message of one floating tip.</summary>
public class UITipPanelParam : UIOpenParameterBase
{
    public string mInfo;

    public UITipPanelParam(string info) => mInfo = info;
}
