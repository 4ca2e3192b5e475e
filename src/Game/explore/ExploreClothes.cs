namespace Velmarsh.Game.Explore;

/// <summary>Clothes to search: their passage starts on line 40.</summary>
public sealed class ExploreClothes : ExploreFixedLineButton
{
    public const int Line = 40;

    public override int TargetLine => Line;
}
