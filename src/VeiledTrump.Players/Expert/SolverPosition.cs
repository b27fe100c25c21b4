using System.Numerics;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// One world's trick play with every hand known: the hands, the trick in progress, the trump (hidden or
/// shown), the contract and the bidder side's points. Small enough that a search copies it per node.
/// </summary>
public struct SolverPosition
{
    /// <summary>A move's flag: ask for the hidden trump, then play the card.</summary>
    public const int RequestFlag = 32;

    public FourHands Hands;

    /// <summary>Cards of the current trick, as a set and as bit indices by place (byte i = place i).</summary>
    public uint TrickSet;
    public uint TrickCards;

    public byte Leader;
    public byte Played;
    public byte Trump;
    public byte Bidder;
    public byte Contract;
    public byte BidderPoints;
    public bool TrumpShown;

    /// <summary>Both seats of one side were dealt no trump: showing the trump abandons the hand.</summary>
    public bool AbandonOnReveal;

    /// <summary>The hand was abandoned by a trump request.</summary>
    public bool Abandoned;

    /// <summary>The seat asked to play next.</summary>
    public readonly int Turn => (Leader + Played) & 3;

    /// <summary>Whether the seat plays on the bidder's side.</summary>
    public readonly bool IsBidderSide(int seat) => ((seat ^ Bidder) & 1) == 0;

    /// <summary>Every card still held.</summary>
    public readonly uint Held => Hands[0] | Hands[1] | Hands[2] | Hands[3];

    /// <summary>Points not yet won by either side: in the hands and on the table.</summary>
    public readonly int PointsLeft => CardBits.PointsOf(Held | TrickSet);

    /// <summary>The hand is over: eight tricks played or abandoned.</summary>
    public readonly bool IsOver => Abandoned || (Played == 0 && Held == 0);

    /// <summary>The bidder side's result of a finished hand: +1 made, -1 failed, 0 abandoned.</summary>
    public readonly int Outcome => Abandoned ? 0 : BidderPoints >= Contract ? 1 : -1;

    /// <summary>The suit index of the led card; -1 at a trick's start.</summary>
    public readonly int LedSuit => Played == 0 ? -1 : (int)(TrickCards & 0xFF) >> 3;

    /// <summary>The cards the seat to move may play (the trump request is a separate choice, see <see cref="CanRequest"/>).</summary>
    public readonly uint LegalCards
    {
        get
        {
            uint hand = Hands[Turn];
            if (Played == 0) return hand;
            uint follow = hand & CardMasks.Suit(LedSuit);
            return follow != 0 ? follow : hand;
        }
    }

    /// <summary>The seat to move cannot follow and the trump is still hidden, so it may ask for it.</summary>
    public readonly bool CanRequest =>
        !TrumpShown && Played > 0 && (Hands[Turn] & CardMasks.Suit(LedSuit)) == 0 && Hands[Turn] != 0;

    /// <summary>The legal moves: card bits, and with <see cref="RequestFlag"/> the request followed by that card.</summary>
    public readonly int LegalMoves(Span<int> moves)
    {
        int n = 0;
        uint legal = LegalCards;
        bool request = CanRequest;
        for (uint s = legal; s != 0; s &= s - 1)
        {
            int b = BitOperations.TrailingZeroCount(s);
            moves[n++] = b;
            if (request) moves[n++] = b | RequestFlag;
        }
        return n;
    }

    /// <summary>The place in the trick of the card that wins it as things stand (with the trump as now shown or hidden).</summary>
    public readonly int WinningPlace()
    {
        uint best = CardMasks.Suit(LedSuit) & TrickSet;
        if (TrumpShown)
        {
            uint trumps = TrickSet & CardMasks.Suit(Trump);
            if (trumps != 0) best = trumps;
        }
        int card = CardBits.Highest(best);
        for (int i = 0; i < Played; i++)
            if ((int)((TrickCards >> (8 * i)) & 0xFF) == card) return i;
        return 0;
    }

    /// <summary>Shows the trump: the hand is abandoned if one side holds none, otherwise a marriage moves the contract.</summary>
    public void Reveal(bool withMarriage = true)
    {
        TrumpShown = true;
        if (!withMarriage) return;
        if (AbandonOnReveal)
        {
            Abandoned = true;
            return;
        }
        uint kq = CardMasks.Marriage(Trump);
        for (int s = 0; s < 4; s++)
        {
            if ((Hands[s] & kq) != kq) continue;
            int c = Contract + (IsBidderSide(s) ? -4 : 4);
            Contract = (byte)Math.Clamp(c, 16, 28);
            break;
        }
    }

    /// <summary>Applies a legal move of the seat to move; a fourth card closes the trick.</summary>
    public void Apply(int move, bool withMarriage = true)
    {
        if ((move & RequestFlag) != 0)
        {
            Reveal(withMarriage);
            if (Abandoned) return;
        }
        int card = move & 31;
        int seat = Turn;
        uint bit = 1u << card;
        Hands[seat] &= ~bit;
        TrickSet |= bit;
        TrickCards |= (uint)card << (8 * Played);
        Played++;
        if (Played == 4) CloseTrick();
    }

    private void CloseTrick()
    {
        int winner = (Leader + WinningPlace()) & 3;
        if (IsBidderSide(winner)) BidderPoints += (byte)CardBits.PointsOf(TrickSet);
        Leader = (byte)winner;
        Played = 0;
        TrickSet = 0;
        TrickCards = 0;
    }
}
