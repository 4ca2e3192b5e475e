using Velmarsh.Story.UI;

namespace Velmarsh.Game.UI;

/// <summary>
/// A managed screen that asks the player one question over everything else (the exit
/// confirmation, the video offer): it sorts at the modal order, holds every tap from the story,
/// closes on Escape and is never brought back by loading a save.
/// </summary>
public abstract class ModalDialog : CustomUI
{
    protected ModalDialog()
    {
        SortingOrder = UISortingOrders.Modal;
        SaveVisibility = false;
        BlocksStoryInput = true;
        ClosesOnEscape = true;
    }
}
