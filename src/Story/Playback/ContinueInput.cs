using Velmarsh.Engine.Input;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Story.Playback;

/// <summary>
/// Reads the player's "go on" input from the world's input: a press of the primary pointer button
/// anywhere, Space or Enter. One press is used once: after it has continued the story (or
/// completed a reveal) it is not seen again by a later wait in the same frame.
/// </summary>
public sealed class ContinueInput
{
    private long _consumedFrame = -1;

    /// <summary>
    /// Decides whether an input event may continue the story; false ignores it (for example a press
    /// on a button of a UI, or while a menu covers the printer). Null accepts every event.
    /// </summary>
    public Func<RawInputEvent, bool>? Filter { get; set; }

    /// <summary>True when Control is held (skip mode).</summary>
    public static bool SkipKeyHeld => World.CurrentOrNull?.Input.IsKeyDown(Key.Control) == true;

    /// <summary>True when the wheel was turned up this frame.</summary>
    public static bool WheelUpThisFrame => World.CurrentOrNull?.Input.WheelThisFrame > 0;

    /// <summary>True (once per frame) when a continue press arrived this frame; the press is used up.</summary>
    public bool TryConsume()
    {
        var world = World.CurrentOrNull;
        if (world is null) return false;
        var frame = world.Time.FrameCount;
        if (frame <= _consumedFrame) return false;
        foreach (var e in world.Input.FrameEvents)
        {
            var isContinue = e.Kind switch
            {
                RawInputKind.PointerDown => e.Button == 0,
                RawInputKind.KeyDown => e.Key is Key.Space or Key.Enter,
                _ => false,
            };
            if (!isContinue || Filter?.Invoke(e) == false) continue;
            _consumedFrame = frame;
            return true;
        }
        return false;
    }

    /// <summary>Marks this frame's input as used (a press handled elsewhere must not also continue the story).</summary>
    public void ConsumeFrame()
    {
        if (World.CurrentOrNull is { } world) _consumedFrame = world.Time.FrameCount;
    }
}
