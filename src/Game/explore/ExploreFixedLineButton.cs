namespace Velmarsh.Game.Explore;

/// <summary>
/// An exploration button whose passage starts on a line fixed by its class; after the tap it
/// leaves the scene unless <see cref="HidesAfterTap"/> says otherwise.
/// </summary>
public abstract class ExploreFixedLineButton : ExploreScriptButton
{
    /// <summary>The script line the passage of this thing starts on.</summary>
    public abstract int TargetLine { get; }

    /// <summary>Whether the thing leaves the scene once examined.</summary>
    protected virtual bool HidesAfterTap => true;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        ContinueStoryAt(TargetLine, HidesAfterTap);
    }
}
