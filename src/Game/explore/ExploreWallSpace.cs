namespace Velmarsh.Game.Explore;

/// <summary>A bare patch of wall to examine: its passage starts on line 23.</summary>
public sealed class ExploreWallSpace : ExploreFixedLineButton
{
    public const int Line = 23;

    public override int TargetLine => Line;
}
