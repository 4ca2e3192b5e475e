namespace Velmarsh.Game.UI;

/// <summary>Base of the parameters a panel is opened with; each panel type that takes one derives its own.</summary>
public class UIOpenParameterBase
{
}
