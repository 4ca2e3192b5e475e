namespace Velmarsh.Engine.Events;

/// <summary>Kinds of raw input a host reports.</summary>
public enum RawInputKind
{
    /// <summary>The pointer moved to <see cref="RawInputEvent.Position"/>.</summary>
    PointerMove,
    /// <summary>A pointer button went down.</summary>
    PointerDown,
    /// <summary>A pointer button went up.</summary>
    PointerUp,
    /// <summary>The wheel turned by <see cref="RawInputEvent.Wheel"/> notches (positive = up).</summary>
    Wheel,
    /// <summary>A key went down.</summary>
    KeyDown,
    /// <summary>A key went up.</summary>
    KeyUp,
}
