/*
 * Gives solver tests a slow but simple answer to compare with: the value of a position when both
 * sides play perfectly with all cards in view. From unpacks a SolverPosition into a Hand of card
 * codes, Run picks the best choice for the seat to play, and Child makes one choice, calls Run on
 * the result and takes the choice back. The whole search shares one Hand, so Child must leave
 * everything but the order of the cards as it found it. Cost grows steeply with the cards left, so
 * it suits small positions.
 */
using VeiledTrump.Players.Expert;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

/// <summary>
/// A deliberately plain minimax of trick play, written from the card codes and not from the solver's own
/// move code: every legal card, with and without asking for the hidden trump, no table, no merging, no bounds.
/// </summary>
internal static class PlainMinimax
{
    private sealed class Hand
    {
        public readonly List<int>[] Cards = new List<int>[4];
        public readonly List<(int Seat, int Code)> Trick = [];
        public int Leader, Trump, Bidder, Contract, BidderPoints;
        public bool Shown, AbandonOnReveal;
    }

    private static Hand From(in SolverPosition p)
    {
        // Suits run from 0 to 3 in the position but from 1 to 4 in the codes, hence the added 1
        // for the trump.
        var h = new Hand
        {
            Leader = p.Leader, Trump = p.Trump + 1, Bidder = p.Bidder, Contract = p.Contract,
            BidderPoints = p.BidderPoints, Shown = p.TrumpShown, AbandonOnReveal = p.AbandonOnReveal,
        };
        for (int s = 0; s < 4; s++)
        {
            h.Cards[s] = [];
            for (int b = 0; b < 32; b++)
                if ((p.Hands[s] >> b & 1) != 0) h.Cards[s].Add(CardBits.Code(b));
        }
        // The trick is packed one byte a card in playing order, so card i belongs to the seat i
        // places after the leader.
        for (int i = 0; i < p.Played; i++)
            h.Trick.Add(((p.Leader + i) % 4, CardBits.Code((int)(p.TrickCards >> (8 * i)) & 0xFF)));
        return h;
    }

    /// <summary>The bidder side's result: +1 made, 0 abandoned, -1 failed.</summary>
    public static int Outcome(in SolverPosition p) => Run(From(p), points: false);

    /// <summary>The bidder side's best sure hand points, asking for the trump without marriage or abandonment.</summary>
    public static int Points(in SolverPosition p) => Run(From(p), points: true);

    private static int Run(Hand h, bool points)
    {
        int seat = (h.Leader + h.Trick.Count) % 4;
        if (h.Trick.Count == 0 && h.Cards.All(c => c.Count == 0))
            return points ? h.BidderPoints : h.BidderPoints >= h.Contract ? 1 : -1;
        bool maximise = seat % 2 == h.Bidder % 2;
        var mine = h.Cards[seat];
        // Suits start at 1, so 0 can mean that this seat leads.
        int led = h.Trick.Count > 0 ? h.Trick[0].Code / 100 : 0;
        bool canFollow = led != 0 && mine.Any(c => c / 100 == led);
        // ToList is needed: Child removes cards from the seat's list and adds them back at its end
        // while this loop runs.
        var choices = mine.Where(c => !canFollow || c / 100 == led).ToList();
        // Only a seat that cannot follow suit may ask for a hidden trump, and it may still play
        // any card afterwards.
        bool mayAsk = led != 0 && !canFollow && !h.Shown;
        int best = maximise ? int.MinValue : int.MaxValue;
        foreach (var ask in mayAsk ? new[] { false, true } : [false])
        {
            foreach (var code in choices)
            {
                int v = Child(h, seat, code, ask, points);
                best = maximise ? Math.Max(best, v) : Math.Min(best, v);
            }
        }
        return best;
    }

    private static int Child(Hand h, int seat, int code, bool ask, bool points)
    {
        bool shown = h.Shown, abandon = h.AbandonOnReveal;
        int contract = h.Contract;
        if (ask)
        {
            h.Shown = true;
            if (!points)
            {
                // No card has moved yet, so the shown flag is all there is to undo.
                if (abandon)
                {
                    h.Shown = shown;
                    return 0;
                }
                for (int s = 0; s < 4; s++)
                {
                    // King and queen of trumps in one hand change the contract by 4, down for the
                    // bidder's side and up for the other, within 16 to 28: 18 becomes 16, and 26
                    // becomes 28. This looks before the card is removed, so a king or queen about
                    // to be played still counts.
                    if (h.Cards[s].Contains(h.Trump * 100 + 4) && h.Cards[s].Contains(h.Trump * 100 + 3))
                    {
                        h.Contract = Math.Clamp(h.Contract + (s % 2 == h.Bidder % 2 ? -4 : 4), 16, 28);
                        break;
                    }
                }
            }
        }
        h.Cards[seat].Remove(code);
        h.Trick.Add((seat, code));
        int leader = h.Leader, scored = h.BidderPoints;
        List<(int, int)>? closed = null;
        if (h.Trick.Count == 4)
        {
            // Weight times multiplier, as the table judges a trick.
            int led = h.Trick[0].Code / 100;
            // The multipliers outweigh any difference in weight. A jack of the led suit is worth
            // 3.0 * 100 = 300, the lowest shown trump 0.1 * 1,000,000 = 100,000, and a jack of
            // another suit just 3.
            double bestValue = 0;
            int winner = -1, sum = 0;
            foreach (var (s, c) in h.Trick)
            {
                double w = c % 100 / 10.0;
                double m = c / 100 == led ? 100 : h.Shown && c / 100 == h.Trump ? 1_000_000 : 1;
                if (w * m > bestValue)
                {
                    bestValue = w * m;
                    winner = s;
                }
                sum += c % 100 / 10;
            }
            if (winner % 2 == h.Bidder % 2) h.BidderPoints += sum;
            h.Leader = winner;
            // The four cards are copied before the trick is cleared, because taking the move back
            // needs them.
            closed = [.. h.Trick];
            h.Trick.Clear();
        }
        int v = Run(h, points);
        // A closed trick is put back first, so that the last card in it is again the one this call
        // played.
        if (closed != null)
        {
            h.Trick.AddRange(closed);
            h.Leader = leader;
            h.BidderPoints = scored;
        }
        h.Trick.RemoveAt(h.Trick.Count - 1);
        h.Cards[seat].Add(code);
        h.Shown = shown;
        h.Contract = contract;
        return v;
    }
}
