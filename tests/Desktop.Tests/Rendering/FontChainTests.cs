using Velmarsh.Engine.Desktop.Rendering;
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
        Assert.InRange(ascent, 28, 40);
        Assert.InRange(line, ascent + 4, 64);
    }

    [Fact]
    public void A_font_asset_that_is_not_a_font_falls_back_to_the_chain()
    {
        var broken = new FontAsset(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 });
        Assert.Equal(Chain.GetAdvance('H', null, 40, FontStyle.Normal), Chain.GetAdvance('H', broken, 40, FontStyle.Normal), 3);
    }
}
