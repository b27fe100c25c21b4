using VeiledTrump.Rules;

namespace VeiledTrump.Game.Network;

/// <summary>
/// What one machine has been told of the game, kept in the rules core's own shape: the public state (dealer, bids,
/// contract, doubling, the trick, cards played, points, scores, the trump once shown) and this machine's own seat
/// (its cards, and the trump when it is the bidder's). Other seats' hands stay empty. The machine's own decisions
/// come from <see cref="Seen"/>, and its public hash after each trick must equal the host's.
/// </summary>
public sealed class TableProjection
{
    private GameState _state = GameState.NewGame();
    private int _askedPlay = -1;
    private int _dealtCount;

    /// <summary>This machine's own seat, −1 until the seats are placed.</summary>
    public int OwnSeat { get; set; } = -1;

    /// <summary>The seat last asked to play, −1 outside play.</summary>
    public int AskedPlay => _askedPlay;

    /// <summary>The question put to the own seat that it has not answered yet.</summary>
    public Question Asked { get; private set; }

    /// <summary>The projected state; only the public part and the own seat's cards are filled.</summary>
    public ref readonly GameState State => ref _state;

    /// <summary>The table's record of the hands as this machine was told them, when its table keeps one.</summary>
    public ToldHands? Told { get; set; }

    /// <summary>The public hash after every trick of the current game, as this machine saw it.</summary>
    public List<ulong> TrickHashes { get; } = new();

    /// <summary>What the own seat may know now, with the question it is asked.</summary>
    public Observation Seen()
    {
        var o = Observation.Of(_state, OwnSeat < 0 ? 0 : OwnSeat);
        o.Question = Asked;
        // The projection holds a trump only when this machine was told it, so what it holds it may use.
        o.Trump = _state.Trump;
        return o;
    }

    public void Dealer()
    {
        var s = _state;
        int dealer = GameRules.Next(s.Dealer < 0 ? 3 : s.Dealer);
        var n = GameState.NewGame(s.Options);
        n.Group1Score = s.Group1Score;
        n.Group2Score = s.Group2Score;
        n.HandNumber = s.HandNumber + 1;
        n.Dealer = dealer;
        n.HighestBidder = dealer;
        n.Turn = GameRules.Next(dealer);
        n.Leader = n.Turn;
        n.Phase = Phase.Bidding;
        _state = n;
        _dealtCount = 0;
        _askedPlay = -1;
        Asked = Question.None;
        Told?.HandDealt(_state, OwnSeat);
    }

    /// <summary>Four cards of the own seat arrived: the first round, then the second.</summary>
    public void Cards(int seat, ReadOnlySpan<int> codes)
    {
        if (seat is < 0 or > 3) return;
        foreach (int code in codes)
        {
            int bit = CardBits.Bit(code);
            if (bit < 0 || _dealtCount >= 8) continue;
            _state.Deck[GameRules.DeckIndex(seat, _dealtCount)] = (byte)bit;
            _state.Hands[seat] |= 1u << bit;
            _state.Dealt[seat] |= 1u << bit;
            _dealtCount++;
        }
    }

    public void AskedToBid(int seat)
    {
        _state.Phase = Phase.Bidding;
        _state.BidTurn = seat;
        if (seat == OwnSeat) Asked = Question.Bid;
    }

    public void Bid(int seat, int value)
    {
        if (seat is < 0 or > 3) return;
        if (_state.BidCount < 32) _state.Bids[_state.BidCount++] = (byte)(seat * 32 + (value & 31));
        _state.BidTurn = -1;
        Told?.Bid(seat, value);
        if (seat == OwnSeat && Asked == Question.Bid) Asked = Question.None;
    }

    public void Highest(int seat, int value)
    {
        if (seat is < 0 or > 3) return;
        _state.HighestBidder = seat;
        _state.HighestBid = value;
    }

    public void AskedForTrump(int seat)
    {
        _state.Phase = Phase.NamingTrump;
        _state.BidTurn = -1;
        if (seat == OwnSeat) Asked = Question.NameTrump;
    }

    /// <summary>The trump as this machine is told it: the suit for the bidder's machine (or at the reveal), 0 elsewhere.</summary>
    public void Trump(int suit)
    {
        bool named = _state.Phase is Phase.Bidding or Phase.NamingTrump;
        if (named)
        {
            _state.Phase = Phase.Doubling;
            if (OwnSeat == _state.HighestBidder) _state.TrumpNamed = suit;
        }
        if (Asked == Question.NameTrump) Asked = Question.None;
        _state.Trump = suit;
        _state.TrumpShown = false;
        _state.Doubled = _state.Redoubled = false;
        if (named) Told?.BiddingEnded(_state);
        else Told?.TrumpTold(suit);
    }

