using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Game;

/// <summary>
/// The managed screens the game runs its story with, as object-template paths in build order.
/// The game owns this list: a screen of its own replaces a line here, and a screen it has not
/// shaped yet names the story engine's stock template.
/// </summary>
public static class GameScreens
{
    /// <summary>Template paths of the game's managed screens.</summary>
    /// <remarks>
    /// The HUD and the auto-play toggle stand in for the stock control row: its settings and
    /// backlog buttons are the HUD's, and a second auto button could drift from the toggle.
    /// </remarks>
    public static IReadOnlyList<string> TemplatePaths { get; } = new[]
    {
        Stock("Stage"), StoryUI("Printer"), Stock("Choices"),
        Deduction("Hud"), Deduction("AutoHandle"),
        Deduction("LogicTree"), Deduction("TreeInfosSelect"), Deduction("RoleInfo"),
        StoryUI("TitleMenu"), StoryUI("SaveLoadMenu"), StoryUI("Backlog"), StoryUI("Settings"),
        StoryUI("ExitConfirm"), StoryUI("ChapterCard"),
        "Templates/Ads/IsPlayAdPanel",
        Explore("ExploreUI01"), Explore("ExploreUI02"), Explore("ExploreUI11"), Explore("ExploreUI12"), Explore("ExploreUI03"),
    };

    /// <summary>
    /// <paramref name="configuration"/> with the managed-UI layer building the game's screens; a
    /// configuration that already lists its screens (a test's, a tool's) keeps its own list. The
    /// game's component types are registered for the templates, which name them.
    /// </summary>
    public static StoryConfiguration Apply(StoryConfiguration configuration, ResourceStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ComponentTypeRegistry.Default.Register(typeof(GameScreens).Assembly);
        var withScreens = configuration.UITemplates.Count > 0 ? configuration : configuration with { UITemplates = TemplatePaths };
        return StoryUISetup.WithManagedUIs(withScreens, store);
    }

    private static string Stock(string name) => StoryUIDefaults.Folder + "/" + name;

    // The story engine's menus as the game shapes them: copies of the stock templates naming the game's types.
    private static string StoryUI(string name) => "Templates/StoryUI/" + name;
    private static string Deduction(string name) => "Templates/Deduction/" + name;
    private static string Explore(string name) => "Templates/Explore/" + name;
}
