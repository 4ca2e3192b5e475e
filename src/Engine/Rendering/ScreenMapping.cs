using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Rendering;

/// <summary>
/// How the game's reference screen sits in the window back buffer: the viewport (in back-buffer
/// pixels, origin lower-left, Y up) that canvases and cameras draw into, and its scale against the
/// reference size. Pointer positions, hit tests and the draw list all use back-buffer pixels.
/// </summary>
public readonly record struct ScreenMapping(Vector2 WindowSize, Vector2 ReferenceSize, Rect Viewport)
{
    /// <summary>Back-buffer pixels per reference pixel.</summary>
    public float Scale => ReferenceSize.X <= 0 ? 1f : Viewport.Width / ReferenceSize.X;

    /// <summary>
    /// The reference size fitted whole into the window, centred, with bars on the sides or at top
    /// and bottom. Size and offset are whole pixels.
    /// </summary>
    public static ScreenMapping Letterbox(Vector2 window, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0) return Fill(window);
        var s = MathF.Min(window.X / reference.X, window.Y / reference.Y);
        var w = MathF.Min(window.X, MathF.Round(reference.X * s));
        var h = MathF.Min(window.Y, MathF.Round(reference.Y * s));
        var x = MathF.Floor((window.X - w) / 2f);
        var y = MathF.Floor((window.Y - h) / 2f);
        return new ScreenMapping(window, reference, new Rect(x, y, w, h));
    }

    /// <summary>The whole window is the viewport.</summary>
    public static ScreenMapping Fill(Vector2 window) => new(window, window, new Rect(0, 0, window.X, window.Y));

    /// <summary>The mapping a world uses now (its screen size and <see cref="DisplaySettings"/>).</summary>
    public static ScreenMapping For(World world)
    {
        var settings = DisplaySettings.Of(world);
        var window = new Vector2(world.Screen.Width, world.Screen.Height);
        return settings.Letterbox ? Letterbox(window, settings.ReferenceSize) : Fill(window) with { ReferenceSize = settings.ReferenceSize };
    }

    /// <summary>Whether a back-buffer point lies in the viewport (not on a bar).</summary>
    public bool Contains(Vector2 windowPoint) => Viewport.Contains(windowPoint);

    /// <summary>A back-buffer point in reference pixels (origin at the viewport's lower-left).</summary>
    public Vector2 WindowToReference(Vector2 windowPoint) => (windowPoint - Viewport.Min) / Scale;

    /// <summary>A reference-pixel point in back-buffer pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 referencePoint) => Viewport.Min + referencePoint * Scale;
}
