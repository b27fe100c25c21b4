using VeiledTrump.Rules;

namespace VeiledTrump.Players.History;

/// <summary>
/// The hands of the game that ended before a machine came back to its seat, as that seat was told them, for the score
/// sheet and the hand numbers of the table it comes back to. Written by the table's host (a machine on the local
/// network, or the room server) from the core's record, so it carries no deck, no card not played, and the trump only
/// where the seat was the bidder or the trump was shown; read strictly on the machine: one value out of its range, or
/// more ints than a record holds, refuses the whole record.
/// </summary>
/// <remarks>
/// Layout (ints): 1 (version), number of the first hand, hand count, then per hand: dealer, bidder, bid, trump named,
/// trump, bid count and the bids (place × 32 + value), double count and the doubles (place × 2 + yes), the same for
/// redoubles, trick count and per trick: leader, card count, the cards (place × 32 + bit), winner (−1 when none) and
/// points; then 0 or 1 + reveal (place, trick, reset, marriage place or −1, contract), abandoned, the four places'
/// points, result (own side, other side), doubled, redoubled, scores (own side, other side), game over (0 none, 1 won,
/// 2 lost). Places are seats as the machine's table shows them: 0 its own, then clockwise; sides its own first.
/// </remarks>
public static class ScoredHands
{
    private const int Version = 1;

    /// <summary>Hands one record carries at most: the game's last ones when it has more (no real game comes near).</summary>
    public const int MaxHands = 160;

    /// <summary>Ints one record holds at most (a hand takes about 100 at most), well inside one message from the host.</summary>
    public const int MaxInts = 3 + MaxHands * 120;

    /// <summary>
    /// A hand of the core's record as seat <paramref name="seat"/> was told it; −1 for a spectator, who is told what every
    /// seat is told and sees the table from seat 0's side.
    /// </summary>
    public static HandHistoryRecorder.Hand AsToldTo(HandHistoryRecorder.Hand core, int seat)
    {
        int from = Math.Max(0, seat);
        int Place(int s) => (s - from + 4) & 3;
        bool odd = (from & 1) == 1;
        bool bidder = seat >= 0 && core.Bidder == seat;
        // The trump is told to the bidder's seat, and to every seat once it is shown.
        bool trumpTold = bidder || core.Reveal != null;
        var h = new HandHistoryRecorder.Hand
        {
            Dealer = Place(core.Dealer),
            Bidder = Place(core.Bidder),
            Bid = core.Bid,
            TrumpNamed = bidder ? core.TrumpNamed : 0,
            Trump = trumpTold ? core.Trump : 0,
            Abandoned = core.Abandoned,
            Doubled = core.Doubled,
            Redoubled = core.Redoubled,
            Result = odd ? [core.Result[1], core.Result[0]] : [core.Result[0], core.Result[1]],
            Scores = odd ? [core.Scores[1], core.Scores[0]] : [core.Scores[0], core.Scores[1]],
        };
        foreach (var (s, v) in core.Bids) h.Bids.Add((Place(s), v));
        foreach (var (s, v) in core.Doubles) h.Doubles.Add((Place(s), v));
        foreach (var (s, v) in core.Redoubles) h.Redoubles.Add((Place(s), v));
        foreach (var t in core.Tricks)
        {
            var told = new HandHistoryRecorder.Trick { Leader = Place(t.Leader), Winner = t.Winner is int w ? Place(w) : null, Points = t.Points };
            foreach (var (s, c) in t.Cards) told.Cards.Add((Place(s), c));
            h.Tricks.Add(told);
        }
        for (int s = 0; s < 4; s++) h.HandPoints[Place(s)] = core.HandPoints[s];
        if (core.Reveal is { } r)
            h.Reveal = new HandHistoryRecorder.Reveal
            {
                Seat = Place(r.Seat), Trick = r.Trick, Reset = r.Reset, Marriage = r.Marriage is int m ? Place(m) : null, Contract = r.Contract,
            };
        if (core.GameOver != null)
        {
            // The core's record names the end from group 1's side; the seat's own side may be the other.
            bool groupOneWon = core.GameOver == HandHistoryRecorder.YouWon;
            h.GameOver = groupOneWon != odd ? HandHistoryRecorder.YouWon : HandHistoryRecorder.YouLost;
        }
        return h;
    }

