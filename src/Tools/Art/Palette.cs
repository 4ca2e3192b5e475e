/*
 * Holds the shared colours as fixed values, with two helpers that derive others from them:
 * WithAlpha changes only the opacity, Mix blends two colours.
 */
using SkiaSharp;

namespace Velmarsh.Tools.Art;

/// <summary>The named colours of docs/look.md; art and templates use the same values.</summary>
public static class Palette
{
    public static readonly SKColor Ink = new(0x0B, 0x0D, 0x12);
    public static readonly SKColor InkDeep = new(0x05, 0x06, 0x0A);
    public static readonly SKColor Navy = new(0x14, 0x1C, 0x2B);
    public static readonly SKColor NavyRaised = new(0x1E, 0x2A, 0x3F);
    public static readonly SKColor NavyWell = new(0x0E, 0x14, 0x20);
    public static readonly SKColor Paper = new(0xE8, 0xDC, 0xC0);
    public static readonly SKColor PaperDim = new(0xB7, 0xAA, 0x8E);
    public static readonly SKColor PaperShade = new(0xCD, 0xBE, 0x9C);
    public static readonly SKColor SepiaInk = new(0x2A, 0x1F, 0x16);
    public static readonly SKColor Blood = new(0x94, 0x00, 0x00);
    public static readonly SKColor Ember = new(0xD0, 0x49, 0x4F);
    public static readonly SKColor Brass = new(0xC9, 0xA5, 0x5A);
    public static readonly SKColor BrassLight = new(0xE6, 0xC7, 0x7E);
    public static readonly SKColor BrassDark = new(0x8A, 0x6D, 0x32);
    public static readonly SKColor Ash = new(0x6B, 0x6E, 0x75);
    public static readonly SKColor AshDark = new(0x3A, 0x3D, 0x44);
    public static readonly SKColor Fog = new(0x8F, 0xA3, 0xB5);
    public static readonly SKColor Marsh = new(0x2F, 0x4A, 0x3E);

    /// <summary>Lamplight in the art: warmer and brighter than any UI colour.</summary>
    public static readonly SKColor Lamp = new(0xF2, 0xC9, 0x7A);

    /// <summary>
    /// Replaces the alpha with a rounded fraction: 0.5 gives 128, and values outside 0 to 1 are
    /// clamped. The cast to byte selects SKColor's own method, so this does not call itself; an
    /// integer literal such as 1 at a call site selects that method too and means 1 of 255.
    /// </summary>
    public static SKColor WithAlpha(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f + 0.5f, 0, 255));

    /// <summary>
    /// Blends each channel, alpha included, and drops the fraction: Lamp and BrassDark at 0.5 give
    /// a red of 190. Nothing clamps t, so keep it within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
