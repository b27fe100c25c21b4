namespace VeiledTrump.Rules;

/// <summary>
/// The rules of a game: dealing a hand, who is asked what, which moves are legal for a seat, and applying a move to
/// give the next state and the events it caused. Pure and allocation-free; every function works on a
/// <see cref="GameState"/> value.
/// </summary>
public static class GameRules
{
    public const int DefaultBid = 15, MinBid = 16, MaxBid = 28;

    /// <summary>The target of a winning side in game points; a side at −6 or below loses.</summary>
    public const int GameTarget = 6;

    public static int Next(int seat) => (seat + 1) & 3;

    public static int Partner(int seat) => (seat + 2) & 3;

    /// <summary>Where in the dealt deck the <paramref name="k"/>-th card (0..7) a seat receives lies.</summary>
    public static int DeckIndex(int seat, int k) => k < 4 ? 4 * seat + k : 16 + 4 * seat + k - 4;

    /// <summary>The seat that receives the <paramref name="i"/>-th four cards of a round as the table shows the deal: the dealer's left first.</summary>
    public static int DealtTo(int dealer, int i) => (dealer + 1 + i) & 3;

    /// <summary>What a hand's result counts for: 4 redoubled, 2 doubled, 1 otherwise.</summary>
    public static int ScoreFactor(bool doubled, bool redoubled) => redoubled ? 4 : doubled ? 2 : 1;

    /// <summary>The seat asked <paramref name="i"/>-th (0 or 1): to double, the bidder's left, then its right; to redouble, the bidder, then its partner.</summary>
    public static int AskedToDouble(int bidder, int i, bool redouble) =>
        redouble ? (i == 0 ? bidder : Partner(bidder)) : (i == 0 ? Next(bidder) : (bidder + 3) & 3);

    /// <summary>The dealer who deals an abandoned hand again, one seat back so that the next deal moves it on to the same seat.</summary>
    public static int DealerBefore(int dealer) => (dealer + 3) & 3;

    /// <summary>Group 1 (seats 0, 2) or group 2 (seats 1, 3).</summary>
    public static int GroupOf(int seat) => (seat & 1) + 1;

    /// <summary>
    /// Deals a hand from a shuffled deck of 32 card codes: the dealer moves one seat on, the bid returns to 15, and
    /// every seat takes its first four cards (seat 0 the first four codes, seat 1 the next four, ...). Bidding starts.
    /// </summary>
    public static void StartHand(ref GameState s, ReadOnlySpan<int> deck, IEventSink? sink = null)
    {
        if (s.Phase != Phase.WaitingForDeal) throw new InvalidOperationException($"No hand can be dealt in phase {s.Phase}.");
        if (deck.Length != CardBits.Count) throw new ArgumentException("A deck holds 32 cards.", nameof(deck));
        uint seen = 0;
        for (int i = 0; i < CardBits.Count; i++)
        {
            int b = CardBits.Bit(deck[i]);
            if (b < 0 || (seen & (1u << b)) != 0) throw new ArgumentException($"Card code {deck[i]} is no card or comes twice.", nameof(deck));
            seen |= 1u << b;
            s.Deck[i] = (byte)b;
        }
        s.HandNumber++;
        s.Dealer = Next(s.Dealer < 0 ? 3 : s.Dealer);
        s.HighestBid = DefaultBid;
        s.HighestBidder = s.Dealer;
        s.Turn = Next(s.Dealer);
        s.Leader = s.Turn;
        s.ActiveBidders = 0xF;
        s.BidTurn = -1;
        s.BidCount = 0;
        s.TrumpNamed = 0;
        s.Trump = 0;
        s.TrumpShown = false;
        s.Doubled = s.Redoubled = false;
        s.Pending = 0;
        s.DoubleAnswers = s.DoubleYes = s.RedoubleAnswers = s.RedoubleYes = 0;
        s.TrumpMissing = 0;
        s.Trick = 0;
        s.TrickCount = 0;
        s.TricksDone = 0;
        s.PlayCount = 0;
        s.RevealSeat = -1;
        s.RevealTrick = 0;
        s.MarriageSeat = -1;
        for (int seat = 0; seat < 4; seat++)
        {
            s.Points[seat] = 0;
            uint hand = 0;
            for (int k = 0; k < 4; k++) hand |= 1u << s.Deck[DeckIndex(seat, k)];
            s.Hands[seat] = hand;
            s.Dealt[seat] = hand;
        }
        s.Phase = Phase.Bidding;
        Emit(sink, new GameEvent(EventKind.HandStarted, s.Dealer, s.HandNumber), s);
        Emit(sink, new GameEvent(EventKind.FirstRoundDealt, s.Dealer, 4), s);
        AskNextBidder(ref s, sink);
    }

