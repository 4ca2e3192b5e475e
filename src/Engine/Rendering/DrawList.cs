using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Rendering;

/// <summary>Kind of a <see cref="DrawItem"/>.</summary>
public enum DrawItemKind
{
    /// <summary>A textured (or, without texture, plain-coloured) quad.</summary>
    Quad,
    /// <summary>A run of text on one baseline in one font, size, style and colour.</summary>
    Text,
}

/// <summary>How a quad's colour is combined with what is already drawn below it.</summary>
public enum DrawBlend
{
    /// <summary>Covers what is below by its alpha.</summary>
    Normal,
    /// <summary>Adds its colour (times its alpha) to what is below: glows and light.</summary>
    Additive,
}

/// <summary>Text style flags of a text item.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Normal = 0,
    /// <summary>Bold (a backend without a bold face may draw it twice, offset by a pixel).</summary>
    Bold = 1,
    /// <summary>Italic (a backend without an italic face may skew or ignore it).</summary>
    Italic = 2,
}

/// <summary>
/// One thing to draw. Positions are back-buffer pixels with the origin at the lower-left and Y up
/// (the backend flips Y). Quad corners are, in order, lower-left, upper-left, upper-right,
/// lower-right of the source; UVs are normalised texture coordinates with V = 0 at the top row
/// of the texture (GPU convention). Colour is straight (not premultiplied) alpha and tints the texture.
/// When <see cref="HasClip"/> is set the item is drawn only inside <see cref="Clip"/> (a scissor rectangle in back-buffer pixels).
/// </summary>
public struct DrawItem
{
    /// <summary>What this item is.</summary>
    public DrawItemKind Kind;
    /// <summary>Quad: texture to sample (none = plain colour).</summary>
    public Texture? Texture;
    /// <summary>Quad: lower-left corner. Text: start of the baseline.</summary>
    public Vector2 P0;
    /// <summary>Quad: upper-left corner.</summary>
    public Vector2 P1;
    /// <summary>Quad: upper-right corner.</summary>
    public Vector2 P2;
    /// <summary>Quad: lower-right corner.</summary>
    public Vector2 P3;
    /// <summary>UV of <see cref="P0"/>.</summary>
    public Vector2 Uv0;
    /// <summary>UV of <see cref="P1"/>.</summary>
    public Vector2 Uv1;
    /// <summary>UV of <see cref="P2"/>.</summary>
    public Vector2 Uv2;
    /// <summary>UV of <see cref="P3"/>.</summary>
    public Vector2 Uv3;
    /// <summary>Tint (quad) or text colour, with the canvas-group alpha already applied.</summary>
    public Color Color;
    /// <summary>Quad: how it blends with what is below.</summary>
    public DrawBlend Blend;
    /// <summary>Whether <see cref="Clip"/> applies.</summary>
    public bool HasClip;
    /// <summary>Scissor rectangle in back-buffer pixels (Y up).</summary>
    public Rect Clip;
    /// <summary>Text: the characters (one line, no tags; the engine laid them out with the active measurer).</summary>
    public string? Text;
    /// <summary>Text: the font (none = the backend's default font chain).</summary>
    public FontAsset? Font;
    /// <summary>Text: font size in back-buffer pixels.</summary>
    public float FontSize;
    /// <summary>Text: rotation about <see cref="P0"/> in radians, counter-clockwise.</summary>
    public float Rotation;
    /// <summary>Text: style.</summary>
    public FontStyle Style;
    /// <summary>Seconds of one breath of the item's opacity (its graphic's pulse), or 0 when steady.</summary>
    public float Pulse;

    /// <summary>
    /// How much of the opacity a pulsing item shows at engine time <paramref name="time"/>: a slow
    /// cosine between 45 % and 100 %, full at time 0. 1 for a steady item.
    /// </summary>
    public readonly float PulseAlpha(float time) =>
        Pulse <= 0f ? 1f : 0.725f + 0.275f * MathF.Cos(time / Pulse * MathF.Tau);

    /// <summary>Quad: true when the corners form an unrotated rectangle (a backend may use a plain sprite draw).</summary>
    public readonly bool IsAxisAligned => P0.X == P1.X && P1.Y == P2.Y && P2.X == P3.X && P3.Y == P0.Y;

