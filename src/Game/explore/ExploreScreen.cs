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
public abstract class ExploreScreen : CustomUI
{
    /// <summary>Sorting order of a scene: over the stage, under the dialogue box and the HUD.</summary>
    public const int SceneOrder = UISortingOrders.Stage + 5;

    /// <summary>The group holding every tappable thing of the screen; it takes taps only while the script waits for one.</summary>
    public CanvasGroup? m_Objects;

    /// <summary>
    /// A story variable the script sets to 0 on entering the scene (its count of things examined).
    /// A thing without its own <see cref="ExploreScriptButton.SeenVariable"/> is offered again when
    /// the story stops at the screen with this at 0, so a new game or a second visit does not meet the
    /// things a former visit took away. Empty: such things come back only as their classes say.
    /// </summary>
    public string EntryVariable { get; set; } = "";

    private bool _open;

    protected ExploreScreen()
    {
        SortingOrder = SceneOrder;
    }

    /// <summary>Whether the script is stopped, waiting for a tap on the screen.</summary>
    protected static bool StoryWaitsForTap => GetService<ScriptPlayer>() is not { Playing: true };

    protected override void OnShow()
    {
        base.OnShow();
        GateObjects();
    }

    protected override void OnHide()
    {
        base.OnHide();
        GateObjects();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        GateObjects();
    }

    private void GateObjects()
    {
        var open = Visible && StoryWaitsForTap;
        // Each time the story stops here (back from a passage, a save loaded, a new visit) the scene
        // shows what the story says is left to examine.
        if (open && !_open) FollowStory();
        _open = open;
        if (m_Objects == null) return;
        m_Objects.Interactable = open;
        m_Objects.BlocksPointer = open;
    }

    private void FollowStory()
    {
        var variables = GetService<CustomVariableManager>();
        var fresh = IsZero(Variable(variables, EntryVariable));
        foreach (var thing in SceneObject.GetComponentsInChildren<ExploreScriptButton>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(thing.SeenVariable))
            {
                if (fresh) thing.Reoffer();
            }
            else if (bool.TryParse(Variable(variables, thing.SeenVariable), out var seen) && seen) thing.SceneObject.SetActive(false);
            else thing.Reoffer();
        }
    }

    private static string? Variable(CustomVariableManager? variables, string name) =>
        string.IsNullOrEmpty(name) ? null : variables?.GetVariableValue(name);

    private static bool IsZero(string? value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n == 0;
}
