using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>The suits each seat has shown it lacks: a card off the led suit (or a trump request) tells everybody.</summary>
public static class ShownVoids
{
    /// <summary>Per seat a bit per suit (bit 0 = suit 1) that the seat has shown it no longer holds.</summary>
    public static Seats4<int> Of(in Observation o)
    {
        var voids = new Seats4<int>();
        int led = 0;
        for (int i = 0; i < o.PlayCount; i++)
        {
            int seat = o.Plays[i] >> 5, bit = o.Plays[i] & 31;
            int suit = CardBits.Suit(bit);
            if (i % 4 == 0) led = suit;
            else if (suit != led) voids[seat] |= 1 << (led - 1);
        }
        // The seat asking for the trump could not follow the card led before its own; an abandoned hand may end there.
        if (o.RevealSeat >= 0 && o.TrumpShown)
        {
            int at = RevealPlayIndex(o);
            if (at >= 0 && at % 4 != 0) voids[o.RevealSeat] |= 1 << (CardBits.Suit(o.Plays[at - at % 4] & 31) - 1);
        }
        return voids;
    }

    /// <summary>The index in play order at which the revealing seat was to play, or −1.</summary>
    private static int RevealPlayIndex(in Observation o)
    {
        int start = 4 * o.RevealTrick;
        for (int i = start; i < Math.Min(start + 4, o.PlayCount); i++)
            if (o.Plays[i] >> 5 == o.RevealSeat) return i;
        // Not played yet (it is to play now, or the hand was abandoned on the request): the next place of the trick.
        int next = o.PlayCount;
        return next > start && next < start + 4 ? next : -1;
    }
}
