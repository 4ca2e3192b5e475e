namespace Velmarsh.Game.UI;

/// <summary>Panel names: each is the panel's template address and its root object's name.</summary>
public static class UIConst
{
    public const string UITipPanel = "TipPanel";
}