    /// <summary>
    /// Hands one part of a record carries at most. A hand takes 127 ints at most and the wire packs an int into 5 bytes
    /// at most, so a part's message stays under 3,900 bytes: four fragments of LiteNetLib's smallest MTU (1,014 bytes of
    /// data each), which is all a room server's link takes in one message.
    /// </summary>
    public const int HandsPerPart = 6;

    /// <summary>
    /// The hands (already as the seat was told them), the first numbered <paramref name="first"/>, as records of at most
    /// <see cref="HandsPerPart"/> hands each, in order, each numbered where it starts (the game's last
    /// <see cref="MaxHands"/> hands when it has more). A machine takes them one after the other.
    /// </summary>
    public static List<int[]> WriteParts(int first, IReadOnlyList<HandHistoryRecorder.Hand> hands)
    {
        var parts = new List<int[]>();
        for (int i = Math.Max(0, hands.Count - MaxHands); i < hands.Count; i += HandsPerPart)
        {
            var part = new List<HandHistoryRecorder.Hand>(HandsPerPart);
            for (int k = i; k < hands.Count && k < i + HandsPerPart; k++) part.Add(hands[k]);
            parts.Add(Write(first + i, part));
        }
        return parts;
    }

    /// <summary>The hands (already as the seat was told them), the first numbered <paramref name="first"/>, as one record.</summary>
    public static int[] Write(int first, IReadOnlyList<HandHistoryRecorder.Hand> hands)
    {
        int skip = Math.Max(0, hands.Count - MaxHands);
        var a = new List<int> { Version, first + skip, hands.Count - skip };
        for (int i = skip; i < hands.Count; i++) WriteHand(a, hands[i]);
        return a.ToArray();
    }

    private static void WriteHand(List<int> a, HandHistoryRecorder.Hand h)
    {
        a.AddRange([h.Dealer, h.Bidder, h.Bid, h.TrumpNamed, h.Trump, h.Bids.Count]);
        foreach (var (s, v) in h.Bids) a.Add(s * 32 + v);
        a.Add(h.Doubles.Count);
        foreach (var (s, v) in h.Doubles) a.Add(s * 2 + (v ? 1 : 0));
        a.Add(h.Redoubles.Count);
        foreach (var (s, v) in h.Redoubles) a.Add(s * 2 + (v ? 1 : 0));
        a.Add(h.Tricks.Count);
        foreach (var t in h.Tricks)
        {
            a.Add(t.Leader);
            a.Add(t.Cards.Count);
            foreach (var (s, c) in t.Cards) a.Add(s * 32 + CardBits.Bit(c));
            a.Add(t.Winner ?? -1);
            a.Add(t.Points);
        }
        if (h.Reveal is { } r) a.AddRange([1, r.Seat, r.Trick, r.Reset ? 1 : 0, r.Marriage ?? -1, r.Contract]);
        else a.Add(0);
        a.Add(h.Abandoned ? 1 : 0);
        a.AddRange(h.HandPoints);
        a.AddRange([h.Result[0], h.Result[1], h.Doubled ? 1 : 0, h.Redoubled ? 1 : 0, h.Scores[0], h.Scores[1]]);
        a.Add(h.GameOver == HandHistoryRecorder.YouWon ? 1 : h.GameOver == HandHistoryRecorder.YouLost ? 2 : 0);
    }

