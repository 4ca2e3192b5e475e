namespace Velmarsh.Game.Explore;

/// <summary>A shelf (a wall of drawers) to examine: its passage starts on line 4.</summary>
public sealed class ExploreShelve : ExploreFixedLineButton
{
    public const int Line = 4;

    public override int TargetLine => Line;
}
