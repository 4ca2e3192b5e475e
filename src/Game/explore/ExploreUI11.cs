namespace Velmarsh.Game.Explore;

/// <summary>Su's pharmacy (药铺): the wall of drawers, the account book and the prescription.</summary>
public sealed class ExploreUI11 : ExploreScreen
{
}
