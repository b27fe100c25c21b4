namespace VeiledTrump.Rules;

/// <summary>
/// What one seat may know at a moment of the game: its own cards (now and as dealt, in dealing order), every public
/// event (bids, doubling answers, cards played, the reveal and its outcome, points, scores), and the trump only when
/// the seat is the bidder or the trump has been shown. Computer players and hints decide from this, never from the state.
/// </summary>
public struct Observation
{
    public int Seat;
    public RuleOptions Options;
    public Phase Phase;
    public Question Question;
    public int Dealer;
    public int HandNumber;

    /// <summary>The seat's cards now.</summary>
    public uint Hand;
    /// <summary>The seat's cards as dealt this hand.</summary>
    public uint Dealt;
    /// <summary>The seat's cards in the order it received them (bits; first round 0..3, second 4..7), <see cref="DealtCount"/> of them.</summary>
    public Seats4<byte> FirstRound;
    public Seats4<byte> SecondRound;
    public int DealtCount;

    public int HighestBid;
    public int HighestBidder;
    public int ActiveBidders;
    public int BidTurn;
    /// <summary>Answers to the bid question in order: seat × 32 + value.</summary>
    public Bytes32 Bids;
    public int BidCount;

    /// <summary>The trump as named (1..4, 0 for the seventh card) when this seat named it, else −1.</summary>
    public int TrumpNamed;
    /// <summary>The trump suit when the seat knows it (its own secret, or shown), else 0.</summary>
    public int Trump;
    public bool TrumpShown;
    public bool Doubled, Redoubled;
    public int Pending;
    public int DoubleAnswers, DoubleYes, RedoubleAnswers, RedoubleYes;

    public int Turn;
    public int Leader;
    public uint Trick;
    public int TrickCount;
    public int TricksDone;
    public Seats4<int> Points;
    /// <summary>Every card played this hand in order: seat × 32 + bit.</summary>
    public Bytes32 Plays;
    public int PlayCount;

    public int RevealSeat;
    public int RevealTrick;
    public int MarriageSeat;

    public int Group1Score, Group2Score, Winner;

    public readonly int TrickCard(int i) => GameRules.CardOf(Trick, i);

    public readonly int LedSuit => TrickCount == 0 ? 0 : CardBits.Suit(GameRules.CardOf(Trick, 0));

    /// <summary>Whether this seat knows the trump suit.</summary>
    public readonly bool KnowsTrump => Trump != 0;

    /// <summary>The cards played so far by any seat.</summary>
    public readonly uint Played => GameRules.PlayedCards(Plays, PlayCount);

    /// <summary>The cards that this seat has not seen: held by the other three seats or not yet dealt.</summary>
    public readonly uint Unseen => CardBits.All & ~Dealt & ~Played;

    /// <summary>The cards the seat may play now.</summary>
    public readonly uint Playable => Question == Question.Play ? GameRules.Playable(Hand, Trick, TrickCount) : 0;

    /// <summary>Whether the seat may ask for the trump now.</summary>
    public readonly bool CanShowTrump =>
        Question == Question.Play && !TrumpShown && TrickCount > 0 && (Hand & CardBits.SuitMask(LedSuit)) == 0;

    /// <summary>Whether this seat was dealt no card of the trump, once the trump is known to it.</summary>
    public readonly bool TrumpMissing => Trump != 0 && DealtCount == 8 && (Dealt & CardBits.SuitMask(Trump)) == 0;

    public readonly int Score(int group) => group == 1 ? Group1Score : Group2Score;

    /// <summary>The observation of <paramref name="seat"/> in state <paramref name="s"/>.</summary>
    public static Observation Of(in GameState s, int seat)
    {
        var o = default(Observation);
        Fill(ref o, s, seat);
        return o;
    }

    /// <summary>Writes the observation of <paramref name="seat"/> into <paramref name="o"/> (no copy of the whole struct).</summary>
    public static void Fill(ref Observation o, in GameState s, int seat)
    {
        o.Seat = seat;
        o.Options = s.Options;
        o.Phase = s.Phase;
        o.Dealer = s.Dealer;
        o.HandNumber = s.HandNumber;
        o.Hand = s.Hands[seat];
        o.Dealt = s.Dealt[seat];
        o.HighestBid = s.HighestBid;
        o.HighestBidder = s.HighestBidder;
        o.ActiveBidders = s.ActiveBidders;
        o.BidTurn = s.BidTurn;
        o.Bids = s.Bids;
        o.BidCount = s.BidCount;
        o.TrumpShown = s.TrumpShown;
        o.Doubled = s.Doubled;
        o.Redoubled = s.Redoubled;
        o.Pending = s.Pending;
        o.DoubleAnswers = s.DoubleAnswers;
        o.DoubleYes = s.DoubleYes;
        o.RedoubleAnswers = s.RedoubleAnswers;
        o.RedoubleYes = s.RedoubleYes;
        o.Turn = s.Turn;
        o.Leader = s.Leader;
        o.Trick = s.Trick;
        o.TrickCount = s.TrickCount;
        o.TricksDone = s.TricksDone;
        o.Points = s.Points;
        o.Plays = s.Plays;
        o.PlayCount = s.PlayCount;
        o.RevealSeat = s.RevealSeat;
        o.RevealTrick = s.RevealTrick;
        o.MarriageSeat = s.MarriageSeat;
        o.Group1Score = s.Group1Score;
        o.Group2Score = s.Group2Score;
        o.Winner = s.Winner;
        bool dealtAny = s.Phase != Phase.WaitingForDeal || s.HandNumber > 0;
        o.DealtCount = !dealtAny ? 0 : CardBits.CountOf(s.Dealt[seat]);
        for (int k = 0; k < 4; k++)
        {
            o.FirstRound[k] = o.DealtCount >= 4 ? s.Deck[GameRules.DeckIndex(seat, k)] : (byte)0;
            o.SecondRound[k] = o.DealtCount == 8 ? s.Deck[GameRules.DeckIndex(seat, 4 + k)] : (byte)0;
        }
        bool bidder = seat == s.HighestBidder && s.Phase is not (Phase.Bidding or Phase.WaitingForDeal or Phase.GameOver);
        bool named = bidder && s.Phase != Phase.NamingTrump;
        o.TrumpNamed = named ? s.TrumpNamed : -1;
        o.Trump = s.TrumpShown || named ? s.Trump : 0;
        o.Question = !GameRules.IsAsked(s, seat) ? Question.None : GameRules.QuestionOf(s.Phase);
    }
}
