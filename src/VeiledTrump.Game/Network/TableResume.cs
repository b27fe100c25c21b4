using VeiledTrump.Rules;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The hand in progress as one seat may know it, for a machine back at its seat: written from that seat's observation
/// of the core (so it carries nothing the seat may not know), read into the machine's projection.
/// </summary>
/// <remarks>
/// Layout (ints): 1 (version), phase, dealer, hand number, highest bid, highest bidder, trump known to the seat (0 when
/// not), trump shown, doubled, redoubled, group 1 score, group 2 score, tricks done, four seats' points, reveal seat,
/// reveal trick, marriage seat, turn, leader, trick count, trick (four card bits, 8 bits each), trump named (−1 when
/// not the seat's), bid count and the bids (seat × 32 + value), play count and the plays (seat × 32 + bit), then the
/// seat's eight dealt cards as bits in dealing order (−1 where not dealt yet).
/// </remarks>
public static class TableResume
{
    private const int Version = 1;

    public static int[] Write(in GameState core, int seat) => Write(Observation.Of(core, seat));

    /// <summary>The resume of what a seat was told (a spectator's, seat −1, holds no card).</summary>
    public static int[] Write(in Observation o)
    {
        var a = new List<int>
        {
            Version, (int)o.Phase, o.Dealer, o.HandNumber, o.HighestBid, o.HighestBidder, o.Trump, o.TrumpShown ? 1 : 0,
            o.Doubled ? 1 : 0, o.Redoubled ? 1 : 0, o.Group1Score, o.Group2Score, o.TricksDone,
            o.Points[0], o.Points[1], o.Points[2], o.Points[3], o.RevealSeat, o.RevealTrick, o.MarriageSeat,
            o.Turn, o.Leader, o.TrickCount, unchecked((int)o.Trick), o.TrumpNamed, o.BidCount,
        };
        for (int i = 0; i < o.BidCount; i++) a.Add(o.Bids[i]);
        a.Add(o.PlayCount);
        for (int i = 0; i < o.PlayCount; i++) a.Add(o.Plays[i]);
        bool holds = o.Seat >= 0;
        for (int k = 0; k < 4; k++) a.Add(holds && o.DealtCount >= 4 ? o.FirstRound[k] : -1);
        for (int k = 0; k < 4; k++) a.Add(holds && o.DealtCount == 8 ? o.SecondRound[k] : -1);
        return a.ToArray();
    }

    /// <summary>Reads a resume into a state for <paramref name="seat"/>; false when the ints are not a resume.</summary>
    public static bool TryRead(int[] a, int seat, out GameState s)
    {
        s = GameState.NewGame();
        if (seat is < 0 or > 3 || a.Length < 27 || a[0] != Version) return false;
        int i = 1;
        int Next() => i < a.Length ? a[i++] : throw new FormatException("short resume");
        try
        {
            s.Phase = (Phase)Math.Clamp(Next(), 0, (int)Phase.GameOver);
            s.Dealer = Next();
            s.HandNumber = Next();
            s.HighestBid = Next();
            s.HighestBidder = Next() & 3;
            s.Trump = Math.Clamp(Next(), 0, 4);
            s.TrumpShown = Next() == 1;
            s.Doubled = Next() == 1;
            s.Redoubled = Next() == 1;
            s.Group1Score = Next();
            s.Group2Score = Next();
            s.TricksDone = Math.Clamp(Next(), 0, 8);
            for (int k = 0; k < 4; k++) s.Points[k] = Next();
            s.RevealSeat = Next();
            s.RevealTrick = Next();
            s.MarriageSeat = Next();
            s.Turn = Next() & 3;
            s.Leader = Next() & 3;
            s.TrickCount = Math.Clamp(Next(), 0, 3);
            s.Trick = unchecked((uint)Next());
            s.TrumpNamed = Next();
            s.BidCount = Math.Clamp(Next(), 0, 32);
            for (int k = 0; k < s.BidCount; k++) s.Bids[k] = (byte)Next();
            s.PlayCount = Math.Clamp(Next(), 0, 32);
            for (int k = 0; k < s.PlayCount; k++) s.Plays[k] = (byte)Next();
            uint played = 0;
            for (int k = 0; k < s.PlayCount; k++) if (s.Plays[k] >> 5 == seat) played |= 1u << (s.Plays[k] & 31);
            for (int k = 0; k < 8; k++)
            {
                int bit = Next();
                if (bit is < 0 or > 31) continue;
                s.Deck[GameRules.DeckIndex(seat, k)] = (byte)bit;
                s.Dealt[seat] |= 1u << bit;
            }
            s.Hands[seat] = s.Dealt[seat] & ~played;
            s.BidTurn = -1;
            return i == a.Length;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
