using Velmarsh.Engine.Templates;
using Velmarsh.Game.Game;
using Velmarsh.Story.BuiltinCommands;
using Velmarsh.Story.Commands;

namespace Velmarsh.Tools.Check;

/// <summary>The commands and component types the running game knows, built the way the game builds them.</summary>
internal static class ContentRegistries
{
    /// <summary>The story engine's built-in commands, then the game's (which may replace a built-in alias), then any extra.</summary>
    public static CommandRegistry Commands(CheckOptions options)
    {
        var registry = new CommandRegistry();
        registry.RegisterAssembly(typeof(StoryCommand).Assembly);
        registry.RegisterAssembly(typeof(GameMgr).Assembly);
        foreach (var assembly in options.CommandAssemblies) registry.RegisterAssembly(assembly);
        return registry;
    }

    /// <summary>The engine's component types (always there), the story engine's, the game's, the ad network's overlay and any extra.</summary>
    public static ComponentTypeRegistry ComponentTypes(CheckOptions options)
    {
        var registry = new ComponentTypeRegistry();
        registry.Register(typeof(StoryCommand).Assembly);
        registry.Register(typeof(GameMgr).Assembly);
        registry.Register(typeof(Velmarsh.Sdk.Ads.VideoOverlay).Assembly);
        foreach (var assembly in options.ComponentAssemblies) registry.Register(assembly);
        return registry;
    }
}
