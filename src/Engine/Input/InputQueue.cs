using System.Numerics;

namespace Velmarsh.Engine.Input;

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

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    /// <summary>Space bar.</summary>
    Space,
    /// <summary>Enter / Return.</summary>
    Enter,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Either Control key.</summary>
    Control,
    /// <summary>Either Shift key.</summary>
    Shift,
    /// <summary>Either Alt key.</summary>
    Alt,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Arrow up.</summary>
    Up,
    /// <summary>Arrow down.</summary>
    Down,
    /// <summary>Arrow left.</summary>
    Left,
    /// <summary>Arrow right.</summary>
    Right,
    /// <summary>F5.</summary>
    F5,
    /// <summary>F9.</summary>
    F9,
    /// <summary>F11.</summary>
    F11,
    /// <summary>F12.</summary>
    F12,
    /// <summary>Letter keys A..Z follow.</summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}

/// <summary>
/// One raw input event. Positions are screen pixels with the origin at the lower-left corner and
/// Y growing upwards (hosts convert from window coordinates).
/// </summary>
public readonly record struct RawInputEvent(RawInputKind Kind, Vector2 Position = default, int Button = 0, float Wheel = 0, Key Key = Key.None, int PointerId = -1);

/// <summary>
/// Input of a world: hosts enqueue raw events; at the start of a frame they become this frame's
/// events, which the pointer event system and key handlers read; the state follows them.
/// </summary>
public sealed class InputQueue
{
    private readonly Queue<RawInputEvent> _incoming = new();
    private readonly List<RawInputEvent> _frame = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly object _gate = new();

    /// <summary>Adds an event; it is seen at the start of the next frame. Safe from any thread.</summary>
    public void Enqueue(RawInputEvent e) { lock (_gate) _incoming.Enqueue(e); }

    /// <summary>Events of the current frame in arrival order.</summary>
    public IReadOnlyList<RawInputEvent> FrameEvents => _frame;

    /// <summary>Last known pointer position.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>Whether a key is held.</summary>
    public bool IsKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool WasKeyPressed(Key key) => _frame.Any(e => e.Kind == RawInputKind.KeyDown && e.Key == key);

    /// <summary>Wheel notches turned this frame (positive = up).</summary>
    public float WheelThisFrame => _frame.Where(e => e.Kind == RawInputKind.Wheel).Sum(e => e.Wheel);

    internal void BeginFrame()
    {
        _frame.Clear();
        lock (_gate) while (_incoming.Count > 0) _frame.Add(_incoming.Dequeue());
        foreach (var e in _frame)
        {
            switch (e.Kind)
            {
                case RawInputKind.PointerMove or RawInputKind.PointerDown or RawInputKind.PointerUp: PointerPosition = e.Position; break;
                case RawInputKind.KeyDown: _keysDown.Add(e.Key); break;
                case RawInputKind.KeyUp: _keysDown.Remove(e.Key); break;
            }
        }
    }

    internal void EndFrame() { }
}
