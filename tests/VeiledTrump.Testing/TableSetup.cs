using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Rules;

namespace VeiledTrump.Testing;

/// <summary>Puts a table into a chosen position directly, without playing up to it: the core and the views agree.</summary>
public static class TableSetup
{
    public delegate void Edit(ref GameState s);

    /// <summary>A loaded table whose start-up has run but whose first hand is not scheduled, for driving by hand.</summary>
    public static HeadlessApp Quiet(ulong seed = 1, bool human = true, VeiledTrump.Rules.IRandomSource? random = null)
    {
        var t = HeadlessApp.Table(seed, human, random: random);
        t.App.FlushStarts();
        t.Controller.HoldFirstDeal();
        return t;
    }

    /// <summary>Changes the core's state in place and lets the views follow.</summary>
    public static void EditCore(this HeadlessApp t, Edit edit)
    {
        var s = t.Controller.Core;
        edit(ref s);
        t.Controller.LoadState(s);
    }

    /// <summary>Deals a hand on the core from this deck (or the deck in its initial order) without the deal's flights.</summary>
    public static void DealOnCore(this HeadlessApp t, int[]? deck = null)
    {
        var d = deck ?? InitialDeck();
        t.EditCore((ref GameState s) =>
        {
            s.Phase = Phase.WaitingForDeal;
            GameRules.StartHand(ref s, d);
        });
    }

    public static int[] InitialDeck()
    {
        var d = new int[32];
        Deck.FillInitial(d);
        return d;
    }

    /// <summary>Gives a seat exactly these codes, in this order (taken away from any other seat that held them).</summary>
    public static Player GiveHand(this HeadlessApp t, int seat, params int[] codes)
    {
        var p = t.Seat(seat);
        p.cardValue.Clear();
        p.cardValue.AddRange(codes);
        uint set = CardBits.SetOf(codes);
        t.EditCore((ref GameState s) =>
        {
            for (int other = 0; other < 4; other++)
            {
                s.Hands[other] &= ~set;
                s.Dealt[other] &= ~set;
            }
            s.Hands[seat] = set;
            s.Dealt[seat] = set;
        });
        return p;
    }

    /// <summary>Shows a seat's hand face up on its views (view i shows entry i), as after its arrangement.</summary>
    public static void ShowHandFaceUp(this HeadlessApp t, int seat)
    {
        var p = t.Seat(seat);
        for (int i = 0; i < p.cards.Count; i++)
        {
            bool used = i < p.cardValue.Count;
            p.cards[i].gameObject.SetActive(used);
            p.cards[i].SetValue(used ? p.cardValue[i] : 0);
        }
    }

    /// <summary>The card view of a seat that shows this code.</summary>
    public static Card View(this HeadlessApp t, int seat, int code) =>
        t.Seat(seat).cards.First(c => c.Value == code && c.gameObject.activeSelf);

    /// <summary>Marks a seat as dealt no trump, which the core otherwise works out when the deal completes.</summary>
    public static void SetTrumpMissing(this HeadlessApp t, int seat, bool missing)
    {
        t.EditCore((ref GameState s) =>
        {
            if (missing) s.TrumpMissing |= 1 << seat;
            else s.TrumpMissing &= ~(1 << seat);
        });
        typeof(Player).GetProperty(nameof(Player.isTermMissing))!.SetValue(t.Seat(seat), missing);
    }

    /// <summary>
    /// Lays these codes in the trick area as played by the seats before <paramref name="toPlay"/> (the seat on turn,
    /// the holder's current turn unless given), on the core and on the board.
    /// </summary>
    public static void SetBoard(this HeadlessApp t, int[] codes, int? toPlay = null)
    {
        var b = t.Board;
        b.cards.Clear();
        b.cards.AddRange(codes);
        t.EditCore((ref GameState s) =>
        {
            int seat = toPlay ?? s.Turn;
            s.Phase = Phase.Playing;
            s.Trick = 0;
            s.TrickCount = codes.Length;
            for (int i = 0; i < codes.Length; i++)
            {
                int bit = CardBits.Bit(codes[i]);
                s.Trick |= (uint)bit << (8 * i);
                for (int other = 0; other < 4; other++) s.Hands[other] &= ~(1u << bit);
            }
            s.Leader = (seat - codes.Length + 4) & 3;
            s.Turn = seat;
        });
    }

