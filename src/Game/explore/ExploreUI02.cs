namespace Velmarsh.Game.Explore;

/// <summary>The back room of the town hall (镇公所): the drowned man's face, the coroner's record, his clothes and his shoes.</summary>
public sealed class ExploreUI02 : ExploreScreen
{
}
