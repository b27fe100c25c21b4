using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The hands of the game as one machine was told them, in the table's hand record, so that the networked table's
/// banners, hand result, last trick and score sheet are the single-player table's own. Seats are recorded as this
/// machine's table shows them (0 = its own seat at the bottom, then clockwise) and results and scores as its own
/// side first, as the single-player table records the player's seat and side. Nothing is recorded that the machine
/// was not told: no deck, no other seat's cards, and the trump only once it was told (the bidder's own, or shown).
/// </summary>
public sealed class ToldHands(HandHistoryRecorder recorder)
{
    public HandHistoryRecorder Recorder { get; } = recorder;

    /// <summary>What the result and the score sheet call a trump this machine was never told.</summary>
    public const string UntoldTrump = "hidden";

    /// <summary>The hands of the current game that ended (abandoned ones too), in order.</summary>
    public List<HandHistoryRecorder.Hand> Finished { get; } = new();

    /// <summary>The hand just scored, until the next deal.</summary>
    public HandHistoryRecorder.Hand? LastScored { get; private set; }

    /// <summary>The own seat the open hand is recorded around, −1 when no hand is recorded.</summary>
    private int _own = -1;
    private int _doubleAnswers, _redoubleAnswers;
    private bool _playStarted;

    private HandHistoryRecorder.Hand? Open => _own >= 0 ? Recorder.Current : null;

    /// <summary>The place at this machine's table of a seat of the game.</summary>
    public int Place(int seat) => (seat - _own + 4) & 3;

    private bool OwnSideFirst => (_own & 1) == 1;

    internal void HandDealt(in GameState s, int ownSeat)
    {
        // A machine not yet at its seat has heard only part of the hand: it records from the next one.
        _own = ownSeat;
        LastScored = null;
        if (ownSeat < 0 || s.Dealer < 0) return;
        _doubleAnswers = _redoubleAnswers = 0;
        _playStarted = false;
        Recorder.HandStarted(Place(s.Dealer), Array.Empty<int>());
    }

    internal void Bid(int seat, int value)
    {
        if (Open != null) Recorder.Bid(Place(seat), value);
    }

    /// <summary>The first trump message of the hand closes the bidding; its suit counts only on the bidder's machine.</summary>
    internal void BiddingEnded(in GameState s)
    {
        if (Open == null) return;
        Recorder.BiddingEnded(Place(s.HighestBidder), s.HighestBid);
        Recorder.TrumpNamed(s.TrumpNamed);
    }

    /// <summary>A trump told in play: the bidder's seventh card, or the suit shown to everybody.</summary>
    internal void TrumpTold(int suit)
    {
        if (Open is { } h && _playStarted && suit is >= 1 and <= 4) h.Trump = suit;
    }

    /// <summary>
    /// A doubling answer of <paramref name="seat"/>; from a host that does not say whose (−1), the seat is taken to be
    /// the next in the order of asking.
    /// </summary>
    internal void Doubled(in GameState s, bool yes, bool redouble, int seat = -1)
    {
        if (Open == null || s.Phase is not (Phase.Doubling or Phase.Redoubling)) return;
        int bidder = s.HighestBidder;
        if (redouble)
        {
            if (_redoubleAnswers >= 2) return;
            int by = seat >= 0 ? seat : GameRules.AskedToDouble(bidder, _redoubleAnswers, redouble: true);
            _redoubleAnswers++;
            Recorder.Redouble(Place(by), yes);
        }
        else
        {
            if (_doubleAnswers >= 2) return;
            int by = seat >= 0 ? seat : GameRules.AskedToDouble(bidder, _doubleAnswers, redouble: false);
            _doubleAnswers++;
            Recorder.Double(Place(by), yes);
        }
    }

    internal void PlayStarted(in GameState s)
    {
        if (Open == null || _playStarted) return;
        _playStarted = true;
        Recorder.PlayStarted(s.Trump is >= 1 and <= 4 ? s.Trump : 0);
    }

    internal void Played(int seat, int code)
    {
        if (Open != null) Recorder.CardPlayed(Place(seat), code);
    }

