using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Rendering;

namespace Velmarsh.Engine.Text;

/// <summary>
/// Font metrics for text layout. The engine lays text out itself with the measurer in
/// <see cref="TextMeasurers.Current"/>; a backend installs one backed by its real fonts so the
/// runs it draws land where the layout put them.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character (a Unicode code point) at a font size.</summary>
    float GetAdvance(int codePoint, FontAsset? font, float size, FontStyle style);

    /// <summary>Distance between baselines of consecutive lines at a font size (before line spacing).</summary>
    float GetLineHeight(FontAsset? font, float size);

    /// <summary>Distance from the top of a line to its baseline at a font size.</summary>
    float GetAscent(FontAsset? font, float size);
}
