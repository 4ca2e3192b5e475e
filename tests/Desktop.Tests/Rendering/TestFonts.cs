using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Desktop.Text;

namespace Velmarsh.Desktop.Tests.Rendering;

/// <summary>The machine's font chain, loaded once for all tests.</summary>
internal static class TestFonts
{
    private static readonly Lazy<(FontChain Chain, bool HasCjk)> Loaded = new(() =>
    {
        var located = new FontLocator().LocateChain();
        return (new FontChain(located.Select(f => f.Data).ToList()), located.Any(f => f.Role == FontRole.Cjk));
    });

    public static FontChain Chain => Loaded.Value.Chain;

    /// <summary>Whether a CJK font was found (CI installs one; a bare machine may lack it).</summary>
    public static bool HasCjk => Loaded.Value.HasCjk;
}
