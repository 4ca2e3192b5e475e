using Velmarsh.Engine.Events;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Presentation;

namespace Velmarsh.Game.UI;

/// <summary>
/// A button that only plays a sound: a click asks the interface sound player for the clip at the
/// empty path (the loader logs " load fail!" and nothing plays); the button's own click action is
/// not run.
/// </summary>
public class UIBornButton : Button
{
    /// <summary>Set in the template; nothing reads it.</summary>
    public int ID;

    public override void OnPointerClick(PointerEventData eventData)
    {
        AudioMgr.Instance?.Play("", false, 1.0f, null);
    }
}
