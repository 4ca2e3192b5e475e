namespace Velmarsh.Game.Explore;

/// <summary>The marsh's first thing (the boards under the twelfth lamp post): its passage starts on line 171.</summary>
public sealed class Ex12_Button_First : ExploreFixedLineButton
{
    public const int Line = 171;

    public override int TargetLine => Line;
}
