using Velmarsh.Story.Commands;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.BuiltinCommands;

/// <summary>Base of the built-in commands: the engine's services and error lines located at the command.</summary>
public abstract class StoryCommand : Command
{
    /// <summary>The script player.</summary>
    protected static ScriptPlayer Player => StoryEngine.GetRequiredService<ScriptPlayer>();

    /// <summary>A required service.</summary>
    protected static T Service<T>() where T : class => StoryEngine.GetRequiredService<T>();

    /// <summary>A service that may be missing.</summary>
    protected static T? OptionalService<T>() where T : class => StoryEngine.GetService<T>();

    /// <summary>Writes an error line naming this command's script and line.</summary>
    protected void LogError(string message) => ScriptPlayer.LogAt(PlaybackSpot, $"@{CommandName}: {message}");
}
