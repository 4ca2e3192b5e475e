using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Game.Deduction;

/// <summary>Shows a mark ("？") on a slot card while the slot's text is empty, so an open slot invites a tap.</summary>
public class EmptySlotMark : Component
{
    public Text? Slot;
    public Text? Mark;

    protected override void OnLateFrame()
    {
        if (Mark == null) return;
        var empty = string.IsNullOrEmpty(Slot?.Value);
        if (Mark.Enabled != empty) Mark.Enabled = empty;
    }
}
