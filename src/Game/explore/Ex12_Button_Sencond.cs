namespace Velmarsh.Game.Explore;

/// <summary>The marsh's second thing (the boy's shelter): its passage starts on line 162, above the first one's.</summary>
public sealed class Ex12_Button_Sencond : ExploreFixedLineButton
{
    public const int Line = 162;

    public override int TargetLine => Line;
}