    /// <summary>Reads a record; false (and nothing) when any value is out of its range or the ints do not end with it.</summary>
    public static bool TryRead(int[] a, out int first, out List<HandHistoryRecorder.Hand> hands)
    {
        hands = new List<HandHistoryRecorder.Hand>();
        first = 0;
        if (a.Length > MaxInts) return false;
        var r = new Reader(a);
        try
        {
            if (r.Next(Version, Version) != Version) return false;
            first = r.Next(1, 100_000);
            int count = r.Next(0, MaxHands);
            for (int i = 0; i < count; i++) hands.Add(ReadHand(ref r));
            if (!r.AtEnd) throw new FormatException("ints after the last hand");
            return true;
        }
        catch (FormatException)
        {
            hands.Clear();
            first = 0;
            return false;
        }
    }

    private static HandHistoryRecorder.Hand ReadHand(ref Reader r)
    {
        var h = new HandHistoryRecorder.Hand
        {
            Dealer = r.Next(0, 3), Bidder = r.Next(0, 3), Bid = r.Next(0, GameRules.MaxBid), TrumpNamed = r.Next(-1, 4), Trump = r.Next(0, 4),
        };
        int bids = r.Next(0, 32);
        for (int k = 0; k < bids; k++)
        {
            int v = r.Next(0, 127);
            if ((v & 31) is not 0 and (< GameRules.MinBid or > GameRules.MaxBid)) throw new FormatException("no such bid");
            h.Bids.Add((v >> 5, v & 31));
        }
        ReadAnswers(ref r, h.Doubles);
        ReadAnswers(ref r, h.Redoubles);
        int tricks = r.Next(0, 8);
        uint seen = 0;
        for (int k = 0; k < tricks; k++)
        {
            var t = new HandHistoryRecorder.Trick { Leader = r.Next(0, 3) };
            int cards = r.Next(0, 4);
            for (int c = 0; c < cards; c++)
            {
                int v = r.Next(0, 127);
                // A card is played once in a hand.
                if ((seen & (1u << (v & 31))) != 0) throw new FormatException("a card played twice");
                seen |= 1u << (v & 31);
                t.Cards.Add((v >> 5, CardBits.Code(v & 31)));
            }
            int winner = r.Next(-1, 3);
            t.Winner = winner < 0 ? null : winner;
            t.Points = r.Next(0, 64);
            h.Tricks.Add(t);
        }
        if (r.Next(0, 1) == 1)
        {
            h.Reveal = new HandHistoryRecorder.Reveal { Seat = r.Next(0, 3), Trick = r.Next(0, 8), Reset = r.Next(0, 1) == 1 };
            int marriage = r.Next(-1, 3);
            h.Reveal.Marriage = marriage < 0 ? null : marriage;
            h.Reveal.Contract = r.Next(0, GameRules.MaxBid);
        }
        h.Abandoned = r.Next(0, 1) == 1;
        for (int s = 0; s < 4; s++) h.HandPoints[s] = r.Next(0, 64);
        h.Result = [r.Next(-1, 1), r.Next(-1, 1)];
        h.Doubled = r.Next(0, 1) == 1;
        h.Redoubled = r.Next(0, 1) == 1;
        h.Scores = [r.Next(-99, 99), r.Next(-99, 99)];
        int over = r.Next(0, 2);
        h.GameOver = over == 1 ? HandHistoryRecorder.YouWon : over == 2 ? HandHistoryRecorder.YouLost : null;
        return h;
    }

    private static void ReadAnswers(ref Reader r, List<(int Seat, bool Value)> into)
    {
        int n = r.Next(0, 2);
        for (int k = 0; k < n; k++)
        {
            int v = r.Next(0, 7);
            into.Add((v >> 1, (v & 1) == 1));
        }
    }

    private struct Reader(int[] a)
    {
        private int _i;

        public readonly bool AtEnd => _i == a.Length;

        /// <summary>The next int, which must lie in [min, max].</summary>
        public int Next(int min, int max)
        {
            if (_i >= a.Length) throw new FormatException("short record");
            int v = a[_i++];
            if (v < min || v > max) throw new FormatException($"{v} out of [{min}, {max}]");
            return v;
        }
    }
}