    public static void SetBoard(this HeadlessApp t, params int[] codes) => SetBoard(t, codes, null);

    /// <summary>Sets the contract and the (hidden) trump, play under way.</summary>
    public static void SetContract(this HeadlessApp t, int bidder, int bid, int trump) =>
        t.EditCore((ref GameState s) =>
        {
            s.Phase = Phase.Playing;
            s.HighestBidder = bidder;
            s.HighestBid = bid;
            s.Trump = s.TrumpNamed = trump;
            s.TrumpShown = false;
            s.Doubled = s.Redoubled = false;
        });

    /// <summary>Shows the trump to everybody, as a reveal does.</summary>
    public static void ShowTrump(this HeadlessApp t)
    {
        t.EditCore((ref GameState s) => s.TrumpShown = true);
        t.Holder.SetTrampShown();
    }

    /// <summary>Puts the bidding at <paramref name="seat"/>'s turn, the highest bid <paramref name="highest"/> held by <paramref name="holder"/>.</summary>
    public static void AskBidOnCore(this HeadlessApp t, int seat, int highest, int holder) =>
        t.EditCore((ref GameState s) =>
        {
            if (s.HandNumber == 0)
            {
                s.Phase = Phase.WaitingForDeal;
                GameRules.StartHand(ref s, InitialDeck());
            }
            s.Phase = Phase.Bidding;
            s.HighestBid = highest;
            s.HighestBidder = holder;
            s.ActiveBidders = (0xF & ~(1 << seat)) | (1 << holder);
            s.BidTurn = seat;
        });

    public static void SetDoubling(this HeadlessApp t, bool doubled, bool redoubled) =>
        t.EditCore((ref GameState s) =>
        {
            s.Doubled = doubled;
            s.Redoubled = redoubled;
        });

    /// <summary>
    /// Plays the core from a deal of <paramref name="deck"/> to the start of play: <paramref name="bidder"/> bids 16
    /// (the others pass), names <paramref name="trump"/>, and the first opponent doubles when asked to.
    /// </summary>
    public static void BidOnCore(this HeadlessApp t, int[] deck, int bidder, int trump, bool doubled = false) =>
        t.EditCore((ref GameState s) =>
        {
            s.Phase = Phase.WaitingForDeal;
            GameRules.StartHand(ref s, deck);
            while (s.Phase == Phase.Bidding)
            {
                int seat = GameRules.ToAct(s);
                GameRules.Apply(ref s, seat, seat == bidder ? Move.Bid(s.HighestBid + 1) : Move.Pass);
            }
            GameRules.Apply(ref s, s.HighestBidder, Move.NameTrump(trump));
            GameRules.Apply(ref s, GameRules.ToAct(s), Move.Double(doubled));
            GameRules.Apply(ref s, GameRules.ToAct(s), Move.Double(false));
            while (s.Phase == Phase.Redoubling) GameRules.Apply(ref s, GameRules.ToAct(s), Move.Redouble(false));
        });

    /// <summary>Sets the game scores (each within −5..5, so the game plays on).</summary>
    public static void SetScores(this HeadlessApp t, int g1, int g2)
    {
        if (Math.Abs(g1) > 5 || Math.Abs(g2) > 5) throw new ArgumentOutOfRangeException(nameof(g1), "Scores must play on.");
        t.EditCore((ref GameState s) =>
        {
            s.Group1Score = g1;
            s.Group2Score = g2;
        });
    }
}