    /// <summary>The seat the game waits for, −1 when it waits for a deal or has ended. Of two seats asked at once
    /// (double, redouble, restart) the one asked first.</summary>
    public static int ToAct(in GameState s)
    {
        switch (s.Phase)
        {
            case Phase.Bidding: return s.BidTurn;
            case Phase.NamingTrump: return s.HighestBidder;
            case Phase.Doubling:
                if ((s.Pending & (1 << Next(s.HighestBidder))) != 0) return Next(s.HighestBidder);
                return (s.HighestBidder + 3) & 3;
            case Phase.Redoubling:
                if ((s.Pending & (1 << s.HighestBidder)) != 0) return s.HighestBidder;
                return Partner(s.HighestBidder);
            case Phase.Playing: return s.Turn;
            case Phase.Restarting:
                for (int seat = 0; seat < 4; seat++) if ((s.Pending & (1 << seat)) != 0) return seat;
                return -1;
            default: return -1;
        }
    }

    /// <summary>The question a phase puts to the seats it asks.</summary>
    public static Question QuestionOf(Phase p) => p switch
    {
        Phase.Bidding => Question.Bid,
        Phase.NamingTrump => Question.NameTrump,
        Phase.Doubling => Question.Double,
        Phase.Redoubling => Question.Redouble,
        Phase.Playing => Question.Play,
        Phase.Restarting => Question.ConfirmRestart,
        _ => Question.None,
    };

    /// <summary>The seats the game is asking something now, a bit per seat (as <see cref="IsAsked"/> says of each).</summary>
    public static int AskedSeats(in GameState s) => s.Phase switch
    {
        Phase.Doubling or Phase.Redoubling or Phase.Restarting => s.Pending & 15,
        _ => ToAct(s) is >= 0 and < 4 and var seat ? 1 << seat : 0,
    };

    /// <summary>Whether the game is asking this seat something now.</summary>
    public static bool IsAsked(in GameState s, int seat) => s.Phase switch
    {
        Phase.Doubling or Phase.Redoubling or Phase.Restarting => (s.Pending & (1 << seat)) != 0,
        _ => ToAct(s) == seat,
    };

    /// <summary>The cards of a hand that may be played on a trick: the led suit when the hand holds it, else any.</summary>
    public static uint Playable(uint hand, uint trick, int trickCount)
    {
        if (trickCount == 0) return hand;
        uint led = CardBits.SuitMask(CardBits.Suit((int)(trick & 0xFF)));
        return (hand & led) != 0 ? hand & led : hand;
    }

    /// <summary>The cards this seat may play now (none when it is not its turn to play).</summary>
    public static uint Playable(in GameState s, int seat) =>
        s.Phase == Phase.Playing && s.Turn == seat ? Playable(s.Hands[seat], s.Trick, s.TrickCount) : 0;

    /// <summary>Whether the seat may ask for the trump now: its turn, a card led that it cannot follow, trump hidden.</summary>
    public static bool CanShowTrump(in GameState s, int seat) =>
        s.Phase == Phase.Playing && s.Turn == seat && !s.TrumpShown && s.TrickCount > 0
        && (s.Hands[seat] & CardBits.SuitMask(s.LedSuit)) == 0;

    public static bool IsLegal(in GameState s, int seat, Move m)
    {
        if (seat is < 0 or > 3 || !IsAsked(s, seat)) return false;
        return m.Kind switch
        {
            MoveKind.Bid => s.Phase == Phase.Bidding && m.Value is >= 0 and <= MaxBid,
            MoveKind.NameTrump => s.Phase == Phase.NamingTrump && m.Value is >= 0 and <= 4,
            MoveKind.Double => s.Phase == Phase.Doubling && m.Value is 0 or 1,
            MoveKind.Redouble => s.Phase == Phase.Redoubling && m.Value is 0 or 1,
            MoveKind.Play => m.Value is >= 0 and < 32 && (Playable(s, seat) & (1u << m.Value)) != 0,
            MoveKind.ShowTrump => CanShowTrump(s, seat),
            MoveKind.ConfirmRestart => s.Phase == Phase.Restarting,
            _ => false,
        };
    }

