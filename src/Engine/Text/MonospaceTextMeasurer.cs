using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Rendering;

namespace Velmarsh.Engine.Text;

/// <summary>
/// A deterministic measurer for tests and headless runs: wide (CJK, full-width) characters advance
/// by the font size, all others by half of it; line height = size × <see cref="LineHeightFactor"/>,
/// ascent = 0.8 × size.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeightFactor { get; init; } = 1f;

    /// <inheritdoc />
    public float GetAdvance(int codePoint, FontAsset? font, float size, FontStyle style) => IsWide(codePoint) ? size : size * 0.5f;

    /// <inheritdoc />
    public float GetLineHeight(FontAsset? font, float size) => size * LineHeightFactor;

    /// <inheritdoc />
    public float GetAscent(FontAsset? font, float size) => size * 0.8f;

    /// <summary>Whether a code point is drawn full width (CJK ideographs, kana, hangul, full-width forms and CJK punctuation).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
            or >= 0x2E80 and <= 0xA4CF
            or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
