namespace Velmarsh.Game.Explore;

/// <summary>A desk to examine: its passage starts on line 5.</summary>
public sealed class ExploreDesk : ExploreFixedLineButton
{
    public const int Line = 5;

    public override int TargetLine => Line;
}
