namespace Velmarsh.Game.Explore;

/// <summary>The pharmacy's second thing (the prescription): its passage starts on line 137.</summary>
public sealed class Ex11_Button_Sencond : ExploreFixedLineButton
{
    public const int Line = 137;

    public override int TargetLine => Line;
}
