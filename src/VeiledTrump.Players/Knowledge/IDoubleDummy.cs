namespace VeiledTrump.Players.Knowledge;

/// <summary>An exact solver of trick play with every hand open.</summary>
public interface IDoubleDummy
{
    /// <summary>
    /// The most hand points the bidder's side can make sure of against best defence (those already taken included).
    /// A seat that cannot follow may ask for the hidden trump, which re-judges the trick; the request neither moves
    /// the contract nor abandons the hand here.
    /// </summary>
    int MaxBidderPoints(in DealPosition position);
}