    /// <summary>Writes the legal moves of a seat (bids as 0 = pass and every raise up to 28) and returns their count.</summary>
    public static int LegalMoves(in GameState s, int seat, Span<Move> into)
    {
        int n = 0;
        if (seat is < 0 or > 3 || !IsAsked(s, seat)) return 0;
        switch (s.Phase)
        {
            case Phase.Bidding:
                into[n++] = Move.Pass;
                for (int v = s.HighestBid + 1; v <= MaxBid; v++) into[n++] = Move.Bid(v);
                break;
            case Phase.NamingTrump:
                for (int t = 0; t <= 4; t++) into[n++] = Move.NameTrump(t);
                break;
            case Phase.Doubling:
                into[n++] = Move.Double(false);
                into[n++] = Move.Double(true);
                break;
            case Phase.Redoubling:
                into[n++] = Move.Redouble(false);
                into[n++] = Move.Redouble(true);
                break;
            case Phase.Playing:
                for (uint p = Playable(s, seat); p != 0; p &= p - 1) into[n++] = Move.Play(CardBits.Lowest(p));
                if (CanShowTrump(s, seat)) into[n++] = Move.ShowTrump;
                break;
            case Phase.Restarting:
                into[n++] = Move.ConfirmRestart;
                break;
        }
        return n;
    }

    /// <summary>Applies a seat's move. An illegal move changes nothing and returns false.</summary>
    public static bool Apply(ref GameState s, int seat, Move m, IEventSink? sink = null)
    {
        if (!IsLegal(s, seat, m)) return false;
        switch (m.Kind)
        {
            case MoveKind.Bid: ApplyBid(ref s, seat, m.Value, sink); break;
            case MoveKind.NameTrump: ApplyTrump(ref s, seat, m.Value, sink); break;
            case MoveKind.Double: ApplyDouble(ref s, seat, m.Yes, sink); break;
            case MoveKind.Redouble: ApplyRedouble(ref s, seat, m.Yes, sink); break;
            case MoveKind.Play: ApplyPlay(ref s, seat, m.Value, sink); break;
            case MoveKind.ShowTrump: ApplyShowTrump(ref s, seat, sink); break;
            case MoveKind.ConfirmRestart: ApplyConfirm(ref s, seat, sink); break;
        }
        return true;
    }

