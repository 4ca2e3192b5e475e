using Velmarsh.Engine.Events;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Feeds pointer events to scroll views: a left-button drag moves the content (a press stops its
/// inertia) and the wheel scrolls it. Because the scroll view is the nearest drag handler of the
/// rows inside it, dragging a list that holds buttons scrolls it and cancels the button's click.
/// </summary>
internal static class ScrollViewInput
{
    private static readonly PointerEventKind[] Kinds =
    {
        PointerEventKind.PrepareDrag, PointerEventKind.BeginDrag, PointerEventKind.Drag,
        PointerEventKind.EndDrag, PointerEventKind.Scroll,
    };

    public static void Register() => EventDispatch.RegisterAdapter<ScrollView>(Kinds, Deliver);

    private static void Deliver(ScrollView view, PointerEventKind kind, BaseEventData data)
    {
        if (data is not PointerEventData p) return;
        if (kind == PointerEventKind.Scroll)
        {
            view.OnScroll(p.ScrollDelta.Y);
            return;
        }
        if (p.Button != PointerButton.Left) return;
        switch (kind)
        {
            case PointerEventKind.PrepareDrag: view.Velocity = System.Numerics.Vector2.Zero; break;
            case PointerEventKind.BeginDrag: view.OnBeginDrag(p.Position); break;
            case PointerEventKind.Drag: view.OnDrag(p.Delta); break;
            case PointerEventKind.EndDrag: view.OnEndDrag(); break;
        }
    }
}
