using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Text;

namespace Velmarsh.Tools.Check;

/// <summary>
/// This machine's font chain and display face, found and measured exactly as the window finds and
/// measures them (no window is opened: measuring needs only the font files).
/// </summary>
internal static class MachineFonts
{
    private static readonly Lazy<(FontChain Chain, bool HasCjk)> Loaded = new(() =>
    {
        using var _ = new LogCapture(); // the locator logs a missing font; the check reports it its own way
        var locator = new FontLocator();
        var located = locator.LocateChain();
        var files = located.Select(f => f.Data).ToList();
        return (new FontChain(() => files, () => locator.LocateDisplay()?.Data), located.Any(f => f.Role == FontRole.Cjk));
    });

    /// <summary>The measurer; null with the reason when the chain cannot lay Chinese text out as the game does.</summary>
    public static ITextMeasurer? Measurer(out string? missing)
    {
        var (chain, hasCjk) = Loaded.Value;
        missing = !chain.HasFonts ? "this machine has no font at all"
            : !hasCjk ? "this machine has no CJK font (scripts/setup-machine.sh installs one)"
            : null;
        return missing == null ? chain : null;
    }
}
