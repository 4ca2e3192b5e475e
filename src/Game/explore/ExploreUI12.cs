namespace Velmarsh.Game.Explore;

/// <summary>The reed marsh at night (芦苇荡): the boy's shelter and the boards under the twelfth lamp post.</summary>
public sealed class ExploreUI12 : ExploreScreen
{
}
