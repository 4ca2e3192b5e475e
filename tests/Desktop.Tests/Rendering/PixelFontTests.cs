/*
 * Checks the built-in 5 by 7 pixel font: which pixels each character sets, and how text is broken
 * into lines of a given number of columns.
 */
using Velmarsh.Engine.Desktop.Rendering;

namespace Velmarsh.Desktop.Tests.Rendering;

public sealed class PixelFontTests
{
    /// <summary>
    /// Flattens a glyph row by row: index 7 is column 2 of row 1.
    /// </summary>
    private static string Bitmap(char c) =>
        string.Concat(Enumerable.Range(0, 35).Select(i => PixelFont.IsSet(c, i % 5, i / 5) ? '#' : '.'));

    [Fact]
    public void Every_printable_ascii_character_has_its_own_glyph_and_others_draw_as_a_question_mark()
    {
        // Codes 33 to 126, '!' to '~'; the space is checked apart because it is blank.
        var glyphs = Enumerable.Range(33, 94).Select(c => Bitmap((char)c)).ToArray();
        Assert.DoesNotContain(new string('.', 35), glyphs);
        Assert.Equal(glyphs.Length, glyphs.Distinct().Count());
        Assert.Equal(new string('.', 35), Bitmap(' '));
        Assert.Equal(Bitmap('?'), Bitmap('中'));
    }

    /// <summary>
    /// The space at a break is dropped but a slash stays on its line: "/home/player/" fills 13 of
    /// 14 columns. A word longer than the line is cut at the column limit.
    /// </summary>
    [Theory]
    [InlineData("short", 20, new[] { "short" })]
    [InlineData("make the folder writable", 10, new[] { "make the", "folder", "writable" })]
    [InlineData("/home/player/.local/share/Velmarsh", 14, new[] { "/home/player/", ".local/share/", "Velmarsh" })]
    [InlineData("abcdefghij", 4, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo", 20, new[] { "one", "two" })]
    public void Wrapping_breaks_at_spaces_and_after_slashes_and_keeps_line_breaks(string text, int columns, string[] lines) =>
        Assert.Equal(lines, PixelFont.Wrap(text, columns));
}
