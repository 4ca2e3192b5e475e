using System.Runtime.CompilerServices;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.UI;

/// <summary>
/// The pointer-event registry screens listen to taps through. A <see cref="UIEvent"/> on a scene
/// object runs its template-set trigger entries first, then the listeners registered for the
/// event's kind, in the order they were added. Only enter, exit, down, up, click, begin drag, drag
/// and end drag have listeners; the component takes only the kinds it has entries or listeners
/// for, so a scroll or a drag over a list row reaches the scroll view behind it.
/// </summary>
public class UIEvent : EventTrigger
{
    // Entries are added by AddListener and never removed while their object lives.
    private static readonly ConditionalWeakTable<SceneObject, UIEvent> m_UIEvents = new();

    public Action<PointerEventData>? OnPointerEnterNotify;
    public Action<PointerEventData>? OnPointerExitNotify;
    public Action<PointerEventData>? OnPointerClickrNotify;
    public Action<PointerEventData>? OnPointerDownNotify;
    public Action<PointerEventData>? OnPointerUpNotify;
    public Action<PointerEventData>? OnBeginDragNotify;
    public Action<PointerEventData>? OnDragNotify;
    public Action<PointerEventData>? OnEndDragNotify;

    /// <summary>The object's <see cref="UIEvent"/>, added when it has none.</summary>
    public static UIEvent Get(SceneObject go) => go.GetOrAddComponent<UIEvent>();

    /// <summary>Whether the registry holds an entry for the object.</summary>
    internal static bool IsRegistered(SceneObject go) => m_UIEvents.TryGetValue(go, out _);

    /// <summary>Appends a listener of one kind; the same listener added twice is called twice. Other kinds register nothing.</summary>
    public static void AddListener(SceneObject go, PointerEventKind etType, Action<PointerEventData> callBack)
    {
        if (!m_UIEvents.TryGetValue(go, out var ev) || ev.IsDestroyed)
        {
            ev = Get(go);
            m_UIEvents.AddOrUpdate(go, ev);
        }
        ev.Change(etType, field => field + callBack);
    }

    /// <summary>Removes the most recently added registration equal to the listener; nothing when there is none.</summary>
    public static void RemoveListener(SceneObject go, PointerEventKind etType, Action<PointerEventData> callBack)
    {
        if (!m_UIEvents.TryGetValue(go, out var ev)) return;
        ev.Change(etType, field => field - callBack);
    }

    /// <summary>Calls the callback with the event data when it is set.</summary>
    public static void Notify(Action<PointerEventData>? callback, PointerEventData eventData) => callback?.Invoke(eventData);

    private void Change(PointerEventKind kind, Func<Action<PointerEventData>?, Action<PointerEventData>?> change)
    {
        switch (kind)
        {
            case PointerEventKind.PointerEnter: OnPointerEnterNotify = change(OnPointerEnterNotify); break;
            case PointerEventKind.PointerExit: OnPointerExitNotify = change(OnPointerExitNotify); break;
            case PointerEventKind.PointerDown: OnPointerDownNotify = change(OnPointerDownNotify); break;
            case PointerEventKind.PointerUp: OnPointerUpNotify = change(OnPointerUpNotify); break;
            case PointerEventKind.PointerClick: OnPointerClickrNotify = change(OnPointerClickrNotify); break;
            case PointerEventKind.Drag: OnDragNotify = change(OnDragNotify); break;
            case PointerEventKind.BeginDrag: OnBeginDragNotify = change(OnBeginDragNotify); break;
            case PointerEventKind.EndDrag: OnEndDragNotify = change(OnEndDragNotify); break;
        }
    }

    private Action<PointerEventData>? ListenersOf(PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerEnter => OnPointerEnterNotify,
        PointerEventKind.PointerExit => OnPointerExitNotify,
        PointerEventKind.PointerDown => OnPointerDownNotify,
        PointerEventKind.PointerUp => OnPointerUpNotify,
        PointerEventKind.PointerClick => OnPointerClickrNotify,
        PointerEventKind.Drag => OnDragNotify,
        PointerEventKind.BeginDrag => OnBeginDragNotify,
        PointerEventKind.EndDrag => OnEndDragNotify,
        _ => null,
    };

    /// <summary>Takes a kind only when a trigger entry or a listener waits for it.</summary>
    public override bool Accepts(PointerEventKind kind) => ListenersOf(kind) != null || base.Accepts(kind);

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        Notify(OnPointerEnterNotify, eventData);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Notify(OnPointerExitNotify, eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Notify(OnPointerDownNotify, eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Notify(OnPointerUpNotify, eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        EventManager.OnCloseGuidancePanel.BroadCastEvent();
        Notify(OnPointerClickrNotify, eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        Notify(OnBeginDragNotify, eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        Notify(OnDragNotify, eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        Notify(OnEndDragNotify, eventData);
    }
}
