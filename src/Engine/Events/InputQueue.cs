using System.Numerics;

namespace Velmarsh.Engine.Events;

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

    /// <summary>
    /// The layer that holds the keyboard now (a full-window video or overlay), or null. While a
    /// layer holds it, key presses are that layer's alone: <see cref="WasKeyPressed(Key)"/> answers
    /// false to everyone else, so Escape or Space never reach the screens underneath.
    /// </summary>
    public object? KeyboardOwner { get; private set; }

    /// <summary>Gives the keyboard to <paramref name="owner"/> until it calls <see cref="ReleaseKeyboard"/>; the latest capture wins.</summary>
    public void CaptureKeyboard(object owner) => KeyboardOwner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Gives the keyboard back; nothing when <paramref name="owner"/> does not hold it.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(KeyboardOwner, owner)) KeyboardOwner = null;
    }

    /// <summary>Whether the key went down this frame (false while a layer holds the keyboard).</summary>
    public bool WasKeyPressed(Key key) => KeyboardOwner == null && Pressed(key);

    /// <summary>Whether the key went down this frame, asked by <paramref name="owner"/>: true for the keyboard's holder, or for anyone when nobody holds it.</summary>
    public bool WasKeyPressed(Key key, object owner) => (KeyboardOwner == null || ReferenceEquals(KeyboardOwner, owner)) && Pressed(key);

    private bool Pressed(Key key) => _frame.Any(e => e.Kind == RawInputKind.KeyDown && e.Key == key);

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
