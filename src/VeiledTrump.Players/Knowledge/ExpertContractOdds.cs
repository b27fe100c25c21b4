using VeiledTrump.Players.Expert;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>The chance that the bidder makes it, from the expert's worlds for the seat's observation. Slow: run it off the game thread.</summary>
public sealed class ExpertContractOdds : IContractOdds
{
    private readonly HintAdvisor _advisor = new(LevelCatalog.HintOptions());

    /// <summary>False when no deal fits what the seat saw: then there is no figure to give, not a default one.</summary>
    public bool TryChance(in Observation observation, out double chance) => _advisor.TryBidderMakes(observation, out chance);
}
