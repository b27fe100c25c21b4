using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>Deals of known cards for whole-hand tests (dealer 0, so seat 1 bids first and leads).</summary>
internal static class Decks
{
    /// <summary>
    /// Seat 1 holds the pair 103 104 and bids 16; seats 2 and 3 have four single cards and pass; the human (seat 0) is asked last.
    /// Seat 1 names hearts.
    /// </summary>
    public static readonly int[] EastBidsHearts = StackedDeck.Order(
        new[] { 130, 120, 111, 112, 203, 204, 211, 212 },
        new[] { 103, 104, 230, 311, 220, 303, 304, 312 },
        new[] { 101, 201, 301, 401, 320, 330, 403, 404 },
        new[] { 102, 202, 302, 402, 411, 412, 420, 430 });

    /// <summary>
    /// Seat 2 wins the bidding at 17 and names hearts, which only seats 0 and 2 hold; seat 1 leads 430, seat 2 cannot
    /// follow and reveals the trump, which abandons the hand.
    /// </summary>
    public static readonly int[] NoTrumpForEastWest = StackedDeck.Order(
        new[] { 111, 112, 120, 130, 401, 402, 403, 404 },
        new[] { 201, 301, 411, 204, 430, 211, 303, 320 },
        new[] { 103, 104, 230, 311, 101, 102, 220, 312 },
        new[] { 202, 302, 412, 203, 420, 212, 304, 330 });

    /// <summary>A table whose deck is dealt in exactly this order; computer seats answer every double with no unless told.</summary>
    public static HeadlessApp Table(int[] deck, bool human = true, StackedDeck? random = null, VeiledTrump.Players.History.HandHistoryRecorder? history = null)
    {
        var t = HeadlessApp.Table(human: human, random: random ?? new StackedDeck(), history: history);
        deck.CopyTo(t.Deck.cards, 0);
        return t;
    }
}
