using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.UI;

/// <summary>The default managed UIs the story engine ships (templates in content/Templates/Story).</summary>
public static class StoryUIDefaults
{
    /// <summary>Folder of the default templates.</summary>
    public const string Folder = "Templates/Story";

    /// <summary>The default UI configuration: stage, printer, choices, menu row, title, save-load, backlog, settings.</summary>
    public static IReadOnlyList<string> TemplatePaths { get; } = new[]
    {
        Folder + "/Stage", Folder + "/Printer", Folder + "/Choices", Folder + "/ControlPanel",
        Folder + "/TitleMenu", Folder + "/SaveLoadMenu", Folder + "/Backlog", Folder + "/Settings",
    };

    /// <summary>Lets templates name the story UI component types (idempotent).</summary>
    public static void RegisterComponentTypes(ComponentTypeRegistry? registry = null) =>
        (registry ?? ComponentTypeRegistry.Default).Register(typeof(CustomUI).Assembly);
}

/// <summary>How the managed-UI layer is put into the story engine.</summary>
public static class StoryUISetup
{
    /// <summary>
    /// A configuration whose service step installs a <see cref="StoryUIManager"/> building the
    /// configuration's <see cref="StoryConfiguration.UITemplates"/> (the default UIs when it lists
    /// none). An earlier service step of the configuration still runs first.
    /// </summary>
    public static StoryConfiguration WithManagedUIs(StoryConfiguration configuration, ResourceStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var templates = configuration.UITemplates.Count > 0 ? configuration.UITemplates : StoryUIDefaults.TemplatePaths;
        var earlier = configuration.ConfigureServices;
        StoryUIDefaults.RegisterComponentTypes(store?.Types);
        return configuration with
        {
            UITemplates = templates,
            ConfigureServices = services =>
            {
                earlier?.Invoke(services);
                services.Set<IUIManager>(new StoryUIManager(services, templates, store));
            },
        };
    }
}

/// <summary>Starting a bare story with the default menus (what <c>./play --story NAME</c> runs).</summary>
public static class StoryBootstrap
{
    /// <summary>
    /// Starts the story engine in <paramref name="world"/> with the default managed UIs; once it is
    /// ready, shows the title menu, whose new game plays <paramref name="scriptName"/> (with
    /// <paramref name="showTitle"/> false the script plays at once). <paramref name="configuration"/>
    /// brings the host's pieces (audio backend, thumbnails, saves folder). Returns the initialisation.
    /// </summary>
    public static Task StartStandalone(World world, string scriptName, StoryConfiguration? configuration = null, bool showTitle = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (string.IsNullOrWhiteSpace(scriptName)) throw new ArgumentException("A story script name is needed.", nameof(scriptName));
        World.Current = world;
        PointerEventSystem.Install(world);
        var config = StoryUISetup.WithManagedUIs((configuration ?? new StoryConfiguration()) with { StartScriptName = scriptName });
        StoryEngine.InitializationFinished += () => OnReady(scriptName, showTitle);
        return StoryEngine.InitializeAsync(config);
    }

    private static void OnReady(string scriptName, bool showTitle)
    {
        var ui = StoryEngine.GetService<IUIManager>() as StoryUIManager;
        if (showTitle && ui?.TitleMenu is { } title)
        {
            title.Show();
            return;
        }
        if (showTitle) Log.Warning("There is no title menu; the story starts at once.");
        var player = StoryEngine.GetRequiredService<ScriptPlayer>();
        TaskObserver.Observe(player.PreloadAndPlayAsync(scriptName), $"playing '{scriptName}'");
    }
}
