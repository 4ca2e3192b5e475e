using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Rendering;

/// <summary>
/// Where a graphic or renderer adds its items: local coordinates are turned into back-buffer pixels
/// by <see cref="Matrix"/>, colours get <see cref="Alpha"/>, and the current clip rectangle applies.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext(DrawList list) => List = list;

    /// <summary>The list items go into.</summary>
    public DrawList List { get; }

    /// <summary>Local space to back-buffer pixels.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Alpha multiplied into every colour (canvas groups).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Clip rectangle in back-buffer pixels, or none.</summary>
    public Rect? Clip { get; set; }

    /// <summary>Round unrotated quads to whole pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Adds a quad from four local corners (lower-left, upper-left, upper-right, lower-right) and their UVs (V down).</summary>
    public void AddQuad(Texture? texture, Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, DrawBlend blend = DrawBlend.Normal)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0) return;
        var item = new DrawItem
        {
            Kind = DrawItemKind.Quad, Texture = texture,
            P0 = Tx(l0), P1 = Tx(l1), P2 = Tx(l2), P3 = Tx(l3),
            Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3, Color = c, Blend = blend,
        };
        if (PixelPerfect && item.IsAxisAligned)
        {
            item.P0 = Round(item.P0); item.P1 = Round(item.P1); item.P2 = Round(item.P2); item.P3 = Round(item.P3);
        }
        if (!ApplyClip(ref item, item.Bounds)) return;
        List.Items.Add(item);
    }

    /// <summary>
    /// Adds a local rectangle showing a region of a texture given in normalised texture
    /// coordinates with Y up (0 = bottom row), the way sprite rectangles are stored.
    /// </summary>
    public void AddRect(Texture? texture, Rect local, Rect uvYUp, Color color)
    {
        float u0 = uvYUp.X, u1 = uvYUp.XMax, vTop = 1f - uvYUp.YMax, vBottom = 1f - uvYUp.Y;
        AddQuad(texture, new(local.X, local.Y), new(local.X, local.YMax), new(local.XMax, local.YMax), new(local.XMax, local.Y),
            new(u0, vBottom), new(u0, vTop), new(u1, vTop), new(u1, vBottom), color);
    }

    /// <summary>Normalised (Y up) UV rectangle of a region of a sprite given as fractions of the sprite.</summary>
    public static Rect SpriteUv(Sprite sprite, Rect fraction)
    {
        var t = sprite.Texture;
        var r = sprite.Rect;
        return new Rect((r.X + fraction.X * r.Width) / t.Width, (r.Y + fraction.Y * r.Height) / t.Height,
            fraction.Width * r.Width / t.Width, fraction.Height * r.Height / t.Height);
    }

    /// <summary>Adds a run of text whose baseline starts at a local point; <paramref name="size"/> is in local units.</summary>
    public void AddText(string text, FontAsset? font, float size, Vector2 localBaseline, Color color, FontStyle style = FontStyle.Normal)
    {
        if (text.Length == 0) return;
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0) return;
        var m = Matrix;
        var axisX = new Vector2(m.M11, m.M12);
        var scale = new Vector2(m.M21, m.M22).Length();
        var item = new DrawItem
        {
            Kind = DrawItemKind.Text, Text = text, Font = font, FontSize = size * scale, P0 = Tx(localBaseline),
            Rotation = MathF.Atan2(axisX.Y, axisX.X), Color = c, Style = style,
        };
        if (PixelPerfect && item.Rotation == 0) item.P0 = Round(item.P0);
        if (Clip is { } clip) { item.HasClip = true; item.Clip = clip; }
        List.Items.Add(item);
    }

    private bool ApplyClip(ref DrawItem item, Rect bounds)
    {
        if (Clip is not { } clip) return true;
        var overlap = bounds.Intersect(clip);
        if (overlap.Width <= 0 || overlap.Height <= 0) return false; // fully clipped: nothing to draw
        if (overlap == bounds) return true;                        // fully inside: no scissor needed
        item.HasClip = true;
        item.Clip = clip;
        return true;
    }

    private Vector2 Tx(Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0), Matrix);
        return new Vector2(v.X, v.Y);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
