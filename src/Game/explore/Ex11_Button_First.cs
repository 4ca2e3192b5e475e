namespace Velmarsh.Game.Explore;

/// <summary>The pharmacy's first thing (the account book): its passage starts on line 128.</summary>
public sealed class Ex11_Button_First : ExploreFixedLineButton
{
    public const int Line = 128;

    public override int TargetLine => Line;
}
