using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Playback;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// The row of buttons over the story (auto, skip, backlog, save, load, settings). Each button calls
/// one of the public operations; the auto and skip labels take the highlight colour while on.
/// </summary>
public class StoryControlPanel : CustomUI
{
    /// <summary>Creates the row: above the printer, shown with it.</summary>
    public StoryControlPanel()
    {
        SortingOrder = UISortingOrders.Controls;
        SaveVisibility = false;
    }

    /// <summary>Label of the auto-play button.</summary>
    public Text? AutoLabel { get; set; }

    /// <summary>Label of the skip button.</summary>
    public Text? SkipLabel { get; set; }

    /// <summary>Colour of a label whose mode is on.</summary>
    public Color ActiveColor { get; set; } = new(0.788f, 0.647f, 0.353f);

    /// <summary>Colour of a label whose mode is off.</summary>
    public Color InactiveColor { get; set; } = new(0.718f, 0.667f, 0.557f);

    private static ScriptPlayer? Player => GetService<ScriptPlayer>();

    /// <summary>Switches auto-play.</summary>
    public void ToggleAutoPlay() => Player?.ToggleAutoPlay();

    /// <summary>Switches skip mode.</summary>
    public void ToggleSkip()
    {
        if (Player is { } player) player.SkipRequested = !player.SkipRequested;
    }

    /// <summary>Opens the backlog.</summary>
    public void OpenBacklog() => Manager?.GetUI<BacklogPanel>()?.Show();

    /// <summary>Opens the save-load menu in save mode.</summary>
    public void OpenSave() => Manager?.GetUI<SaveLoadMenu>()?.ShowSave();

    /// <summary>Opens the save-load menu in load mode.</summary>
    public void OpenLoad() => Manager?.GetUI<SaveLoadMenu>()?.ShowLoad();

    /// <summary>Opens the settings.</summary>
    public void OpenSettings() => Manager?.GetUI<SettingsMenu>()?.Show();

    /// <summary>Quick-saves.</summary>
    public void QuickSave()
    {
        if (GetService<StateManager>() is { } state) TaskObserver.Observe(QuickSaveAsync(state), "quick saving");
    }

    // a failed quick save shows the quick saves (as they were) and says that the new one is missing
    private async Task QuickSaveAsync(StateManager state)
    {
        if (!await state.QuickSaveAsync())
            Manager?.GetUI<SaveLoadMenu>()?.ShowFailure(SaveLoadUIPresentationMode.QuickLoad, SaveLoadMenu.QuickSaveFailedMessage);
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var player = Player;
        if (AutoLabel != null) AutoLabel.Color = player?.AutoPlayActive == true ? ActiveColor : InactiveColor;
        if (SkipLabel != null) SkipLabel.Color = player?.SkipRequested == true ? ActiveColor : InactiveColor;
    }
}
