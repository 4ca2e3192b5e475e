namespace Velmarsh.Engine.Events;

/// <summary>Kinds of events the pointer event system delivers, with their fixed numbers.</summary>
public enum PointerEventKind
{
    /// <summary>The pointer came over the object.</summary>
    PointerEnter = 0,
    /// <summary>The pointer left the object.</summary>
    PointerExit = 1,
    /// <summary>A button went down over the object.</summary>
    PointerDown = 2,
    /// <summary>The button pressed on the object went up.</summary>
    PointerUp = 3,
    /// <summary>Pressed and released over the same object without dragging.</summary>
    PointerClick = 4,
    /// <summary>The pointer moved while dragging the object.</summary>
    Drag = 5,
    /// <summary>The wheel turned over the object.</summary>
    Scroll = 6,
    /// <summary>A drag ended over the object.</summary>
    Drop = 7,
    /// <summary>The object became the selected one.</summary>
    Select = 8,
    /// <summary>The object stopped being the selected one.</summary>
    Deselect = 9,
    /// <summary>Submit (Enter) on the selected object.</summary>
    Submit = 10,
    /// <summary>Cancel (Escape) on the selected object.</summary>
    Cancel = 11,
    /// <summary>A navigation step (arrow keys) for the selected object.</summary>
    Navigate = 12,
    /// <summary>The pointer moved past the drag threshold with a button held.</summary>
    BeginDrag = 13,
    /// <summary>The button of a drag went up.</summary>
    EndDrag = 14,
    /// <summary>A press found a drag handler; sent before a drag may begin.</summary>
    PrepareDrag = 15,
    /// <summary>Every frame to the selected object.</summary>
    SelectedTick = 16,
}

/// <summary>Pointer buttons.</summary>
public enum PointerButton
{
    /// <summary>Left mouse button, or a touch.</summary>
    Left = 0,
    /// <summary>Right mouse button.</summary>
    Right = 1,
    /// <summary>Middle mouse button.</summary>
    Middle = 2,
}

/// <summary>Directions of a navigation move.</summary>
public enum NavigationDirection
{
    /// <summary>Left.</summary>
    Left,
    /// <summary>Up.</summary>
    Up,
    /// <summary>Right.</summary>
    Right,
    /// <summary>Down.</summary>
    Down,
    /// <summary>No direction.</summary>
    None,
}
