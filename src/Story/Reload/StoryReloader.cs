using Velmarsh.Engine.Resources;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Reload;

/// <summary>
/// Takes a changed script or object template into the running story (a writer saved it): a script
/// that parses replaces the loaded one and, when it is playing, playback goes on at the same line
/// (<see cref="ScriptPlayer.ReplaceScript"/>); a template that reads replaces the cached one and the
/// managed screens built from it are built again (<see cref="StoryUIManager.Rebuild"/>). A version
/// with errors is refused and the old one goes on; the report names file and line of each fault.
/// Runs on the main thread.
/// </summary>
public static class StoryReloader
{
    /// <summary>
    /// Reads script <paramref name="name"/> again; a refused version (or a file that is gone) leaves
    /// the story as it was.
    /// </summary>
    public static ReloadReport ReloadScript(string name)
    {
        // before the story engine runs nothing is loaded: the script is read fresh when the story starts
        if (StoryEngine.GetService<ScriptManager>() is not { } scripts) return new ReloadReport(ReloadKind.Script, name, true, Array.Empty<string>());
        var result = scripts.Reload(name);
        if (result.Missing) return new ReloadReport(ReloadKind.Script, name, false, Array.Empty<string>());
        if (!result.Succeeded) return new ReloadReport(ReloadKind.Script, name, false, result.Errors.Select(e => e.Location).ToArray());
        var resumed = result.Previous is { } previous ? StoryEngine.GetService<ScriptPlayer>()?.ReplaceScript(previous, result.Script!) : null;
        return new ReloadReport(ReloadKind.Script, name, true, Array.Empty<string>(), resumed);
    }

    /// <summary>
    /// Reads the object template at <paramref name="path"/> (content path without ".json") again from
    /// <paramref name="store"/> (the default store when none) and builds again the managed screens
    /// made from it. When one of them is the printer, stage, choice view or backlog, the story state
    /// is taken before and put back after, as a save and load would, so the text, the stage and the
    /// playback spot are where they were; the music plays on undisturbed.
    /// </summary>
    public static async Task<ReloadReport> ReloadTemplateAsync(string path, ResourceStore? store = null)
    {
        var template = (store ?? ResourceStore.Default).ReloadTemplate(path, out var errors);
        if (template is null) return new ReloadReport(ReloadKind.Template, path, false, errors);
        if (StoryEngine.GetService<IUIManager>() is not StoryUIManager ui || ui.BuiltFrom(path) is not { Count: > 0 } screens)
            return new ReloadReport(ReloadKind.Template, path, true, errors);
        var state = screens.Any(IsStoryView) ? StoryEngine.GetService<StateManager>() : null;
        var snapshot = state?.CaptureState();
        // the line on screen, where the restored state goes on
        var resumed = snapshot is { Playback.Playing: true } ? StoryEngine.GetService<ScriptPlayer>()?.PlaybackSpot : null;
        var rebuilt = ui.Rebuild(path, template);
        if (state is not null && snapshot is not null) await state.RestoreStateAsync(snapshot, restoreAudio: false);
        return new ReloadReport(ReloadKind.Template, path, true, errors, resumed, rebuilt.Count);
    }

    private static bool IsStoryView(CustomUI ui) => ui is IPrinter or IStageView or IChoiceView or IBacklog;
}
