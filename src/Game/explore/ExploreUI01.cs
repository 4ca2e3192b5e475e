namespace Velmarsh.Game.Explore;

/// <summary>The lamp keeper's hut (守灯小屋): the desk, the closet, the spirit tablet and the wall by the window.</summary>
public sealed class ExploreUI01 : ExploreScreen
{
}
