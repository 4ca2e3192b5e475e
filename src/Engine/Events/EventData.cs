using System.Numerics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Events;

/// <summary>Data every event carries: whether a handler has used it up.</summary>
public class BaseEventData
{
    /// <summary>The object currently selected, if any.</summary>
    public SceneObject? SelectedObject { get; set; }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as used (handlers further along may ignore it).</summary>
    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> before the data is sent again.</summary>
    public void Reset() => Used = false;
}

/// <summary>A navigation move of the selection.</summary>
public sealed class NavigationEventData : BaseEventData
{
    /// <summary>The direction moved.</summary>
    public NavigationDirection Direction { get; set; } = NavigationDirection.None;
}

/// <summary>What the pointer is over: the graphic's object and where it sits in draw order.</summary>
public readonly record struct RaycastHit(SceneObject Object, Component Graphic, Vector2 ScreenPosition, int Index)
{
    /// <summary>True when there is a hit.</summary>
    public bool IsValid => Object != null;
}

/// <summary>
/// The state of one pointer (the mouse with one button, or one touch) handed to every pointer
/// event. Positions are screen pixels, origin lower-left, Y up.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    private readonly List<SceneObject> _hovered = new();

    /// <summary>The pointer: -1 for the mouse, the host's id for a touch.</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>The button this data belongs to.</summary>
    public PointerButton Button { get; set; }

    /// <summary>Current position.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement of a scroll event (Y: notches, positive = up).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses in quick succession on the same object (1 for a single click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Engine time of the last press (seconds).</summary>
    public float ClickTime { get; set; }

    /// <summary>
    /// The press went to the fallback handlers (nothing under the pointer took it); its release
    /// clicks them when it, too, is over nothing that takes clicks.
    /// </summary>
    public bool PressedFallback { get; internal set; }

    /// <summary>The object that took the press (handler of down, else of click), if any.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object first hit by the press, whether it handles it or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object the pointer is over (the innermost of <see cref="Hovered"/>).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object being dragged (the nearest drag handler of the press), if any.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The hit under the pointer now.</summary>
    public RaycastHit CurrentRaycast { get; set; }

    /// <summary>The hit when the button went down.</summary>
    public RaycastHit PressRaycast { get; set; }

    /// <summary>True while a drag is running.</summary>
    public bool Dragging { get; set; }

    /// <summary>True while releasing could still count as a click (no drag has begun).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Objects the pointer is over, innermost first (every one got an enter).</summary>
    public IReadOnlyList<SceneObject> Hovered => _hovered;

    internal List<SceneObject> HoveredList => _hovered;

    /// <summary>The button is held (between a press and its release).</summary>
    internal bool ButtonHeld { get; set; }

    /// <summary>What the previous press went to (for counting double clicks).</summary>
    internal SceneObject? LastPress { get; set; }

    /// <summary>True when the pointer moved since the last event.</summary>
    public bool IsMoving => Delta.LengthSquared() > 0f;

    /// <inheritdoc />
    public override string ToString() =>
        $"pointer {PointerId} {Button} at {Position} press {PointerPress?.Name} enter {PointerEnter?.Name} drag {PointerDrag?.Name} dragging {Dragging}";
}
