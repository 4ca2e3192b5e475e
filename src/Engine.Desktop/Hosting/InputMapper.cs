using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Velmarsh.Engine.Input;
using EngineKey = Velmarsh.Engine.Input.Key;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Turns polled mouse and keyboard state into raw engine input. Window coordinates (origin
/// upper-left, client pixels) become back-buffer pixels with the origin lower-left and Y up; the
/// engine maps those onto the letterboxed reference screen itself. Everything it queues also goes
/// to the <see cref="Recorder"/>, when there is one.
/// </summary>
internal sealed class InputMapper
{
    private static readonly (XnaKeys Xna, EngineKey Engine)[] KeyMap =
    {
        (XnaKeys.Space, EngineKey.Space), (XnaKeys.Enter, EngineKey.Enter), (XnaKeys.Escape, EngineKey.Escape),
        (XnaKeys.LeftControl, EngineKey.Control), (XnaKeys.RightControl, EngineKey.Control),
        (XnaKeys.LeftShift, EngineKey.Shift), (XnaKeys.RightShift, EngineKey.Shift),
        (XnaKeys.LeftAlt, EngineKey.Alt), (XnaKeys.RightAlt, EngineKey.Alt),
        (XnaKeys.Back, EngineKey.Backspace), (XnaKeys.Tab, EngineKey.Tab),
        (XnaKeys.Up, EngineKey.Up), (XnaKeys.Down, EngineKey.Down), (XnaKeys.Left, EngineKey.Left), (XnaKeys.Right, EngineKey.Right),
        (XnaKeys.F5, EngineKey.F5), (XnaKeys.F9, EngineKey.F9), (XnaKeys.F11, EngineKey.F11), (XnaKeys.F12, EngineKey.F12),
    };

    private MouseState _mouse;
    private readonly HashSet<EngineKey> _down = new();
    private readonly HashSet<EngineKey> _now = new();
    private readonly HashSet<EngineKey> _pressed = new();
    private readonly HashSet<EngineKey> _taps = new();
    private readonly Queue<(int Button, bool Down, float X, float Y)> _buttonEvents = new();
    private readonly object _buttonGate = new();
    private bool _first = true;

    /// <summary>Where the input is recorded (<c>--record</c>), or none.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Whether buttons come from <see cref="ButtonEvent"/> (every press and release) instead of the polled state.</summary>
    public bool ButtonsFromEvents { get; set; }

    /// <summary>A button press or release from the window system, in window coordinates; replayed in order at the next poll.</summary>
    public void ButtonEvent(int button, bool down, float x, float y)
    {
        lock (_buttonGate) _buttonEvents.Enqueue((button, down, x, y));
    }

    /// <summary>
    /// A key-down event from the window. Polling alone misses a press and release that both fall
    /// between two frames (a quick tap, or injected input); such a tap is replayed as down + up.
    /// </summary>
    public void KeyEvent(XnaKeys key)
    {
        if (TryMap(key, out var engine)) _taps.Add(engine);
    }

    private static bool TryMap(XnaKeys key, out EngineKey engine)
    {
        foreach (var (xna, e) in KeyMap)
            if (xna == key) { engine = e; return true; }
        if (key is >= XnaKeys.A and <= XnaKeys.Z) { engine = EngineKey.A + (key - XnaKeys.A); return true; }
        engine = EngineKey.None;
        return false;
    }

    /// <summary>Client size of the window and size of its back buffer, for the coordinate mapping.</summary>
    public (int ClientWidth, int ClientHeight, int BufferWidth, int BufferHeight) Surface { get; set; } = (1, 1, 1, 1);

    /// <summary>A window point (client pixels, Y down) in back-buffer pixels (Y up), at the pixel's centre.</summary>
    public Vector2 WindowToScreen(float x, float y)
    {
        var (cw, ch, bw, bh) = Surface;
        float sx = cw > 0 ? bw / (float)cw : 1, sy = ch > 0 ? bh / (float)ch : 1;
        return new Vector2((x + 0.5f) * sx, bh - (y + 0.5f) * sy);
    }

    /// <summary>Reads the devices and queues what changed. Returns true when anything did.</summary>
    public bool Poll(InputQueue queue, bool windowActive)
    {
        _pressed.Clear();
        var any = false;
        var mouse = Mouse.GetState();
        var pos = WindowToScreen(mouse.X, mouse.Y);
        float mx = mouse.X, my = mouse.Y;
        if (_first) { _mouse = mouse; _first = false; Put(queue, new RawInputEvent(RawInputKind.PointerMove, pos), mx, my); }
        if (mouse.X != _mouse.X || mouse.Y != _mouse.Y)
        {
            Put(queue, new RawInputEvent(RawInputKind.PointerMove, pos), mx, my);
            any = true;
        }
        if (ButtonsFromEvents)
        {
            // The replayed presses carry where they happened; the pointer then goes back to where it is now.
            if (ReplayButtons(queue)) { Put(queue, new RawInputEvent(RawInputKind.PointerMove, pos), mx, my); any = true; }
        }
        else
        {
            any |= Button(queue, pos, mx, my, 0, _mouse.LeftButton, mouse.LeftButton);
            any |= Button(queue, pos, mx, my, 1, _mouse.RightButton, mouse.RightButton);
            any |= Button(queue, pos, mx, my, 2, _mouse.MiddleButton, mouse.MiddleButton);
        }
        var wheel = mouse.ScrollWheelValue - _mouse.ScrollWheelValue;
        if (wheel != 0)
        {
            Put(queue, new RawInputEvent(RawInputKind.Wheel, pos, Wheel: wheel / 120f), mx, my);
            any = true;
        }
        _mouse = mouse;

        _now.Clear();
        if (windowActive)
        {
            var keyboard = Keyboard.GetState();
            foreach (var (xna, engine) in KeyMap) if (keyboard.IsKeyDown(xna)) _now.Add(engine);
            for (var k = XnaKeys.A; k <= XnaKeys.Z; k++)
                if (keyboard.IsKeyDown(k)) _now.Add(EngineKey.A + (k - XnaKeys.A));
        }
        foreach (var k in _now)
            if (_down.Add(k)) { _pressed.Add(k); Put(queue, new RawInputEvent(RawInputKind.KeyDown, pos, Key: k), mx, my); any = true; }
        foreach (var k in _down.ToArray())
            if (!_now.Contains(k)) { _down.Remove(k); Put(queue, new RawInputEvent(RawInputKind.KeyUp, pos, Key: k), mx, my); any = true; }
        foreach (var k in _taps)
        {
            if (_now.Contains(k) || _pressed.Contains(k) || !windowActive) continue; // seen by the poll already
            _pressed.Add(k);
            Put(queue, new RawInputEvent(RawInputKind.KeyDown, pos, Key: k), mx, my);
            Put(queue, new RawInputEvent(RawInputKind.KeyUp, pos, Key: k), mx, my);
            any = true;
        }
        _taps.Clear();
        return any;
    }

    /// <summary>Whether a key went down in the last poll (window keys such as F11 and F12).</summary>
    public bool WasPressed(EngineKey key) => _pressed.Contains(key);

    private bool ReplayButtons(InputQueue queue)
    {
        var any = false;
        lock (_buttonGate)
        {
            while (_buttonEvents.TryDequeue(out var e))
            {
                var at = WindowToScreen(e.X, e.Y);
                Put(queue, new RawInputEvent(RawInputKind.PointerMove, at), e.X, e.Y);
                Put(queue, new RawInputEvent(e.Down ? RawInputKind.PointerDown : RawInputKind.PointerUp, at, e.Button), e.X, e.Y);
                any = true;
            }
        }
        return any;
    }

    private bool Button(InputQueue q, Vector2 pos, float x, float y, int button, ButtonState before, ButtonState now)
    {
        if (before == now) return false;
        Put(q, new RawInputEvent(now == ButtonState.Pressed ? RawInputKind.PointerDown : RawInputKind.PointerUp, pos, button), x, y);
        return true;
    }

    // Queues an event for the engine and records it at its window point.
    private void Put(InputQueue queue, RawInputEvent e, float windowX, float windowY)
    {
        queue.Enqueue(e);
        Recorder?.Record(e, windowX, windowY);
    }
}
