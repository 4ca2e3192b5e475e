using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Explore;

/// <summary>
/// A tappable thing of an exploration screen: a tap continues the script that is playing from the
/// line where that script keeps the thing's passage. What the passage gives the player is the
/// script's business; the button only moves the story on.
/// </summary>
public abstract class ExploreScriptButton : ScriptableButton
{
    /// <summary>The story engine's script player, taken when the button is created.</summary>
    public ScriptPlayer? scriptPlayer;

    /// <summary>
    /// The story variable the thing's passage sets once it has been examined; the scene shows the
    /// thing only while it is not true (so a loaded save shows what that save had left). Empty: none.
    /// </summary>
    public string SeenVariable { get; set; } = "";

    protected override void OnCreated()
    {
        base.OnCreated();
        scriptPlayer = StoryEngine.GetService<ScriptPlayer>();
    }

    /// <summary>
    /// Plays the script being played from <paramref name="lineIndex"/> (inline index 0), leaving its
    /// old place behind, then hides this object when <paramref name="hide"/> is set.
    /// </summary>
    protected void ContinueStoryAt(int lineIndex, bool hide)
    {
        // A screen built before the engine had its services looks the player up at the tap.
        var player = scriptPlayer ??= StoryEngine.GetService<ScriptPlayer>();
        player?.Play(player.PlayedScript, lineIndex, 0);
        if (hide) SceneObject.SetActive(false);
    }

    /// <summary>Offers the thing again (a fresh visit of its scene, or one its passage has not been played for).</summary>
    internal virtual void Reoffer() => SceneObject.SetActive(true);
}
