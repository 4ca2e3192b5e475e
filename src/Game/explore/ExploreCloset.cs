namespace Velmarsh.Game.Explore;

/// <summary>A closet to examine: its passage starts on line 12.</summary>
public sealed class ExploreCloset : ExploreFixedLineButton
{
    public const int Line = 12;

    public override int TargetLine => Line;
}
