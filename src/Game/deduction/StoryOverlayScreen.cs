using Velmarsh.Story.UI;

namespace Velmarsh.Game.Deduction;

/// <summary>
/// A managed screen laid over the story (the board, the keyword picker, the role details): a tap on
/// it never continues the story beneath, loading a save does not bring it back (loading closes it),
/// Escape closes the topmost one, and each one shown sorts above the overlay screens already shown,
/// so screens stack in the order they open. Set-up and tear-down belong in <see cref="OnShow"/> and
/// <see cref="OnHide"/>: the story engine runs those on every way a screen is shown or hidden (a
/// script command, a load, a menu closing it, a call from code).
/// </summary>
public abstract class StoryOverlayScreen : CustomUI
{
    private readonly int _baseOrder;

    protected StoryOverlayScreen(int baseOrder = UISortingOrders.Screen)
    {
        _baseOrder = baseOrder;
        SortingOrder = baseOrder;
        SaveVisibility = false;
        BlocksStoryInput = true;
        ClosesOnEscape = true;
    }

    /// <inheritdoc />
    protected override void OnShow()
    {
        var order = _baseOrder;
        if (Manager != null)
        {
            foreach (var ui in Manager.UIs)
                if (ui != this && ui is StoryOverlayScreen && ui.Visible && !ui.IsDestroyed) order = Math.Max(order, ui.SortingOrder + 1);
        }
        ApplyOrder(order);
    }

    /// <inheritdoc />
    protected override void OnHide() => ApplyOrder(_baseOrder);

    // A screen destroyed while shown (the story engine torn down) must not stay on the game's
    // process-wide channels: it tears down as if hidden.
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Visible) OnHide();
    }

    private void ApplyOrder(int order)
    {
        SortingOrder = order;
        if (TopmostCanvas is { } canvas) canvas.SortingOrder = order;
    }
}
