using Velmarsh.Engine.Events;
using Velmarsh.Engine.Input;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Story.Playback;

/// <summary>
/// The player's "go on": a press of the primary pointer button that nothing on the screen took
/// (it reaches this as a fallback handler of the pointer event system, below all UI), Enter that
/// no selected control took, or Space. One press is used once: after it has continued the story
/// (or completed a reveal) it is not seen again by a later wait in the same frame. The wheel turned
/// up over nothing that scrolls reaches it the same way (the story opens its backlog). A press within
/// the pointer event system's guard time after the line it would act on appeared is ignored, so a
/// burst of clicks goes on one line at a time.
/// </summary>
public sealed class ContinueInput : IFallbackHandler
{
    private long _consumedFrame = -1;
    private long _pressFrame = -1;
    private long _wheelUpFrame = -1;
    private double _pressTime;
    private double _shownAt = double.NegativeInfinity;
    private World? _world;
    private IDisposable? _registration;

    /// <summary>
    /// Decides whether the story may take a "go on" now; false ignores it (for example while a menu
    /// covers the printer). Null accepts every one.
    /// </summary>
    public Func<bool>? Filter { get; set; }

    /// <summary>True when Control is held (skip mode).</summary>
    public static bool SkipKeyHeld => World.CurrentOrNull?.Input.IsKeyDown(Key.Control) == true;

    /// <summary>True when the wheel was turned up this frame over nothing that scrolls.</summary>
    public bool WheelUpThisFrame => World.CurrentOrNull is { } world && _wheelUpFrame == world.Time.FrameCount;

    /// <summary>Starts taking presses of the world's pointer event system (at once, so a press in this frame counts).</summary>
    public void Attach(World world)
    {
        if (ReferenceEquals(world, _world)) return;
        _registration?.Dispose();
        _world = world;
        _registration = PointerEventSystem.Install(world).AddFallback(this);
    }

    /// <summary>Stops taking presses.</summary>
    public void Detach()
    {
        _registration?.Dispose();
        _registration = null;
        _world = null;
    }

    /// <summary>
    /// Marks that something new for the player to read appeared now (a line, the printer): a press
    /// within the guard time after this does not go on.
    /// </summary>
    public void MarkShown()
    {
        if (World.CurrentOrNull is { } world) _shownAt = world.Time.SinceStartPrecise;
    }

    void IFallbackHandler.OnUnhandled(PointerEventKind kind, BaseEventData data)
    {
        if (_world is not { } world) return;
        if (kind == PointerEventKind.Scroll && data is PointerEventData { ScrollDelta.Y: > 0 }) _wheelUpFrame = world.Time.FrameCount;
        var isContinue = kind switch
        {
            PointerEventKind.PointerDown => data is PointerEventData { Button: PointerButton.Left },
            PointerEventKind.Submit => true,
            _ => false,
        };
        if (!isContinue) return;
        _pressFrame = world.Time.FrameCount;
        _pressTime = world.Time.SinceStartPrecise;
    }

    /// <summary>True (once per frame) when a continue press arrived this frame; the press is used up.</summary>
    public bool TryConsume()
    {
        var world = World.CurrentOrNull;
        if (world is null) return false;
        Attach(world);
        var frame = world.Time.FrameCount;
        if (frame <= _consumedFrame) return false;
        double? at = _pressFrame == frame ? _pressTime : null;
        if (at is null && world.Input.WasKeyPressed(Key.Space)) at = world.Time.SinceStartPrecise;
        if (at is not { } time || Filter?.Invoke() == false) return false;
        var guard = PointerEventSystem.Current?.PressGuardTime ?? 0f;
        if (time + 1e-6 < _shownAt + guard) return false;
        _consumedFrame = frame;
        return true;
    }

    /// <summary>Marks this frame's input as used (a press handled elsewhere must not also continue the story).</summary>
    public void ConsumeFrame()
    {
        if (World.CurrentOrNull is { } world) _consumedFrame = world.Time.FrameCount;
    }
}
