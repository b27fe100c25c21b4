using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>The chance that the bidder's side makes its contract, judged from one seat's observation.</summary>
public interface IContractOdds
{
    /// <summary>False when this judge has no opinion at this moment.</summary>
    bool TryChance(in Observation observation, out double chance);
}
