namespace Velmarsh.Game.Explore;

/// <summary>A face to examine: its passage starts on line 20.</summary>
public sealed class ExploreFace : ExploreFixedLineButton
{
    public const int Line = 20;

    public override int TargetLine => Line;
}
