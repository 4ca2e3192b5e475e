using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Events;

/// <summary>
/// Runs calls set in a template when its object receives events: a list of entries, each a kind
/// and an <see cref="ActionList"/> (in a template: <c>"Triggers": [{"Kind": "PointerClick",
/// "Callback": [{"target": "", "method": "Open"}]}]</c>). It takes only the kinds it has entries
/// for, so any other event (a scroll, a drag over a list row) travels on to the parents; each kind
/// has a virtual method subclasses can extend (call the base method to keep the entries running),
/// and a subclass that handles more kinds says so in <see cref="Accepts"/>.
/// </summary>
public class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPrepareDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectedTickHandler, ISelectHandler, IDeselectHandler, INavigateHandler, ISubmitHandler, ICancelHandler,
    IEventKindFilter
{
    /// <summary>One trigger entry: what to run for one kind of event.</summary>
    public sealed class Entry
    {
        /// <summary>Creates an entry for a kind.</summary>
        public Entry(PointerEventKind kind) => Kind = kind;

        /// <summary>Creates an entry for pointer click (templates set the kind).</summary>
        public Entry() : this(PointerEventKind.PointerClick) { }

        /// <summary>The kind of event that runs the entry.</summary>
        public PointerEventKind Kind { get; set; }

        /// <summary>What runs: template calls, then code listeners.</summary>
        public ActionList Callback { get; } = new();
    }

    /// <summary>The entries, run in list order.</summary>
    public List<Entry> Triggers { get; set; } = new();

    /// <summary>Adds an entry for a kind and answers it (to fill its callback).</summary>
    public Entry AddEntry(PointerEventKind kind)
    {
        var e = new Entry(kind);
        Triggers.Add(e);
        return e;
    }

    /// <summary>Adds a code listener to a new entry of a kind.</summary>
    public Entry AddEntry(PointerEventKind kind, Action listener)
    {
        var e = AddEntry(kind);
        e.Callback.AddListener(listener);
        return e;
    }

    /// <summary>
    /// Whether the trigger takes events of a kind: when it has an entry for it. Kinds it has nothing
    /// for reach a parent (a scroll view behind a list item).
    /// </summary>
    public virtual bool Accepts(PointerEventKind kind)
    {
        foreach (var e in Triggers)
            if (e.Kind == kind) return true;
        return false;
    }

    /// <summary>Runs the entries of a kind in list order.</summary>
    protected void Execute(PointerEventKind kind, BaseEventData data)
    {
        foreach (var e in Triggers.ToArray())
            if (e.Kind == kind) e.Callback.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => PointerEventSystem.Install(SceneObject.World);

    /// <summary>The pointer came over the object.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(PointerEventKind.PointerEnter, eventData);
    /// <summary>The pointer left the object.</summary>
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(PointerEventKind.PointerExit, eventData);
    /// <summary>A button went down on the object.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(PointerEventKind.PointerDown, eventData);
    /// <summary>The button pressed on the object went up.</summary>
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(PointerEventKind.PointerUp, eventData);
    /// <summary>The object was clicked.</summary>
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(PointerEventKind.PointerClick, eventData);
    /// <summary>A press found the object as drag handler.</summary>
    public virtual void OnPrepareDrag(PointerEventData eventData) => Execute(PointerEventKind.PrepareDrag, eventData);
    /// <summary>A drag of the object began.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(PointerEventKind.BeginDrag, eventData);
    /// <summary>The object is being dragged.</summary>
    public virtual void OnDrag(PointerEventData eventData) => Execute(PointerEventKind.Drag, eventData);
    /// <summary>A drag of the object ended.</summary>
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(PointerEventKind.EndDrag, eventData);
    /// <summary>Something dragged was dropped on the object.</summary>
    public virtual void OnDrop(PointerEventData eventData) => Execute(PointerEventKind.Drop, eventData);
    /// <summary>The wheel turned over the object.</summary>
    public virtual void OnScroll(PointerEventData eventData) => Execute(PointerEventKind.Scroll, eventData);
    /// <summary>Every frame while the object is selected.</summary>
    public virtual void OnSelectedTick(BaseEventData eventData) => Execute(PointerEventKind.SelectedTick, eventData);
    /// <summary>The object became selected.</summary>
    public virtual void OnSelect(BaseEventData eventData) => Execute(PointerEventKind.Select, eventData);
    /// <summary>The object stopped being selected.</summary>
    public virtual void OnDeselect(BaseEventData eventData) => Execute(PointerEventKind.Deselect, eventData);
    /// <summary>A navigation move while selected.</summary>
    public virtual void OnNavigate(NavigationEventData eventData) => Execute(PointerEventKind.Navigate, eventData);
    /// <summary>Submit while selected.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Execute(PointerEventKind.Submit, eventData);
    /// <summary>Cancel while selected.</summary>
    public virtual void OnCancel(BaseEventData eventData) => Execute(PointerEventKind.Cancel, eventData);
}
