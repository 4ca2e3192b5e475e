using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Bench.Text;

/// <summary>
/// What the first title costs on the main thread: finding and reading the display face, parsing it
/// and measuring the title's characters with it (the text chain is already loaded, as in the game).
/// Set VELMARSH_FONT_DISPLAY to measure a face that is not installed.
/// </summary>
public sealed class DisplayFaceFirstUseBench : IBenchmark
{
    private IReadOnlyList<ReadOnlyMemory<byte>> _textChain = Array.Empty<ReadOnlyMemory<byte>>();

    public string Name => "text/display-face-first-use";

    public int Iterations => 30;

    public void Setup()
    {
        _textChain = new FontLocator().LoadChain();
        if (new FontLocator().LocateDisplay() == null)
            throw new InvalidOperationException("no display face on this machine (install fonts-lxgw-wenkai or set VELMARSH_FONT_DISPLAY)");
    }

    public void Run()
    {
        using var fonts = new FontChain(() => _textChain, FontLocator.LoadDefaultDisplay);
        fonts.GetAdvance('H', null, 40, FontStyle.Normal);
        foreach (var c in "雾沼镇序章雾夜来客")
            fonts.GetAdvance(c, FontAsset.Display, 96, FontStyle.Normal);
    }
}
