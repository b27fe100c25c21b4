using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Seats;

/// <summary>Computer play of a seat without a controller: bid limit, bids, trump, doubling and card choice.</summary>
public sealed partial class Player
{
    /// <summary>Works out the bid limit and the trump to name from the first four cards and the other group's score.</summary>
    private void CalculateBid()
    {
        var holder = GameInfoHolder._instance!;
        int other = bordPositionOfThePlayer % 2 == 1 ? holder.group1Score : holder.group2Score;
        maxBid = ComputerPlay.CalculateBid(cardValue, other, out trump);
    }

    private void AISetBid()
    {
        if (maxBid == 15) CalculateBid();
        ResponseToSetBid(ComputerPlay.BidFor(maxBid, GameInfoHolder._instance!.highestBid));
    }

    private void AISetTrump() => ResponseToSetTrump(trump);

    private bool RandomDoubleAnswer() => ComputerPlay.DoubleAnswer(App.Random);

    private void AISelectACard()
    {
        gameBoard ??= App.FindObjectOfType<GameBoard>();
        var holder = GameInfoHolder._instance!;
        int chosen = ComputerPlay.ChooseCard(cardValue, gameBoard!.cards, holder.isTrampShown, holder.trumpCard,
            () => isTermMissing, TopRank(), RevealTrump);
        if (chosen < 100) return;
        Card? view = null;
        foreach (var c in cards) if (c.gameObject.activeSelf) { view = c; break; }
        view ??= cards.Count > 0 ? cards[0] : null;
        if (view == null) return;
        ResponseToPlayACard(view, chosen);
    }

    /// <summary>The highest rank value of a suit, from the weights table once it is known.</summary>
    private int TopRank() => cardWeights.Count > 0 ? cardWeights[0] : 30;
}
