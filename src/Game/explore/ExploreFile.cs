namespace Velmarsh.Game.Explore;

/// <summary>A file to read: its passage starts on line 30.</summary>
public sealed class ExploreFile : ExploreFixedLineButton
{
    public const int Line = 30;

    public override int TargetLine => Line;
}
