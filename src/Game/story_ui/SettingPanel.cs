using Velmarsh.Game.Game;
using Velmarsh.Story.Playback;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// The game's settings, which double as the pause menu of the story: back to the title, save,
/// load and close. Back to the title stops the story and its sound and loops the title music.
/// Escape and a right-click open it over a running story.
/// </summary>
public class SettingPanel : SettingsMenu
{
    /// <summary>The music the title menu is accompanied by after a return from the story.</summary>
    public const string TitleBgm = "bgm2";

    public void OnCloseBtn() => Hide();

    // Escape or a right-click during the story opens this panel as the pause menu; a menu that
    // took the same press (closing itself) has marked it, so the press never does both.
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var world = SceneObject.World;
        if (Visible || Manager == null || !BackPressed(world) || BackHandled(world)) return;
        // The story is on while it plays, and while it is stopped at an exploration screen waiting for a tap.
        if (GameMgr.Instance?.ScriptPlayer is not { Playing: true } && !Manager.UIs.Any(ui => ui.Visible && ui is Explore.ExploreScreen)) return;
        if (Manager.UIs.Any(ui => ui.Visible && ui.BlocksStoryInput)) return;
        MarkBackHandled(world);
        Show();
    }

    public void OnBackBtn()
    {
        Hide();
        var mgr = GameMgr.Instance;
        if (mgr?.UIManager?.TitleUI is CustomUI title) title.Show();
        mgr?.ScriptPlayer?.Stop();
        if (mgr?.AudioManager is { } audio)
        {
            TaskObserver.Observe(audio.StopAllMusic(0f), "stopping the music");
            TaskObserver.Observe(audio.StopAllSfx(0f), "stopping the sound effects");
            TaskObserver.Observe(audio.PlayMusicAsync(TitleBgm, 1.0f, 0f, loop: true), "playing the title music");
        }
    }

    public void OnSaveBtn() => OpenSaveLoad(SaveLoadUIPresentationMode.Save);

    public void OnRecordBtn() => OpenSaveLoad(SaveLoadUIPresentationMode.Load);

    // The stock buttons of the template call these; they take the game's order.
    public override void BackToTitle() => OnBackBtn();
    public override void OpenSave() => OnSaveBtn();
    public override void OpenLoad() => OnRecordBtn();

    private void OpenSaveLoad(SaveLoadUIPresentationMode mode)
    {
        Hide();
        if (GameMgr.Instance?.UIManager?.GetUI<SaveLoadPanel>() is not { } panel) return;
        panel.PresentationMode = mode;
        panel.Show();
    }
}
