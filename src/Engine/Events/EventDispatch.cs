using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Events;

/// <summary>
/// Hands an event to the handler components of an object, or of the nearest object from there
/// upwards that handles the kind. Only active and enabled components take events; an exception
/// in one handler is logged and the others still run.
/// </summary>
public static class EventDispatch
{
    private static readonly Dictionary<Type, Adapter> Adapters = new();

    private sealed record Adapter(HashSet<PointerEventKind> Kinds, Action<Component, PointerEventKind, BaseEventData> Deliver);

    static EventDispatch()
    {
        ScrollViewInput.Register();
    }

    /// <summary>
    /// Lets components of a type that does not implement the handler interfaces take some kinds
    /// of events (a control whose pointer hooks are plain methods). Its components then count as
    /// handlers of <paramref name="kinds"/> and receive them through <paramref name="deliver"/>.
    /// </summary>
    public static void RegisterAdapter<T>(IEnumerable<PointerEventKind> kinds, Action<T, PointerEventKind, BaseEventData> deliver) where T : Component
    {
        lock (Adapters) Adapters[typeof(T)] = new Adapter(new HashSet<PointerEventKind>(kinds), (c, k, d) => deliver((T)c, k, d));
    }

    private static Adapter? AdapterOf(Component c)
    {
        lock (Adapters) return Adapters.Count == 0 ? null : Adapters.GetValueOrDefault(c.GetType());
    }

    /// <summary>The handler interface of a kind.</summary>
    public static Type HandlerType(PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerEnter => typeof(IPointerEnterHandler),
        PointerEventKind.PointerExit => typeof(IPointerExitHandler),
        PointerEventKind.PointerDown => typeof(IPointerDownHandler),
        PointerEventKind.PointerUp => typeof(IPointerUpHandler),
        PointerEventKind.PointerClick => typeof(IPointerClickHandler),
        PointerEventKind.Drag => typeof(IDragHandler),
        PointerEventKind.Drop => typeof(IDropHandler),
        PointerEventKind.Scroll => typeof(IScrollHandler),
        PointerEventKind.SelectedTick => typeof(ISelectedTickHandler),
        PointerEventKind.Select => typeof(ISelectHandler),
        PointerEventKind.Deselect => typeof(IDeselectHandler),
        PointerEventKind.Navigate => typeof(INavigateHandler),
        PointerEventKind.PrepareDrag => typeof(IPrepareDragHandler),
        PointerEventKind.BeginDrag => typeof(IBeginDragHandler),
        PointerEventKind.EndDrag => typeof(IEndDragHandler),
        PointerEventKind.Submit => typeof(ISubmitHandler),
        PointerEventKind.Cancel => typeof(ICancelHandler),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Whether a component takes events of a kind now.</summary>
    public static bool Takes(Component c, PointerEventKind kind)
    {
        if (!c.IsActiveAndEnabled) return false;
        if (HandlerType(kind).IsInstanceOfType(c)) return c is not IEventKindFilter f || f.Accepts(kind);
        return c is not IEventHandler && AdapterOf(c) is { } a && a.Kinds.Contains(kind);
    }

    /// <summary>Whether an object has a component that takes events of a kind.</summary>
    public static bool CanHandle(SceneObject? obj, PointerEventKind kind)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        foreach (var c in obj.Components)
            if (Takes(c, kind)) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent that handles a kind; none when nothing does.</summary>
    public static SceneObject? FindHandler(SceneObject? from, PointerEventKind kind)
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (CanHandle(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    /// <summary>Sends an event to every handler of the kind on one object; false when it has none.</summary>
    public static bool Execute(SceneObject? target, PointerEventKind kind, BaseEventData data)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (!Takes(c, kind)) continue;
            handled = true;
            try { Deliver(c, kind, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return handled;
    }

    /// <summary>Sends an event to the nearest object from <paramref name="from"/> upwards that handles it; answers that object.</summary>
    public static SceneObject? ExecuteHierarchy(SceneObject? from, PointerEventKind kind, BaseEventData data)
    {
        var target = FindHandler(from, kind);
        if (target != null) Execute(target, kind, data);
        return target;
    }

    private static void Deliver(Component c, PointerEventKind kind, BaseEventData data)
    {
        if (!HandlerType(kind).IsInstanceOfType(c))
        {
            AdapterOf(c)?.Deliver(c, kind, data);
            return;
        }
        switch (kind)
        {
            case PointerEventKind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(Pointer(data)); break;
            case PointerEventKind.PointerExit: ((IPointerExitHandler)c).OnPointerExit(Pointer(data)); break;
            case PointerEventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown(Pointer(data)); break;
            case PointerEventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp(Pointer(data)); break;
            case PointerEventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick(Pointer(data)); break;
            case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(Pointer(data)); break;
            case PointerEventKind.Drop: ((IDropHandler)c).OnDrop(Pointer(data)); break;
            case PointerEventKind.Scroll: ((IScrollHandler)c).OnScroll(Pointer(data)); break;
            case PointerEventKind.SelectedTick: ((ISelectedTickHandler)c).OnSelectedTick(data); break;
            case PointerEventKind.Select: ((ISelectHandler)c).OnSelect(data); break;
            case PointerEventKind.Deselect: ((IDeselectHandler)c).OnDeselect(data); break;
            case PointerEventKind.Navigate: ((INavigateHandler)c).OnNavigate(data as NavigationEventData ?? new NavigationEventData()); break;
            case PointerEventKind.PrepareDrag: ((IPrepareDragHandler)c).OnPrepareDrag(Pointer(data)); break;
            case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(Pointer(data)); break;
            case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(Pointer(data)); break;
            case PointerEventKind.Submit: ((ISubmitHandler)c).OnSubmit(data); break;
            case PointerEventKind.Cancel: ((ICancelHandler)c).OnCancel(data); break;
        }
    }

    private static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException("A pointer event needs pointer event data.", nameof(data));
}
