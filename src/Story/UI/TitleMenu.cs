using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// The title menu: new game (reset the story state, then play the start script), continue (the
/// newest quick save), load (the save-load menu), settings and exit. Its buttons call the public
/// operations; the title music plays while it is shown.
/// </summary>
public class TitleMenu : CustomUI
{
    /// <summary>Creates the menu: shown over the stage, keeps clicks from continuing a story behind it.</summary>
    public TitleMenu()
    {
        SortingOrder = UISortingOrders.Title;
        SaveVisibility = false;
        BlocksStoryInput = true;
    }

    /// <summary>The script a new game plays; empty = the engine's configured start script.</summary>
    public string StartScriptName { get; set; } = "";

    /// <summary>Music played while the menu is shown (a story audio resource name); empty = none.</summary>
    public string TitleMusic { get; set; } = "";

    /// <summary>The continue button's object; shown only while a quick save exists.</summary>
    public SceneObject? ContinueButton { get; set; }

    /// <summary>The script a new game plays.</summary>
    public string ResolvedStartScriptName =>
        StartScriptName.Length > 0 ? StartScriptName : GetService<ScriptManager>()?.StartScriptName ?? Runtime.StoryEngine.Configuration.StartScriptName;

    /// <summary>True when quick save number 1 holds a save.</summary>
    public bool HasQuickSave() => GetService<StateManager>() is { } state && state.SlotManager.SlotExists(state.Configuration.GetQuickSaveSlotId(1));

    /// <summary>Starts a new game (for the start button).</summary>
    public void StartNewGame() => TaskObserver.Observe(StartNewGameAsync(), "starting a new game");

    /// <summary>Continues from the newest quick save (for the continue button).</summary>
    public void ContinueGame() => TaskObserver.Observe(ContinueGameAsync(), "continuing the game");

    /// <summary>Opens the save-load menu in load mode.</summary>
    public void OpenLoadMenu() => Manager?.GetUI<SaveLoadMenu>()?.ShowLoad();

    /// <summary>Opens the settings.</summary>
    public void OpenSettings() => Manager?.GetUI<SettingsMenu>()?.Show();

    /// <summary>Quits the application.</summary>
    public virtual void ExitGame() => Application.Quit();

    /// <summary>Hides the menu, resets the story state and plays the start script from its first line.</summary>
    public virtual async Task StartNewGameAsync()
    {
        var state = GetService<StateManager>();
        var player = GetService<ScriptPlayer>();
        if (state == null || player == null) return;
        var script = ResolvedStartScriptName;
        Hide();
        await state.ResetStateAsync(() => player.PreloadAndPlayAsync(script));
    }

    /// <summary>Hides the menu and loads the newest quick save; false when there is none.</summary>
    public virtual async Task<bool> ContinueGameAsync()
    {
        var state = GetService<StateManager>();
        if (state == null || !HasQuickSave()) return false;
        Hide();
        Manager?.HideMenus();
        if (await state.QuickLoadAsync()) return true;
        // the newest quick save could not be loaded: back to the title, with the quick saves and why
        Show();
        Manager?.GetUI<SaveLoadMenu>()?.ShowFailure(SaveLoadUIPresentationMode.QuickLoad, SaveLoadMenu.LoadFailedMessage);
        return false;
    }

    /// <inheritdoc />
    protected override void OnShow()
    {
        ContinueButton?.SetActive(HasQuickSave());
        if (TitleMusic.Length > 0 && GetService<StoryAudioManager>() is { } audio && !audio.IsMusicPlaying(TitleMusic))
            TaskObserver.Observe(audio.PlayMusicAsync(TitleMusic, 1f, 0.5f, loop: true), "playing the title music");
    }
}