    public void AskedToDouble(int seat, bool redouble)
    {
        _state.Phase = redouble ? Phase.Redoubling : Phase.Doubling;
        if (seat == OwnSeat) Asked = redouble ? Question.Redouble : Question.Double;
    }

    /// <summary>A doubling answer of <paramref name="seat"/> (−1 when the host did not say whose).</summary>
    public void Doubled(bool yes, bool redouble, int seat = -1)
    {
        Told?.Doubled(_state, yes, redouble, seat);
        if (redouble) _state.Redoubled |= yes;
        else _state.Doubled |= yes;
        // Both seats of a side are asked at once: another seat's answer leaves this seat's question open.
        if (Asked is Question.Double or Question.Redouble && (seat < 0 || seat == OwnSeat)) Asked = Question.None;
    }

    public void SecondDeal()
    {
        _state.Phase = Phase.Playing;
        Told?.PlayStarted(_state);
    }

    public void AskedToPlay(int seat)
    {
        _state.Phase = Phase.Playing;
        _askedPlay = seat;
        if (seat == OwnSeat) Asked = Question.Play;
    }

    public void Played(int seat, int code)
    {
        int bit = CardBits.Bit(code);
        if (bit < 0 || seat is < 0 or > 3 || _state.TrickCount >= 4 || _state.PlayCount >= 32) return;
        if (_state.TrickCount == 0) _state.Leader = seat;
        _state.Hands[seat] &= ~(1u << bit);
        _state.Trick |= (uint)bit << (8 * _state.TrickCount);
        _state.TrickCount++;
        _state.Plays[_state.PlayCount++] = (byte)(seat * 32 + bit);
        _state.Turn = GameRules.Next(seat);
        if (seat == OwnSeat && Asked == Question.Play) Asked = Question.None;
        _askedPlay = -1;
        Told?.Played(seat, code);
    }

    public void TrickWon(int winner, int points)
    {
        if (winner is < 0 or > 3) return;
        GameRules.TakeTrick(ref _state, winner, points);
        Told?.TrickWon(winner, points);
        // A machine back at the table but not yet at its seat has only heard part of the hand: nothing to compare.
        if (OwnSeat >= 0) TrickHashes.Add(StateHash.Public(_state));
    }

    /// <summary>The trump was shown: it was asked for by the seat on turn.</summary>
    public void Shown()
    {
        _state.TrumpShown = true;
        _state.RevealSeat = _askedPlay;
        _state.RevealTrick = _state.TricksDone;
        Told?.Shown(_state);
    }

    public void Marriage(int seat)
    {
        _state.MarriageSeat = seat;
        Told?.Marriage(_state, seat);
    }

    public void Score(int v1, int v2)
    {
        int m = GameRules.ScoreFactor(_state.Doubled, _state.Redoubled);
        _state.Group1Score += m * v1;
        _state.Group2Score += m * v2;
        _state.Phase = Phase.WaitingForDeal;
        Asked = Question.None;
        Told?.Scored(_state, v1, v2);
    }

    /// <summary>The hand was abandoned: the same dealer deals again.</summary>
    public void RestartHand()
    {
        _state.Dealer = GameRules.DealerBefore(_state.Dealer);
        _state.Phase = Phase.Restarting;
        Asked = Question.None;
        Told?.Abandoned(_state);
    }

    /// <summary>Back at the seat mid-game: the projection becomes what the host said this seat may know.</summary>
    public bool Resume(int[] resume)
    {
        if (OwnSeat < 0 || !TableResume.TryRead(resume, OwnSeat, out var s)) return false;
        _state = s;
        _dealtCount = CardBits.CountOf(s.Dealt[OwnSeat]);
        _askedPlay = s.Phase == Phase.Playing ? s.Turn : -1;
        Asked = Question.None;
        TrickHashes.Clear();
        Told?.Resumed(_state, OwnSeat);
        return true;
    }

    public void RestartGame()
    {
        _state = GameState.NewGame(_state.Options);
        _dealtCount = 0;
        _askedPlay = -1;
        Asked = Question.None;
        TrickHashes.Clear();
        Told?.GameRestarted();
    }
}
