using System.Numerics;
using Velmarsh.Engine.Scenes;
using InputKey = Velmarsh.Engine.Events.Key; // the type; Key is also this class's method

namespace Velmarsh.Engine.Events;

/// <summary>
/// Turns the world's raw pointer input into pointer events. The object under the pointer is the
/// topmost raycast hit; each event goes to the nearest object from the hit upwards that handles
/// its kind. Enter and exit follow the chain of objects under the pointer; a press goes to the
/// nearest down handler (else click handler); release over the same object clicks; moving past
/// <see cref="DragThreshold"/> with a button held begins a drag on the nearest drag handler, and
/// a drag cancels the click. The wheel scrolls the nearest scroll handler. Enter, Escape and the
/// arrow keys go to the selected object as submit, cancel and move.
/// <para>
/// What nothing under the pointer takes (a press, its release and click, a wheel turn, a submit
/// without a selection that takes it) goes to the fallback handlers, which lie below everything:
/// a "go on" anywhere on the screen is one of those. A press clicks a <see cref="IPressGuarded"/>
/// handler only when the handler had been interactable for <see cref="PressGuardTime"/> when the
/// press began, so a press never acts on a control the player has not yet seen.
/// </para>
/// </summary>
public sealed class PointerEventSystem : IEngineSystem
{
    /// <summary>Id of the mouse pointer (touches use the host's ids, 0 and up).</summary>
    public const int MousePointerId = -1;

    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<IPointerRaycaster> _raycasters = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly BaseEventData _baseData = new();
    private readonly List<IFallbackHandler> _fallbacks = new();
    private World? _world;
    private long _hoverVersion = -1;

    /// <summary>Creates a system with the UI graphic raycaster.</summary>
    public PointerEventSystem()
    {
        _raycasters.Add(new GraphicHitFinder());
    }

    /// <summary>The pointer event system of a world, added on first use.</summary>
    public static PointerEventSystem Install(World world) => world.GetOrAddSystem<PointerEventSystem>();

    /// <summary>The system of the current world, if installed.</summary>
    public static PointerEventSystem? Current => World.CurrentOrNull?.GetSystem<PointerEventSystem>();

    /// <inheritdoc />
    public int Order => -100;

    /// <summary>Pixels the pointer must move with a button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>
    /// Seconds a guarded control must have been shown and interactable before a press may click it
    /// (engine time). Long enough for a burst of clicks meant for what was there before.
    /// </summary>
    public float PressGuardTime { get; set; } = 0.25f;

    /// <summary>When false, input is ignored (no events are sent).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected object (receives submit, cancel, move and update-selected).</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The raycasters asked for hits, highest priority first.</summary>
    public IReadOnlyList<IPointerRaycaster> Raycasters => _raycasters;

