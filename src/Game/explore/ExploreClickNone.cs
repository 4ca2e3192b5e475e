namespace Velmarsh.Game.Explore;

/// <summary>A tap that hits none of a scene's things: the script's line 4 says there is nothing else to see.</summary>
public sealed class ExploreClickNone : ExploreFixedLineButton
{
    public const int Line = 4;

    public override int TargetLine => Line;

    // The catch-all stays: every empty tap replays its passage.
    protected override bool HidesAfterTap => false;
}
