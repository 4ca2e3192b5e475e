namespace Velmarsh.Game.Explore;

/// <summary>
/// An exploration button whose line is set in the object template. With no line (-1) a tap does
/// nothing and the button stays; with one, the script goes on there and the button leaves the scene.
/// </summary>
public sealed class ExploreButton : ExploreScriptButton
{
    public const int NoLine = -1;

    /// <summary>The script line the passage starts on; <see cref="NoLine"/> for none.</summary>
    public int LineIndex = NoLine;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (LineIndex == NoLine) return;
        ContinueStoryAt(LineIndex, hide: true);
    }

    /// <summary>Shows the element and puts it back into the scene, so a button that left after a tap is offered again.</summary>
    public override void Show()
    {
        base.Show();
        SceneObject.SetActive(true);
    }

    internal override void Reoffer() => Show();
}