    /// <summary>Quad: bounds of the corners.</summary>
    public readonly Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
            var max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
            return Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>
/// A run of items drawn into one viewport: a camera's pass (cleared as the camera asks, its image
/// then passed through <see cref="Effects"/>) or the final overlay pass (no camera, no clear).
/// </summary>
public sealed class DrawPass
{
    /// <summary>The camera, or none for the overlay pass.</summary>
    public Camera? Camera { get; init; }
    /// <summary>Viewport in back-buffer pixels (Y up).</summary>
    public Rect Viewport { get; init; }
    /// <summary>Whether to fill the viewport with <see cref="ClearColor"/> first.</summary>
    public bool Clear { get; init; }
    /// <summary>Clear colour.</summary>
    public Color ClearColor { get; init; }
    /// <summary>First item of the pass in <see cref="DrawList.Items"/>.</summary>
    public int Start { get; internal set; }
    /// <summary>Number of items of the pass.</summary>
    public int Count { get; internal set; }
    /// <summary>
    /// Image-effect steps run after the items are drawn, in order. Image 0 (<see cref="EffectStep.CameraImage"/>)
    /// is what the pass drew; <see cref="EffectStep.Screen"/> is the back buffer; other ids are temporaries.
    /// Without steps the pass draws straight to the back buffer.
    /// </summary>
    public List<EffectStep> Effects { get; } = new();
}

/// <summary>
/// One image-effect step for the backend: read image <see cref="Source"/>, run the named effect with
/// its parameters, write image <see cref="Destination"/>. An effect name the backend does not know
/// is drawn as a plain copy.
/// </summary>
public sealed record EffectStep(string Effect, int Source, int Destination,
    IReadOnlyDictionary<string, float> Floats, IReadOnlyDictionary<string, Vector4> Vectors)
{
    /// <summary>Id of the image a camera pass drew.</summary>
    public const int CameraImage = 0;
    /// <summary>Id of the back buffer (the pass's viewport on it).</summary>
    public const int Screen = -1;
}

/// <summary>
/// Everything to draw for one frame, as plain data: passes in order, each a slice of
/// <see cref="Items"/>. The backend first fills the whole back buffer with <see cref="BarColor"/>
/// (the letterbox bars), then runs the passes.
/// </summary>
public sealed class DrawList
{
    /// <summary>Items of all passes, in draw order.</summary>
    public List<DrawItem> Items { get; } = new();
    /// <summary>Passes in order (cameras by depth, then the overlay pass).</summary>
    public List<DrawPass> Passes { get; } = new();
    /// <summary>The screen mapping the list was built for.</summary>
    public ScreenMapping Mapping { get; internal set; }
    /// <summary>Colour outside the viewport.</summary>
    public Color BarColor { get; set; } = Color.Black;
    /// <summary>
    /// Brightness (0..1) of the blurred copy of the drawn screen that fills the letterbox bars
    /// (see <see cref="DisplaySettings.BarBackdrop"/>); 0 leaves the bars plain <see cref="BarColor"/>.
    /// </summary>
    public float BarBackdrop { get; set; }
    /// <summary>The world's visual version when the list was built.</summary>
    public long VisualVersion { get; internal set; }

    /// <summary>Items of one pass.</summary>
    public IEnumerable<DrawItem> ItemsOf(DrawPass pass)
    {
        for (var i = pass.Start; i < pass.Start + pass.Count; i++) yield return Items[i];
    }

    /// <summary>
    /// Bounds (back-buffer pixels, Y up) of every pulsing item, or none when nothing pulses: the
    /// only area that looks different from one moment to the next while the world stands still.
    /// </summary>
    public Rect? PulseArea { get; private set; }

    /// <summary>Empties the list for reuse.</summary>
    public void Clear() { Items.Clear(); Passes.Clear(); PulseArea = null; }

    // The items from `first` on belong to a graphic that pulses with this period.
    internal void MarkPulsing(int first, float period)
    {
        for (var i = first; i < Items.Count; i++)
        {
            var item = Items[i];
            item.Pulse = period;
            Items[i] = item;
            var bounds = TextSafeBounds(item);
            PulseArea = PulseArea is { } area ? Rect.FromMinMax(Vector2.Min(area.Min, bounds.Min), Vector2.Max(area.Max, bounds.Max)) : bounds;
        }
    }

    // Text items keep only their baseline start: take a square of the font size around it.
    private static Rect TextSafeBounds(DrawItem item)
    {
        var bounds = item.Kind == DrawItemKind.Text
            ? new Rect(item.P0.X - item.FontSize, item.P0.Y - item.FontSize, item.FontSize * (2 + (item.Text?.Length ?? 0)), item.FontSize * 2.5f)
            : item.Bounds;
        return item.HasClip ? bounds.Intersect(item.Clip) : bounds;
    }
}
