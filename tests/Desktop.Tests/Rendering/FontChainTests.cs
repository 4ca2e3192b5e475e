/*
 * Checks what FontChain measures and which face it picks for a character. Tests of plain
 * measurement share the machine's chain from TestFonts. The display face tests build their own
 * chain from two delegates, one giving the text fonts and one the display bytes, so that they can
 * count reads or hand over unusable data. FileFor results are compared by reference to tell
 * whether two requests end at the same face.
 */
using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Desktop.Tests.Rendering;

public sealed class FontChainTests
{
    private static FontChain Chain => TestFonts.Chain;

    [Theory]
    [InlineData('H')]
    [InlineData('a')]
    [InlineData(0x6848)] // 案
    public void Advances_scale_linearly_with_size_so_layout_holds_at_any_window_size(int cp)
    {
        var at40 = Chain.GetAdvance(cp, null, 40, FontStyle.Normal);
        Assert.True(at40 > 0);
        // The last argument is a number of decimals: three here, two for the larger size below,
        // where 108 / 40 = 2.7.
        Assert.Equal(at40 / 2, Chain.GetAdvance(cp, null, 20, FontStyle.Normal), 3);
        Assert.Equal(at40 * 2.7f, Chain.GetAdvance(cp, null, 108, FontStyle.Normal), 2);
    }

    [SkippableFact]
    public void Chinese_characters_are_one_em_wide_like_the_type_scale_expects()
    {
        Skip.IfNot(TestFonts.HasCjk, "no CJK font installed");
        // A full-width ideograph advances by one em: a CJK font with tall ascent/descent metrics must
        // not come out smaller than the Latin font next to it.
        Assert.InRange(Chain.GetAdvance('一', null, 40, FontStyle.Normal), 38, 42);
        Assert.InRange(Chain.GetAdvance('，', null, 40, FontStyle.Normal), 38, 42);
    }

    [Fact]
    public void Bold_runs_are_measured_wider_and_line_metrics_are_sane()
    {
        var normal = Chain.GetAdvance('H', null, 40, FontStyle.Normal);
        Assert.True(Chain.GetAdvance('H', null, 40, FontStyle.Bold) > normal);
        var ascent = Chain.GetAscent(null, 40);
        var line = Chain.GetLineHeight(null, 40);
        // At size 40 the ascent must lie between 0.7 and 1 em, and the line must add at least 4
        // units to it but stay within 1.6 em.
        Assert.InRange(ascent, 28, 40);
        Assert.InRange(line, ascent + 4, 64);
    }

    /// <summary>
    /// A serif face, so its H has another width than the text face's, and it has no Chinese glyphs,
    /// which forces the borrowing checked below.
    /// </summary>
    private const string SerifPath = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";

    [SkippableFact]
    public void Display_text_is_drawn_from_the_display_face_read_on_first_use_and_the_chain_fills_its_gaps()
    {
        Skip.IfNot(TestFonts.HasCjk, "no CJK font installed");
        var chain = new FontLocator().LoadChain();
        var reads = 0;
        // The counter sits in the display delegate, so it shows when and how often the bytes are
        // asked for.
        using var fonts = new FontChain(() => chain, () => { reads++; return File.ReadAllBytes(SerifPath); });

        // Measuring with no asset or with the text asset must not touch the display face. These
        // checks have to come before the first display request, which loads it.
        fonts.GetAdvance('H', null, 40, FontStyle.Normal);
        fonts.GetAdvance('H', FontAsset.Text, 40, FontStyle.Normal);
        Assert.False(fonts.DisplayFaceLoaded);
        Assert.Equal(0, reads);

        var display = fonts.FileFor('H', FontAsset.Display);
        Assert.True(fonts.DisplayFaceLoaded);
        Assert.True(fonts.HasDisplayFace);
        Assert.NotSame(fonts.FileFor('H', null), display);
        Assert.Same(fonts.FileFor('H', null), fonts.FileFor('H', FontAsset.Text));
        Assert.Same(fonts.FileFor('案', null), fonts.FileFor('案', FontAsset.Display)); // a face without Chinese borrows the chain's
        Assert.NotEqual(fonts.GetAdvance('H', null, 40, FontStyle.Normal), fonts.GetAdvance('H', FontAsset.Display, 40, FontStyle.Normal));
        // Another character at another size still uses the bytes already read, so the count stays
        // at one.
        fonts.GetAdvance('a', FontAsset.Display, 96, FontStyle.Normal);
        Assert.Equal(1, reads);
    }

    [Theory]
    [InlineData(false)] // not installed
    [InlineData(true)]  // a file that is no font
    public void Without_a_usable_display_face_display_text_uses_the_text_face_after_one_log_line(bool unusable)
    {
        // With the environment, the font configuration and the known paths all giving nothing,
        // LocateDisplay returns null and logs its own warning.
        var locator = new FontLocator(new FontLocatorOptions
        {
            GetEnvironment = _ => null, QueryFontConfig = _ => null, WellKnownDisplay = new[] { "/nowhere/display.ttf" },
        });
        // The sink must exist before the first display request, because the warning is logged
        // during that request and not repeated by the later ones.
        using var log = new CapturingLogSink();
        using var fonts = new FontChain(() => new ReadOnlyMemory<byte>[] { File.ReadAllBytes(Text.FontFixtures.DejaVuPath) },
            () => unusable ? new byte[64] : locator.LocateDisplay()?.Data);

        Assert.Same(fonts.FileFor('H', null), fonts.FileFor('H', FontAsset.Display));
        Assert.Equal(fonts.GetAdvance('H', null, 40, FontStyle.Normal), fonts.GetAdvance('H', FontAsset.Display, 40, FontStyle.Normal));
        Assert.Equal(fonts.GetLineHeight(null, 40), fonts.GetLineHeight(FontAsset.Display, 40));
        Assert.False(fonts.HasDisplayFace);
        var said = log.Messages(LogLevel.Warning);
        Assert.Single(said);
        Assert.Contains(unusable ? "not a well-formed font" : "No display font found", said[0]);
    }

    [Fact]
    public void A_font_asset_that_is_not_a_font_falls_back_to_the_chain()
    {
        var broken = new FontAsset(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 });
        Assert.Equal(Chain.GetAdvance('H', null, 40, FontStyle.Normal), Chain.GetAdvance('H', broken, 40, FontStyle.Normal), 3);
    }
}