    /// <summary>Adds a raycaster (for objects other than UI graphics).</summary>
    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        _raycasters.Add(raycaster);
        _raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    /// <summary>Removes a raycaster.</summary>
    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>Adds a handler of what nothing else takes (newest first); disposing the result removes it.</summary>
    public IDisposable AddFallback(IFallbackHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_fallbacks.Contains(handler)) _fallbacks.Insert(0, handler);
        return new FallbackRegistration(this, handler);
    }

    /// <summary>
    /// Whether a press that began at <paramref name="pressTime"/> (engine seconds) may act on
    /// <paramref name="target"/>: every guarded handler on it had been interactable for
    /// <see cref="PressGuardTime"/> by then. An object without guarded handlers is always ready.
    /// </summary>
    public bool IsReadyFor(SceneObject? target, double pressTime)
    {
        if (target == null || target.IsDestroyed) return true;
        foreach (var c in target.Components)
            if (c is IPressGuarded g && c.IsActiveAndEnabled && pressTime + 1e-6 < g.InteractableSince + PressGuardTime) return false;
        return true;
    }

    /// <summary>Everything under a screen point, topmost first.</summary>
    public List<RaycastHit> RaycastAll(Vector2 screenPosition)
    {
        var list = new List<RaycastHit>();
        RaycastInto(screenPosition, list);
        return list;
    }

    /// <summary>The topmost object under a screen point, or none.</summary>
    public SceneObject? ObjectAt(Vector2 screenPosition)
    {
        RaycastInto(screenPosition, _hits);
        return _hits.Count > 0 ? _hits[0].Object : null;
    }

    /// <summary>The event data of a pointer and button, or none when that pointer has not been seen.</summary>
    public PointerEventData? GetPointerData(int pointerId = MousePointerId, PointerButton button = PointerButton.Left) =>
        _pointers.TryGetValue(pointerId, out var s) ? s.Data[(int)button] : null;

    /// <summary>Whether a pointer is over an object that takes hits.</summary>
    public bool IsPointerOverObject(int pointerId = MousePointerId) =>
        _pointers.TryGetValue(pointerId, out var s) && s.Primary.PointerEnter != null;

    /// <summary>Makes an object the selected one (deselect to the old one, select to the new one).</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(obj, SelectedObject)) return;
        var old = SelectedObject;
        SelectedObject = obj;
        _baseData.Reset();
        _baseData.SelectedObject = obj;
        EventDispatch.Execute(old, PointerEventKind.Deselect, _baseData);
        _baseData.Reset();
        EventDispatch.Execute(obj, PointerEventKind.Select, _baseData);
    }

    /// <inheritdoc />
    public void OnInput(World world)
    {
        _world = world;
        if (SelectedObject is { IsDestroyed: true }) SelectedObject = null;
        if (!Enabled) return;
        var sawPointer = false;
        foreach (var e in world.Input.FrameEvents)
        {
            switch (e.Kind)
            {
                case RawInputKind.PointerMove:
                    Move(Pointer(e.PointerId), e.Position);
                    sawPointer = true;
                    break;
                case RawInputKind.PointerDown when ValidButton(e.Button):
                    var down = Pointer(e.PointerId);
                    Move(down, e.Position);
                    Press(down.Data[e.Button]);
                    sawPointer = true;
                    break;
                case RawInputKind.PointerUp when ValidButton(e.Button):
                    if (!_pointers.TryGetValue(e.PointerId, out var up)) break;
                    Move(up, e.Position);
                    Release(up, up.Data[e.Button]);
                    sawPointer = true;
                    break;
                case RawInputKind.Wheel:
                    Scroll(Pointer(MousePointerId), e.Position, e.Wheel);
                    sawPointer = true;
                    break;
                case RawInputKind.KeyDown when world.Input.KeyboardOwner == null: // a full-window layer keeps its keys
                    Key(e.Key);
                    break;
            }
        }
        if (sawPointer) _hoverVersion = world.VisualVersion;
        else if (world.VisualVersion != _hoverVersion) RefreshHover(world);
        if (SelectedObject != null)
        {
            _baseData.Reset();
            _baseData.SelectedObject = SelectedObject;
            EventDispatch.Execute(SelectedObject, PointerEventKind.SelectedTick, _baseData);
        }
    }

    private static bool ValidButton(int button) => button is >= 0 and <= 2;

    private PointerState Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var s)) _pointers[id] = s = new PointerState(id);
        return s;
    }

    // ---- hits ---------------------------------------------------------------------------

    private void RaycastInto(Vector2 screen, List<RaycastHit> into)
    {
        into.Clear();
        var world = _world ?? World.Current;
        foreach (var r in _raycasters) r.Raycast(world, screen, into);
    }

    private RaycastHit TopHit(Vector2 screen)
    {
        RaycastInto(screen, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>Something changed on screen while the pointer stood still: update what it is over.</summary>
    private void RefreshHover(World world)
    {
        _hoverVersion = world.VisualVersion;
        foreach (var s in _pointers.Values.ToArray())
        {
            if (!s.Known) continue;
            var hit = TopHit(s.Position);
            foreach (var d in s.Data) d.CurrentRaycast = hit;
            Hover(s, hit.Object);
        }
    }

    // ---- movement, hover and drag -------------------------------------------------------

    private void Move(PointerState s, Vector2 position)
    {
        var delta = s.Known ? position - s.Position : Vector2.Zero;
        s.Position = position;
        s.Known = true;
        var hit = TopHit(position);
        foreach (var d in s.Data)
        {
            d.Position = position;
            d.Delta = delta;
            d.CurrentRaycast = hit;
        }
        Hover(s, hit.Object);
        foreach (var d in s.Data)
            if (d.ButtonHeld) Drag(d);
    }

    private void Hover(PointerState s, SceneObject? target)
    {
        var data = s.Primary;
        var hovered = data.HoveredList;
        if (target != null && ReferenceEquals(target, data.PointerEnter)) return;

        // The chain under the pointer, innermost first: every object in it is entered, every
        // hovered object outside it is exited (innermost first both ways).
        var chain = new List<SceneObject>();
        for (var t = target?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);

        foreach (var o in hovered.ToArray())
        {
            if (chain.Contains(o)) continue;
            data.Reset();
            EventDispatch.Execute(o, PointerEventKind.PointerExit, data);
        }
        SetEnter(s, target);
        var before = hovered.ToArray();
        hovered.Clear();
        hovered.AddRange(chain);
        foreach (var o in chain)
        {
            if (Array.IndexOf(before, o) >= 0) continue;
            data.Reset();
            EventDispatch.Execute(o, PointerEventKind.PointerEnter, data);
        }
    }

    private static void SetEnter(PointerState s, SceneObject? target)
    {
        foreach (var d in s.Data) d.PointerEnter = target;
    }

    private void Drag(PointerEventData d)
    {
        if (d.PointerDrag == null || !d.IsMoving) return;
        if (!d.Dragging && Vector2.DistanceSquared(d.PressPosition, d.Position) >= DragThreshold * DragThreshold)
        {
            d.Reset();
            EventDispatch.Execute(d.PointerDrag, PointerEventKind.BeginDrag, d);
            d.Dragging = true;
        }
        if (!d.Dragging) return;
        if (d.PointerPress != null && !ReferenceEquals(d.PointerPress, d.PointerDrag))
        {
            // The press target is not what is dragged (a button in a scrolled list): it sees the
            // button go up now and gets no click. When the pressed object is the dragged one, a
            // release over it still clicks, so a tap that wobbles is not lost.
            d.EligibleForClick = false;
            d.Reset();
            EventDispatch.Execute(d.PointerPress, PointerEventKind.PointerUp, d);
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        d.Reset();
        EventDispatch.Execute(d.PointerDrag, PointerEventKind.Drag, d);
    }

    // ---- press and release --------------------------------------------------------------

    private void Press(PointerEventData d)
    {
        var now = (_world ?? World.Current).Time.SinceStart;
        d.ButtonHeld = true;
        d.Dragging = false;
        d.Delta = Vector2.Zero;
        d.PressPosition = d.Position;
        d.PressRaycast = d.CurrentRaycast;
        var target = d.CurrentRaycast.Object;

        var selectHandler = EventDispatch.FindHandler(target, PointerEventKind.Select);
        if (!ReferenceEquals(selectHandler, SelectedObject)) SetSelected(null);

        var drag = EventDispatch.FindHandler(target, PointerEventKind.Drag);
        var candidate = EventDispatch.FindHandler(target, PointerEventKind.PointerDown) ?? EventDispatch.FindHandler(target, PointerEventKind.PointerClick);
        d.EligibleForClick = IsReadyFor(candidate, (_world ?? World.Current).Time.SinceStartPrecise);
        d.Reset();
        var pressed = EventDispatch.ExecuteHierarchy(target, PointerEventKind.PointerDown, d)
                      ?? EventDispatch.FindHandler(target, PointerEventKind.PointerClick);
        d.PressedFallback = pressed == null && drag == null;
        if (d.PressedFallback) Fallback(PointerEventKind.PointerDown, d);

        if (pressed != null && ReferenceEquals(pressed, d.LastPress) && now - d.ClickTime < MultiClickInterval) d.ClickCount++;
        else d.ClickCount = 1;
        d.ClickTime = now;
        d.LastPress = pressed;

        d.PointerPress = pressed;
        d.RawPointerPress = target;
        d.PointerDrag = drag;
        if (d.PointerDrag != null)
        {
            d.Reset();
            EventDispatch.Execute(d.PointerDrag, PointerEventKind.PrepareDrag, d);
        }
    }

    private void Release(PointerState s, PointerEventData d)
    {
        if (!d.ButtonHeld) return;
        d.ButtonHeld = false;
        var over = d.CurrentRaycast.Object;
        d.Reset();
        EventDispatch.Execute(d.PointerPress, PointerEventKind.PointerUp, d);

        var clickHandler = EventDispatch.FindHandler(over, PointerEventKind.PointerClick);
        if (d.PressedFallback)
        {
            d.PressedFallback = false;
            Fallback(PointerEventKind.PointerUp, d);
            if (d.EligibleForClick && !TakesPointer(over)) Fallback(PointerEventKind.PointerClick, d);
        }
        else if (d.PointerPress != null && ReferenceEquals(d.PointerPress, clickHandler) && d.EligibleForClick)
        {
            d.Reset();
            EventDispatch.Execute(d.PointerPress, PointerEventKind.PointerClick, d);
        }
        else if (d.PointerDrag != null && d.Dragging)
        {
            d.Reset();
            EventDispatch.ExecuteHierarchy(over, PointerEventKind.Drop, d);
        }
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        if (d.PointerDrag != null && d.Dragging)
        {
            d.Reset();
            EventDispatch.Execute(d.PointerDrag, PointerEventKind.EndDrag, d);
        }
        d.Dragging = false;
        d.PointerDrag = null;

        if (s.Id != MousePointerId)
        {
            // A lifted touch is over nothing any more.
            Hover(s, null);
            _pointers.Remove(s.Id);
        }
    }

    private void Scroll(PointerState s, Vector2 position, float notches)
    {
        if (position.X >= 0 || position.Y >= 0) Move(s, position);
        var d = s.Primary;
        d.ScrollDelta = new Vector2(0, notches);
        d.Reset();
        if (EventDispatch.ExecuteHierarchy(d.CurrentRaycast.Object, PointerEventKind.Scroll, d) == null) Fallback(PointerEventKind.Scroll, d);
        d.ScrollDelta = Vector2.Zero;
    }

    // ---- keys to the selection ----------------------------------------------------------

    private void Key(Key key)
    {
        _baseData.Reset();
        _baseData.SelectedObject = SelectedObject;
        if (key == InputKey.Enter)
        {
            if (!EventDispatch.Execute(SelectedObject, PointerEventKind.Submit, _baseData)) Fallback(PointerEventKind.Submit, _baseData);
            return;
        }
        if (SelectedObject == null) return;
        switch (key)
        {
            case InputKey.Escape: EventDispatch.Execute(SelectedObject, PointerEventKind.Cancel, _baseData); break;
            case InputKey.Left or InputKey.Right or InputKey.Up or InputKey.Down:
                var axis = new NavigationEventData
                {
                    SelectedObject = SelectedObject,
                    Direction = key switch
                    {
                        InputKey.Left => NavigationDirection.Left,
                        InputKey.Right => NavigationDirection.Right,
                        InputKey.Up => NavigationDirection.Up,
                        _ => NavigationDirection.Down,
                    },
                };
                EventDispatch.Execute(SelectedObject, PointerEventKind.Navigate, axis);
                break;
        }
    }

    // ---- what nothing else took ----------------------------------------------------------

    // A press on an object with no press, click or drag handler in its chain is nobody's.
    private static bool TakesPointer(SceneObject? hit) =>
        EventDispatch.FindHandler(hit, PointerEventKind.PointerDown) != null
        || EventDispatch.FindHandler(hit, PointerEventKind.PointerClick) != null
        || EventDispatch.FindHandler(hit, PointerEventKind.Drag) != null;

    private void Fallback(PointerEventKind kind, BaseEventData data)
    {
        if (_fallbacks.Count == 0) return;
        foreach (var h in _fallbacks.ToArray())
        {
            data.Reset();
            try { h.OnUnhandled(kind, data); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
            if (data.Used) break;
        }
        data.Reset();
    }

    private sealed class FallbackRegistration(PointerEventSystem system, IFallbackHandler handler) : IDisposable
    {
        public void Dispose() => system._fallbacks.Remove(handler);
    }

    private sealed class PointerState
    {
        public PointerState(int id)
        {
            Id = id;
            Data = new PointerEventData[3];
            for (var i = 0; i < 3; i++) Data[i] = new PointerEventData { PointerId = id, Button = (PointerButton)i };
        }

        public int Id { get; }
        public Vector2 Position { get; set; }
        public bool Known { get; set; }
        public PointerEventData[] Data { get; }
        public PointerEventData Primary => Data[0];
    }
}
