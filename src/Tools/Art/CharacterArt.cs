using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The eight roles as half-body sprites (640 × 1280, transparent, fading out at the bottom edge
/// where they meet the dialogue box): <c>char_&lt;role&gt;</c> is the neutral face and
/// <c>char_&lt;role&gt;_&lt;expression&gt;</c> the others; <c>role_&lt;role&gt;</c> is a 480 × 480
/// head-and-shoulders portrait on a foggy backdrop for the role details and the case wall. The
/// older names (detective, lady, elder) are neutral copies of three roles, kept for the demo's
/// printer portraits and the detective's skeleton.
/// </summary>
public static class CharacterArt
{
    public const int SpriteW = 640, SpriteH = 1280, PortraitSize = 480;

    public static IReadOnlyList<Figure> Roles { get; } = new Figure[]
    {
        new Mayor(), new Proprietress(), new Ferryman(), new Reporter(),
        new Detective(), new LampKeeper(), new Pharmacist(), new ReedBoy(),
    };

    /// <summary>Older sprite names, and the role each one shows.</summary>
    public static IReadOnlyList<(string Name, string Role)> Aliases { get; } = new[]
    {
        ("detective", "20005"), ("lady", "20002"), ("elder", "20001"),
    };

    public static void DrawAll(ArtWriter w)
    {
        foreach (var role in Roles)
        {
            foreach (var e in Enum.GetValues<Expression>())
                w.Png(SpriteName(role.Id, e), SpriteW, SpriteH, c => Sprite(c, role, e));
            w.Opaque("role_" + role.Id, PortraitSize, PortraitSize, c => Portrait(c, role));
        }
        foreach (var (name, id) in Aliases)
            w.Png("char_" + name, SpriteW, SpriteH, c => Sprite(c, Roles.First(r => r.Id == id), Expression.Neutral));
    }

    /// <summary>The detective's neutral sprite (the skeleton tool animates it).</summary>
    public static void DrawDetective(SKCanvas c) => Sprite(c, Role<Detective>(), Expression.Neutral);

    /// <summary>The one figure of a kind, for pictures that show a particular character.</summary>
    public static Figure Role<T>() where T : Figure => Roles.OfType<T>().Single();

    public static string SpriteName(string role, Expression e) =>
        e == Expression.Neutral ? "char_" + role : $"char_{role}_{e.ToString().ToLowerInvariant()}";

    private static void Sprite(SKCanvas c, Figure role, Expression e)
    {
        // The figure fades into the fog over its last 200 px, so the cut at the box edge is soft.
        using (var layer = new SKPaint()) c.SaveLayer(layer);
        role.Paint(c, e);
        using (var fade = new SKPaint
               {
                   BlendMode = SKBlendMode.DstIn,
                   Shader = SKShader.CreateLinearGradient(new SKPoint(0, SpriteH - 220), new SKPoint(0, SpriteH),
                       new[] { SKColors.White, SKColors.White.WithAlpha(0.55f), SKColors.White.WithAlpha(0f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
               })
            c.DrawRect(0, SpriteH - 220, SpriteW, 220, fade);
        c.Restore();
    }

    private static void Portrait(SKCanvas c, Figure role)
    {
        const float s = PortraitSize;
        using (var back = Draw.Vertical(0, s, new SKColor(0x1C, 0x26, 0x36), new SKColor(0x0C, 0x10, 0x18)))
            c.DrawRect(0, 0, s, s, back);
        Draw.Glow(c, s * 0.62f, s * 0.3f, s * 0.7f, Fog, 0.35f);
        Draw.Glow(c, s * 0.2f, s * 0.8f, s * 0.5f, Lamp, 0.12f);
        c.Save();
        // Head and shoulders: a 500 px square of the sprite from just above the hat.
        float k = s / 500f;
        c.Scale(k);
        c.Translate(-(Figure.Cx - 250), -role.PortraitTop);
        role.Paint(c, Expression.Neutral);
        c.Restore();
        using var vignette = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s * 0.45f), s * 0.75f,
                new[] { InkDeep.WithAlpha(0f), InkDeep.WithAlpha(0f), InkDeep.WithAlpha(0.7f) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, s, s, vignette);
    }
}
