using System.Reflection;
using Velmarsh.Engine.Text;
using Velmarsh.Game.Game;

namespace Velmarsh.Tools.Check;

/// <summary>What the content is checked against beyond its own files.</summary>
public sealed record CheckOptions
{
    /// <summary>Scripts played by name: a new game starts with "Start", a later launch with "StartDirect"; the demo plays "Demo".</summary>
    public IReadOnlyList<string> RequiredScripts { get; init; } = new[] { "Start", "StartDirect", "Demo" };

    /// <summary>Scenes loaded by name: the app opens "Demo" unless told another scene.</summary>
    public IReadOnlyList<string> RequiredScenes { get; init; } = new[] { "Demo" };

    /// <summary>
    /// Assemblies whose component types templates may name, besides the engine's, the story
    /// engine's and the game's (the app registers its own assembly, for instance).
    /// </summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>Template paths of the managed screens the game builds (what <c>@showUI</c> may name, the printer and the choices).</summary>
    public IReadOnlyList<string> ScreenTemplates { get; init; } = GameScreens.TemplatePaths;

    /// <summary>
    /// Addresses the game's code loads by, with what uses each (panel names, pooled effects); each
    /// must resolve to an object template.
    /// </summary>
    public IReadOnlyDictionary<string, string> UsedAddresses { get; init; } = GameAddresses.Used();

    /// <summary>The fonts text is measured with for the text-fit check; null = this machine's font chain, as the window finds it.</summary>
    public ITextMeasurer? TextMeasurer { get; init; }

    /// <summary>Assemblies whose script commands scripts may use, besides the story engine's and the game's.</summary>
    public IReadOnlyList<Assembly> CommandAssemblies { get; init; } = Array.Empty<Assembly>();
}
