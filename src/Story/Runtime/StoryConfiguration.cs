using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// How the story engine is set up: script names, save slots, the managed-UI templates and the
/// pluggable pieces (where scripts come from, screen thumbnails, audio output, extra services).
/// </summary>
public sealed record StoryConfiguration
{
    /// <summary>The script the title menu plays from (its "OnLoad" label runs before a save is continued).</summary>
    public string TitleScriptName { get; init; } = "Title";

    /// <summary>The script a new game plays.</summary>
    public string StartScriptName { get; init; } = "Start";

    /// <summary>Number of rotating quick-save slots ("quick1" is always the newest).</summary>
    public int QuickSaveSlotCount { get; init; } = 3;

    /// <summary>Number of manual save slots ("save1".."saveN").</summary>
    public int SaveSlotCount { get; init; } = 18;

    /// <summary>Template paths of the managed UIs the UI manager creates at initialisation, in order.</summary>
    public IReadOnlyList<string> UITemplates { get; init; } = Array.Empty<string>();

    /// <summary>Folder of the scripts inside the content root.</summary>
    public string ScriptsFolder { get; init; } = "Scripts";

    /// <summary>Folder for saves, global state and settings; null = <c>UserData.Folder/saves</c>.</summary>
    public string? SavesFolder { get; init; }

    /// <summary>Where script text comes from; null = <c>ScriptsFolder/&lt;Name&gt;.txt</c> in the resource store.</summary>
    public IScriptSource? ScriptSource { get; init; }

    /// <summary>Captures the thumbnail PNG stored with a save; null = none (headless).</summary>
    public IThumbnailProvider? ThumbnailProvider { get; init; }

    /// <summary>Bounds on scripts: errors reported per line and script, expression nesting, call depth and value length.</summary>
    public ScriptLimits Limits { get; init; } = ScriptLimits.Default;

    /// <summary>Plays story audio; null = the engine's audio sources with clips from the resource store.</summary>
    public IStoryAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// Runs after the built-in services and the headless views are registered and before any is
    /// initialised: the place to <see cref="StoryServices.Set{T}"/> a real UI manager, printer or stage.
    /// </summary>
    public Action<StoryServices>? ConfigureServices { get; init; }
}
