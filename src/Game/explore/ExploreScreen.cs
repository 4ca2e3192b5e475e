using System.Globalization;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Playback;
using Velmarsh.Story.State;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Explore;

/// <summary>
/// An exploration scene a story script shows: still art with tappable things on it. The script
/// shows the screen and stops; a tap on a thing plays the passage for it while the scene stays in
/// view under the dialogue box, so taps made then read the story on instead of touching the scene.
/// </summary>
public class ExploreScreen : CustomUI
{
    /// <summary>Sorting order of a scene: over the stage, under the dialogue box and the HUD.</summary>
    public const int SceneOrder = UISortingOrders.Stage + 5;

    /// <summary>The group holding every tappable thing of the screen; it takes taps only while the script waits for one.</summary>
    public CanvasGroup? m_Objects;

    /// <summary>
    /// A story variable the script sets to 0 on entering the scene (its count of things examined).
    /// Shown with it at 0, the screen offers every thing again, so a new game or a second visit does
    /// not meet the things a former visit took away. Empty: things come back only as their classes say.
    /// </summary>
    public string EntryVariable { get; set; } = "";

    public ExploreScreen()
    {
        SortingOrder = SceneOrder;
    }

    /// <summary>Whether the script is stopped, waiting for a tap on the screen.</summary>
    protected static bool StoryWaitsForTap => GetService<ScriptPlayer>() is not { Playing: true };

    protected override void OnShow()
    {
        base.OnShow();
        if (IsFreshVisit())
            foreach (var thing in SceneObject.GetComponentsInChildren<ExploreScriptButton>(includeInactive: true)) thing.Reoffer();
        GateObjects();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        GateObjects();
    }

    private void GateObjects()
    {
        if (m_Objects == null) return;
        var open = StoryWaitsForTap;
        m_Objects.Interactable = open;
        m_Objects.BlocksPointer = open;
    }

    private bool IsFreshVisit()
    {
        if (string.IsNullOrEmpty(EntryVariable)) return false;
        var value = GetService<CustomVariableManager>()?.GetVariableValue(EntryVariable);
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n == 0;
    }
}
