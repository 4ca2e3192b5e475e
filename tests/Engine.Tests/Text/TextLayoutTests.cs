using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.Tests.Text;

public class TextLayoutTests
{
    private static readonly MonospaceTextMeasurer Mono = new();

    /// <summary>
    /// A width of 0 sets no limit, so text breaks only at explicit line breaks even with wrapping
    /// on.
    /// </summary>
    private static TextLayoutResult Lay(string text, float width = 0, float height = 0, float size = 10, TextAnchor align = TextAnchor.UpperLeft,
        bool wrap = true, float spacing = 1, VerticalOverflow overflow = VerticalOverflow.Overflow) =>
        TextLayout.Layout(text, new TextSettings { FontSize = size, Width = width, Height = height, Alignment = align, Wrap = wrap, LineSpacing = spacing, VerticalOverflow = overflow }, Mono);

    /// <summary>
    /// A colour change starts a new run, so the runs of a line are joined; a line without text
    /// becomes an empty string.
    /// </summary>
    private static string[] Lines(TextLayoutResult r) => r.Lines.Select(l => string.Concat(l.Runs.Select(x => x.Text))).ToArray();

    [Fact]
    public void Colour_tags_become_coloured_spans_and_unknown_tags_stay_literal()
    {
        var spans = RichText.Parse("前<color=#940000>红<b>粗</b></color><color=red>R</color><foo>x</b><size=20>大</size>");
        Color.TryParseHex("#940000", out var dark);
        // The unknown tag, the x and the stray closing tag end up together in one literal span.
        Assert.Equal(new[] { "前", "红", "粗", "R", "<foo>x</b>", "大" }, spans.Select(s => s.Text).ToArray());
        Assert.Null(spans[0].Color);
        Assert.Equal(dark, spans[1].Color);
        Assert.Equal(dark, spans[2].Color);
        Assert.True(spans[2].Bold);
        Assert.Equal(new Color(1, 0, 0), spans[3].Color);
        Assert.Null(spans[4].Color);
        Assert.False(spans[4].Bold);          // a stray closing tag is text, not a style change
        Assert.Equal(20f, spans[5].Size);
        Assert.Equal("<color=nope>a", RichText.Strip("<color=nope>a")); // a bad colour value keeps the tag
        Assert.Equal("a < b > c", RichText.Strip("a < b > c"));
    }

    [Fact]
    public void Sprite_tags_become_sprite_spans()
    {
        var spans = RichText.Parse("<sprite=10><sprite=1>x<sprite=-2>");
        Assert.Equal(10, spans[0].SpriteIndex);
        Assert.Equal(1, spans[1].SpriteIndex);
        // A negative index does not make a sprite, so the tag stays text and joins the x before
        // it.
        Assert.Equal("x<sprite=-2>", spans[2].Text);
    }

    /// <summary>
    /// A carriage return with a line feed counts as one break, and a break at the end adds an empty
    /// last line.
    /// </summary>
    [Theory]
    [InlineData("一\n二\r\n三\r四", new[] { "一", "二", "三", "四" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("尾\n", new[] { "尾", "" })]
    public void Explicit_line_breaks_split_lines(string text, string[] expected)
    {
        var r = Lay(text);
        Assert.Equal(expected, Lines(r));
        Assert.Equal(expected.Length * 10f, r.Height);
        Assert.Equal(new[] { 0f, 10f }, r.Lines.Take(2).Select(l => l.Top).ToArray());
        Assert.Equal(8f, r.Lines[0].Baseline);
    }

    /// <summary>
    /// At width 35 three characters take 30 and a fourth would need 40. In the comma case three
    /// would fit in 30, but the comma would then start the next line, so the character before it
    /// moves down too. The keyword would end at 30 + 35 = 65, past 60.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七", 35, new[] { "一二三", "四五六", "七" })]
    [InlineData("一二三，四", 30, new[] { "一二", "三，四" })]          // no line starts with a comma
    [InlineData("hello world again", 40, new[] { "hello", "world", "again" })]
    [InlineData("线索：keyword好", 60, new[] { "线索：", "keyword好" })]     // a Latin word moves whole after CJK
    [InlineData("abcdefghij", 20, new[] { "abcd", "efgh", "ij" })]      // one long word breaks anywhere
    public void Wrapping_breaks_between_cjk_characters_and_at_spaces(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void Runs_carry_colours_and_positions()
    {
        var r = Lay("<color=#940000>红色</color>字abc", 200);
        var runs = r.Lines[0].Runs;
        Assert.Equal(2, runs.Count);
        Assert.Equal(("红色", 0f, 20f), (runs[0].Text, runs[0].X, runs[0].Width));
        Assert.NotNull(runs[0].Color);
        // The second run starts where the first ends, at 2 × 10 = 20, and is 10 + 3 × 5 = 25 wide,
        // giving 45 in total.
        Assert.Equal(("字abc", 20f, 25f), (runs[1].Text, runs[1].X, runs[1].Width));
        Assert.Null(runs[1].Color);
        Assert.Equal(45f, r.Width);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 40, 40)]
    [InlineData(TextAnchor.LowerRight, 80, 80)]
    public void Alignment_places_lines_in_the_box(TextAnchor align, float x, float top)
    {
        // The first line is 20 wide and both lines together are 20 high, leaving 80 of 100 free
        // each way: centring uses half of that, lower right all of it.
        var r = Lay("一二\n三", 100, 100, align: align);
        Assert.Equal(x, r.Lines[0].Runs[0].X);
        Assert.Equal(top, r.Lines[0].Top);
        Assert.Equal(top + 10, r.Lines[1].Top);
    }

    [Fact]
    public void Line_spacing_size_tags_and_truncation()
    {
        var spaced = Lay("a\nb", spacing: 1.5f);
        Assert.Equal(15f, spaced.Lines[1].Top);
        // Spacing also counts for the last line: 2 × 15 = 30.
        Assert.Equal(30f, spaced.Height);

        var big = Lay("a<size=20>B</size>\nc");
        Assert.Equal(20f, big.Lines[0].Height);   // the tallest run sets the line height
        Assert.Equal(16f, big.Lines[0].Baseline);
        Assert.Equal(15f, big.Width);

        // Two lines take 20 of the 25; a third would end at 30, so it is dropped along with the
        // fourth.
        var cut = Lay("1\n2\n3\n4", width: 100, height: 25, overflow: VerticalOverflow.Truncate);
        Assert.Equal(new[] { "1", "2" }, Lines(cut));
    }
}