    /// <summary>
    /// The index (0..3, play order) of the card that wins a trick: the highest trump when the trump is shown and the
    /// trick holds one, else the highest card of the led suit. Whether trumps count is decided when the trick is judged.
    /// </summary>
    public static int TrickWinnerIndex(uint trick, int count, bool trumpShown, int trump)
    {
        int led = CardBits.Suit((int)(trick & 0xFF));
        int best = 0, bestValue = -1;
        for (int i = 0; i < count; i++)
        {
            int b = (int)((trick >> (8 * i)) & 0xFF);
            int suit = CardBits.Suit(b);
            int value = suit == led ? 100 + (b & 7) : trumpShown && suit == trump ? 200 + (b & 7) : b & 7;
            if (value > bestValue)
            {
                bestValue = value;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The card at index i (0..3, play order) of a trick, as a bit.</summary>
    public static int CardOf(uint trick, int i) => (int)((trick >> (8 * i)) & 0xFF);

    /// <summary>The set of cards in a play log (seat × 32 + bit per entry).</summary>
    public static uint PlayedCards(in Bytes32 plays, int count)
    {
        uint s = 0;
        for (int i = 0; i < count; i++) s |= 1u << (plays[i] & 31);
        return s;
    }

    /// <summary>The points of the cards of a trick.</summary>
    public static int TrickPoints(uint trick, int count)
    {
        int p = 0;
        for (int i = 0; i < count; i++) p += CardBits.Points((int)((trick >> (8 * i)) & 0xFF));
        return p;
    }

    /// <summary>The seat that holds the trump marriage now, first in seat order, or −1.</summary>
    public static int MarriageHolder(in GameState s)
    {
        if (s.Trump is < 1 or > 4) return -1;
        uint pair = (1u << ((s.Trump - 1) * 8 + CardBits.QueenOrder)) | (1u << ((s.Trump - 1) * 8 + CardBits.KingOrder));
        for (int seat = 0; seat < 4; seat++) if ((s.Hands[seat] & pair) == pair) return seat;
        return -1;
    }

    /// <summary>The contract after a marriage: 4 down for the bidder's group, 4 up for the opponents, within 16..28.</summary>
    public static int ContractAfterMarriage(int contract, int bidder, int marriageSeat) =>
        Math.Clamp(contract + ((marriageSeat & 1) == (bidder & 1) ? -4 : 4), MinBid, MaxBid);

    /// <summary>Whether both seats of one group hold no trump, from the seats that were dealt none.</summary>
    public static bool AGroupLacksTrump(int trumpMissing) => (trumpMissing & 0b0101) == 0b0101 || (trumpMissing & 0b1010) == 0b1010;

    private static void AskNextBidder(ref GameState s, IEventSink? sink)
    {
        if (System.Numerics.BitOperations.PopCount((uint)s.ActiveBidders) > 1)
        {
            for (int k = 1; k <= 4; k++)
            {
                int seat = (s.Dealer + k) & 3;
                if ((s.ActiveBidders & (1 << seat)) == 0 || seat == s.HighestBidder) continue;
                s.ActiveBidders &= ~(1 << seat);
                s.BidTurn = seat;
                return;
            }
        }
        s.BidTurn = -1;
        s.Phase = Phase.NamingTrump;
        Emit(sink, new GameEvent(EventKind.BiddingWon, s.HighestBidder, s.HighestBid), s);
    }

    private static void ApplyBid(ref GameState s, int seat, int value, IEventSink? sink)
    {
        bool raise = value > s.HighestBid;
        if (s.BidCount < 32) s.Bids[s.BidCount++] = (byte)(seat * 32 + value);
        if (raise)
        {
            s.HighestBidder = seat;
            s.ActiveBidders |= 1 << seat;
            s.HighestBid = value;
        }
        s.BidTurn = -1;
        Emit(sink, new GameEvent(EventKind.BidMade, seat, value, raise ? 1 : 0), s);
        AskNextBidder(ref s, sink);
    }

    private static void ApplyTrump(ref GameState s, int seat, int suit, IEventSink? sink)
    {
        s.TrumpNamed = suit;
        s.Trump = suit;
        s.TrumpShown = false;
        s.Doubled = s.Redoubled = false;
        s.Phase = Phase.Doubling;
        s.Pending = (1 << Next(seat)) | (1 << ((seat + 3) & 3));
        s.DoubleAnswers = s.DoubleYes = 0;
        Emit(sink, new GameEvent(EventKind.TrumpNamed, seat, suit), s);
    }

    private static void ApplyDouble(ref GameState s, int seat, bool yes, IEventSink? sink)
    {
        s.Pending &= ~(1 << seat);
        s.DoubleAnswers |= 1 << seat;
        if (yes)
        {
            s.DoubleYes |= 1 << seat;
            s.Doubled = true;
        }
        Emit(sink, new GameEvent(EventKind.DoubleAnswered, seat, yes ? 1 : 0), s);
        if (s.Pending != 0) return;
        if (s.Doubled)
        {
            s.Phase = Phase.Redoubling;
            s.Pending = (1 << s.HighestBidder) | (1 << Partner(s.HighestBidder));
            s.RedoubleAnswers = s.RedoubleYes = 0;
        }
        else DealSecondRound(ref s, sink);
    }

    private static void ApplyRedouble(ref GameState s, int seat, bool yes, IEventSink? sink)
    {
        s.Pending &= ~(1 << seat);
        s.RedoubleAnswers |= 1 << seat;
        if (yes)
        {
            s.RedoubleYes |= 1 << seat;
            s.Redoubled = true;
        }
        Emit(sink, new GameEvent(EventKind.RedoubleAnswered, seat, yes ? 1 : 0), s);
        if (s.Pending == 0) DealSecondRound(ref s, sink);
    }

    private static void DealSecondRound(ref GameState s, IEventSink? sink)
    {
        for (int seat = 0; seat < 4; seat++)
        {
            uint more = 0;
            for (int k = 4; k < 8; k++) more |= 1u << s.Deck[DeckIndex(seat, k)];
            s.Hands[seat] |= more;
            s.Dealt[seat] |= more;
        }
        Emit(sink, new GameEvent(EventKind.SecondRoundDealt, s.Dealer, 8), s);
        if (s.Trump == 0)
        {
            // The seventh card the bidder received is the third of its second four.
            int seventh = s.Deck[DeckIndex(s.HighestBidder, 6)];
            s.Trump = CardBits.Suit(seventh);
            // Naming the trump clears the doubling, so a double made before the seventh card fixed it lapses.
            s.TrumpShown = false;
            s.Doubled = s.Redoubled = false;
            Emit(sink, new GameEvent(EventKind.TrumpFixedBySeventhCard, s.HighestBidder, s.Trump, CardBits.Code(seventh)), s);
        }
        uint trumps = CardBits.SuitMask(s.Trump);
        s.TrumpMissing = 0;
        for (int seat = 0; seat < 4; seat++) if ((s.Dealt[seat] & trumps) == 0) s.TrumpMissing |= 1 << seat;
        s.Phase = Phase.Playing;
        s.Leader = s.Turn;
        Emit(sink, new GameEvent(EventKind.PlayStarted, s.Turn, s.Trump), s);
    }

    private static void ApplyPlay(ref GameState s, int seat, int bit, IEventSink? sink)
    {
        if (s.TrickCount == 0) s.Leader = seat;
        s.Hands[seat] &= ~(1u << bit);
        s.Trick |= (uint)bit << (8 * s.TrickCount);
        s.TrickCount++;
        s.Plays[s.PlayCount++] = (byte)(seat * 32 + bit);
        s.Turn = Next(seat);
        Emit(sink, new GameEvent(EventKind.CardPlayed, seat, CardBits.Code(bit)), s);
        if (s.TrickCount < 4) return;

        int index = TrickWinnerIndex(s.Trick, 4, s.TrumpShown, s.Trump);
        int winner = (s.Leader + index) & 3;
        int points = TrickPoints(s.Trick, 4);
        TakeTrick(ref s, winner, points);
        Emit(sink, new GameEvent(EventKind.TrickWon, winner, points, index), s);
        if (s.TricksDone == 8) ScoreHand(ref s, sink);
    }

    /// <summary>The trick's winner takes its points and leads the next; the trick area is cleared.</summary>
    public static void TakeTrick(ref GameState s, int winner, int points)
    {
        s.Points[winner] += points;
        s.TricksDone++;
        s.Turn = winner;
        s.Leader = winner;
        s.Trick = 0;
        s.TrickCount = 0;
    }

    /// <summary>The group that has won the game at these scores (1 or 2), or 0 while it goes on.</summary>
    public static int WinnerOf(int group1Score, int group2Score) =>
        group1Score < -5 || group2Score > 5 ? 2 : group1Score > 5 || group2Score < -5 ? 1 : 0;

    private static void ScoreHand(ref GameState s, IEventSink? sink)
    {
        int bidder = s.HighestBidder;
        int r = s.GroupPoints(bidder) >= s.HighestBid ? 1 : -1;
        int m = ScoreFactor(s.Doubled, s.Redoubled);
        int v1 = 0, v2 = 0;
        if ((bidder & 1) == 1) v2 = r; else v1 = r;
        s.Group1Score += m * v1;
        s.Group2Score += m * v2;
        s.Winner = WinnerOf(s.Group1Score, s.Group2Score);
        s.Phase = s.Winner != 0 ? Phase.GameOver : Phase.WaitingForDeal;
        Emit(sink, new GameEvent(EventKind.HandScored, bidder, v1, v2), s);
        if (s.Winner != 0) Emit(sink, new GameEvent(EventKind.GameOver, bidder, s.Winner), s);
    }

    private static void ApplyShowTrump(ref GameState s, int seat, IEventSink? sink)
    {
        s.TrumpShown = true;
        s.RevealSeat = seat;
        s.RevealTrick = s.TricksDone;
        Emit(sink, new GameEvent(EventKind.TrumpShown, seat, s.Trump, s.HighestBid), s);
        if (AGroupLacksTrump(s.TrumpMissing) || (s.Options.RestartOnReveal & (1 << seat)) != 0)
        {
            // The same dealer deals again: the dealer steps back one seat, and the next deal moves it on.
            s.Dealer = DealerBefore(s.Dealer);
            s.HighestBid = DefaultBid;
            s.HighestBidder = s.Dealer;
            s.Turn = Next(s.Dealer);
            s.Phase = Phase.Restarting;
            s.Pending = 0xF;
            Emit(sink, new GameEvent(EventKind.HandAbandoned, seat, 0), s);
            return;
        }
        int married = MarriageHolder(s);
        if (married < 0) return;
        s.MarriageSeat = married;
        s.HighestBid = ContractAfterMarriage(s.HighestBid, s.HighestBidder, married);
        Emit(sink, new GameEvent(EventKind.Marriage, married, s.HighestBid), s);
    }

    private static void ApplyConfirm(ref GameState s, int seat, IEventSink? sink)
    {
        s.Pending &= ~(1 << seat);
        Emit(sink, new GameEvent(EventKind.RestartConfirmed, seat, 0), s);
        if (s.Pending == 0) s.Phase = Phase.WaitingForDeal;
    }

    private static void Emit(IEventSink? sink, in GameEvent e, in GameState s) => sink?.On(e, s);
}
