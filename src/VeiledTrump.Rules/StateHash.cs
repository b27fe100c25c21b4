namespace VeiledTrump.Rules;

/// <summary>
/// A 64-bit digest of a state, for machines to check that they agree. <see cref="Public"/> covers only what every
/// seat may know (no hands, no hidden trump), so machines that hold different secrets can compare it.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>Everything that decides the rest of the game, the hidden parts included.</summary>
    public static ulong Full(in GameState s)
    {
        ulong h = Public(s);
        for (int seat = 0; seat < 4; seat++)
        {
            h = Mix(h, s.Hands[seat]);
            h = Mix(h, s.Dealt[seat]);
        }
        h = Mix(h, (uint)s.Trump);
        h = Mix(h, (uint)s.TrumpNamed);
        h = Mix(h, (uint)s.TrumpMissing);
        for (int i = 0; i < CardBits.Count; i++) h = Mix(h, s.Deck[i]);
        return h;
    }

    /// <summary>The public part: dealer, bids, contract, doubling, shown trump, trick, cards played, points, scores.</summary>
    public static ulong Public(in GameState s)
    {
        ulong h = Offset;
        h = Mix(h, (uint)s.Phase);
        h = Mix(h, (uint)s.Dealer);
        h = Mix(h, (uint)s.HandNumber);
        h = Mix(h, (uint)s.HighestBid);
        h = Mix(h, (uint)s.HighestBidder);
        h = Mix(h, (uint)s.BidTurn);
        h = Mix(h, (uint)s.BidCount);
        for (int i = 0; i < s.BidCount; i++) h = Mix(h, s.Bids[i]);
        h = Mix(h, s.TrumpShown ? (uint)s.Trump : 0u);
        h = Mix(h, (s.Doubled ? 1u : 0) | (s.Redoubled ? 2u : 0) | (s.TrumpShown ? 4u : 0));
        h = Mix(h, (uint)s.Pending);
        h = Mix(h, (uint)s.Turn);
        h = Mix(h, s.Trick);
        h = Mix(h, (uint)s.TrickCount);
        h = Mix(h, (uint)s.TricksDone);
        for (int seat = 0; seat < 4; seat++) h = Mix(h, (uint)s.Points[seat]);
        h = Mix(h, (uint)s.PlayCount);
        for (int i = 0; i < s.PlayCount; i++) h = Mix(h, s.Plays[i]);
        h = Mix(h, (uint)s.RevealSeat);
        h = Mix(h, (uint)s.MarriageSeat);
        h = Mix(h, (uint)s.Group1Score);
        h = Mix(h, (uint)s.Group2Score);
        h = Mix(h, (uint)s.Winner);
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (v >> (8 * i)) & 0xFF;
            h *= Prime;
        }
        return h;
    }
}