    internal void TrickWon(int winner, int points)
    {
        if (Open != null) Recorder.TrickWon(Place(winner), points);
    }

    internal void Shown(in GameState s)
    {
        if (Open is not { } h || s.RevealSeat is < 0 or > 3) return;
        if (s.Trump is >= 1 and <= 4) h.Trump = s.Trump;
        Recorder.Revealed(Place(s.RevealSeat), false, null, s.HighestBid);
    }

    internal void Marriage(in GameState s, int seat)
    {
        if (Open?.Reveal is not { } r || seat is < 0 or > 3) return;
        r.Marriage = Place(seat);
        r.Contract = s.HighestBid;
    }

    /// <summary>The hand was scored: <paramref name="v1"/> and <paramref name="v2"/> are the groups' results before doubling.</summary>
    internal void Scored(in GameState s, int v1, int v2)
    {
        if (Open is not { } h) return;
        LastScored = h;
        var (own, other) = OwnSideFirst ? (v2, v1) : (v1, v2);
        var (ownScore, otherScore) = OwnSideFirst ? (s.Group2Score, s.Group1Score) : (s.Group1Score, s.Group2Score);
        // The end of the game as the rules have it, from this machine's side.
        int winner = GameRules.WinnerOf(ownScore, otherScore);
        string? over = winner == 2 ? GameInfoHolder.YouLost : winner == 1 ? GameInfoHolder.YouWon : null;
        Recorder.HandScored(own, other, s.Doubled, s.Redoubled, ownScore, otherScore, over);
        Finished.Add(h);
        _own = -1;
    }

    internal void Abandoned(in GameState s)
    {
        if (Open is not { } h) return;
        if (h.Reveal is { } r) r.Reset = true;
        var (ownScore, otherScore) = OwnSideFirst ? (s.Group2Score, s.Group1Score) : (s.Group1Score, s.Group2Score);
        Recorder.HandAbandoned(s.Doubled, s.Redoubled, ownScore, otherScore);
        Finished.Add(h);
        _own = -1;
    }

    /// <summary>
    /// Back at the seat: the host's record of the game's hands before now takes the place of this machine's, which lacks
    /// those it was away for (a window opened again lacks them all), from hand <paramref name="first"/> on: a record
    /// comes in parts, each numbered where it starts. The hand in progress is recorded after them.
    /// </summary>
    internal void TakeScored(int first, List<HandHistoryRecorder.Hand> hands)
    {
        Recorder.DropOpenHand();
        _own = -1;
        LastScored = null;
        Finished.RemoveAll(h => h.Number >= first);
        for (int i = 0; i < hands.Count; i++)
        {
            hands[i].Game = Recorder.Game;
            hands[i].Number = first + i;
            Finished.Add(hands[i]);
        }
        Recorder.ContinueAfter(first + hands.Count - 1);
    }

    internal void GameRestarted()
    {
        _own = -1;
        Finished.Clear();
        Recorder.BeginGame();
    }

    /// <summary>
    /// Back at the seat mid-hand: the hand is recorded from what the host told of it: its bids, and the points each seat
    /// has taken (the tricks before now are not told). A hand left open when the link was lost is this same hand.
    /// Back between hands (the last one scored or given up, or the game over) nothing is open: the next deal is recorded.
    /// </summary>
    internal void Resumed(in GameState s, int ownSeat)
    {
        Recorder.DropOpenHand();
        if (s.Phase is Phase.WaitingForDeal or Phase.Restarting or Phase.GameOver)
        {
            _own = -1;
            return;
        }
        HandDealt(s, ownSeat);
        if (Open is not { } h) return;
        for (int seat = 0; seat < 4; seat++) h.HandPoints[Place(seat)] = s.Points[seat];
        for (int i = 0; i < s.BidCount; i++) Recorder.Bid(Place(s.Bids[i] >> 5), s.Bids[i] & 31);
        if (s.Phase is Phase.Doubling or Phase.Redoubling or Phase.Playing) BiddingEnded(s);
        if (s.Phase == Phase.Playing) PlayStarted(s);
    }
}
