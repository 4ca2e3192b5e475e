namespace Velmarsh.Game.Explore;

/// <summary>A spirit tablet to examine: its passage starts on line 14.</summary>
public sealed class ExploreSpiritTablet : ExploreFixedLineButton
{
    public const int Line = 14;

    public override int TargetLine => Line;
}
