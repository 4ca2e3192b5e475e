namespace Velmarsh.Engine.Events;

/// <summary>Marker of components that receive events from the event system.</summary>
public interface IEventHandler { }

/// <summary>Receives <see cref="PointerEventKind.PointerEnter"/>.</summary>
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.PointerExit"/>.</summary>
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.PointerDown"/>.</summary>
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.PointerUp"/>.</summary>
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.PointerClick"/>.</summary>
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.PrepareDrag"/>.</summary>
public interface IPrepareDragHandler : IEventHandler { void OnPrepareDrag(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.BeginDrag"/>.</summary>
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Drag"/>; an object is dragged only if it has one of these.</summary>
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.EndDrag"/>.</summary>
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Drop"/>.</summary>
public interface IDropHandler : IEventHandler { void OnDrop(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Scroll"/>.</summary>
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData data); }

/// <summary>Receives <see cref="PointerEventKind.SelectedTick"/>.</summary>
public interface ISelectedTickHandler : IEventHandler { void OnSelectedTick(BaseEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Select"/>.</summary>
public interface ISelectHandler : IEventHandler { void OnSelect(BaseEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Deselect"/>.</summary>
public interface IDeselectHandler : IEventHandler { void OnDeselect(BaseEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Navigate"/>.</summary>
public interface INavigateHandler : IEventHandler { void OnNavigate(NavigationEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Submit"/>.</summary>
public interface ISubmitHandler : IEventHandler { void OnSubmit(BaseEventData data); }

/// <summary>Receives <see cref="PointerEventKind.Cancel"/>.</summary>
public interface ICancelHandler : IEventHandler { void OnCancel(BaseEventData data); }

/// <summary>
/// Lets a handler component that implements many handler interfaces (an event trigger) say
/// which kinds it really takes; a kind it declines travels on to the parents.
/// </summary>
public interface IEventKindFilter
{
    /// <summary>Whether the component takes events of <paramref name="kind"/>.</summary>
    bool Accepts(PointerEventKind kind);
}

/// <summary>
/// A handler that a press may act on only once it has been on screen and interactable for the
/// pointer event system's <see cref="PointerEventSystem.PressGuardTime"/>: a press that began
/// earlier, or within that time, does not click it.
/// </summary>
public interface IPressGuarded
{
    /// <summary>Engine time (seconds) since which the handler has been shown and interactable without a break.</summary>
    double InteractableSince { get; }
}

/// <summary>
/// Takes what nothing else did: a press, release or click over no handler of it, a wheel turn
/// over no scroll handler, and a submit (Enter) with no selected object that takes it. Added with
/// <see cref="PointerEventSystem.AddFallback"/>; it lies below everything the pointer can hit.
/// </summary>
public interface IFallbackHandler
{
    /// <summary>Receives an event of <paramref name="kind"/> that found no handler.</summary>
    void OnUnhandled(PointerEventKind kind, BaseEventData data);
}
