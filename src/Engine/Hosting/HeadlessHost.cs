using System.Numerics;
using Velmarsh.Engine.Events;

namespace Velmarsh.Engine.Hosting;

/// <summary>
/// A host without a window or GPU for tests and tools: the test steps fixed steps or seconds
/// and clicks at screen points (pixels, origin lower-left, Y up).
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    /// <summary>Creates a host with a screen of the given size (the reference screen by default).</summary>
    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920) : base(screenWidth, screenHeight) { }

    /// <summary>Runs <paramref name="count"/> frames of exactly one fixed step each.</summary>
    public void StepFixed(int count = 1)
    {
        for (var i = 0; i < count; i++) Tick(World.Time.FixedStep);
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void StepFrame(float seconds = 1f / 60f) => Tick(seconds);

    /// <summary>Advances <paramref name="seconds"/> of engine time in frames of <paramref name="frame"/> seconds.</summary>
    public void Advance(float seconds, float frame = 0.02f)
    {
        var left = (double)seconds;
        while (left > 1e-9)
        {
            var dt = Math.Min(frame, left);
            Tick(dt);
            left -= dt;
        }
    }

    /// <summary>Steps frames until a condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float frame = 0.02f)
    {
        var elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds || HasQuit) return false;
            Tick(frame);
            elapsed += frame;
        }
        return true;
    }

    /// <summary>Moves the pointer (seen next frame).</summary>
    public void PointerMove(float x, float y) => World.Input.Enqueue(new RawInputEvent(RawInputKind.PointerMove, new Vector2(x, y)));

    /// <summary>Presses a pointer button at a point (seen next frame).</summary>
    public void PointerDown(float x, float y, int button = 0) => World.Input.Enqueue(new RawInputEvent(RawInputKind.PointerDown, new Vector2(x, y), button));

    /// <summary>Releases a pointer button at a point (seen next frame).</summary>
    public void PointerUp(float x, float y, int button = 0) => World.Input.Enqueue(new RawInputEvent(RawInputKind.PointerUp, new Vector2(x, y), button));

    /// <summary>Clicks at a point: move and press in one frame, release in the next.</summary>
    public void Click(float x, float y, int button = 0)
    {
        PointerMove(x, y);
        PointerDown(x, y, button);
        StepFrame();
        PointerUp(x, y, button);
        StepFrame();
    }

    /// <summary>Drags from one point to another in <paramref name="steps"/> moves, a frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        PointerMove(from.X, from.Y);
        PointerDown(from.X, from.Y, button);
        StepFrame();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            PointerMove(p.X, p.Y);
            StepFrame();
        }
        PointerUp(to.X, to.Y, button);
        StepFrame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        World.Input.Enqueue(new RawInputEvent(RawInputKind.KeyDown, Key: key));
        StepFrame();
        World.Input.Enqueue(new RawInputEvent(RawInputKind.KeyUp, Key: key));
        StepFrame();
    }

    /// <summary>Turns the wheel (positive = up).</summary>
    public void Wheel(float notches)
    {
        World.Input.Enqueue(new RawInputEvent(RawInputKind.Wheel, World.Input.PointerPosition, Wheel: notches));
        StepFrame();
    }
}
