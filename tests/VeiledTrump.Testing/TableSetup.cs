using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Testing;

/// <summary>Puts a table into a chosen state directly, without playing up to it.</summary>
public static class TableSetup
{
    /// <summary>A loaded table whose start-up has run but whose first hand is not scheduled, for driving by hand.</summary>
    public static HeadlessApp Quiet(ulong seed = 1, bool human = true, Engine.Services.IRandomSource? random = null)
    {
        var t = HeadlessApp.Table(seed, human, random: random);
        t.App.FlushStarts();
        t.Controller.CancelInvoke(nameof(GameController.ShuffleCard));
        return t;
    }

    /// <summary>Gives a seat exactly these codes, in this order.</summary>
    public static Player GiveHand(this HeadlessApp t, int seat, params int[] codes)
    {
        var p = t.Seat(seat);
        p.cardValue.Clear();
        p.cardValue.AddRange(codes);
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

    /// <summary>Sets a seat's trump-missing flag, which the seat otherwise works out only when its deal completes.</summary>
    public static void SetTrumpMissing(this HeadlessApp t, int seat, bool missing) =>
        typeof(Player).GetProperty(nameof(Player.isTermMissing))!.SetValue(t.Seat(seat), missing);

    /// <summary>Lays these codes in the trick area, in the order played.</summary>
    public static void SetBoard(this HeadlessApp t, params int[] codes)
    {
        var b = t.Board;
        b.cards.Clear();
        b.cards.AddRange(codes);
    }

    /// <summary>Sets the contract and the (hidden) trump.</summary>
    public static void SetContract(this HeadlessApp t, int bidder, int bid, int trump)
    {
        var h = t.Holder;
        h.UpdateHeighestBidderAndBid(bidder, bid);
        h.SetTrump(trump);
    }

    /// <summary>Brings the game scores to (g1, g2), each within −5..5, in plain hands; no next hand is left pending.</summary>
    public static void SetScores(this HeadlessApp t, int g1, int g2)
    {
        if (Math.Abs(g1) > 5 || Math.Abs(g2) > 5) throw new ArgumentOutOfRangeException(nameof(g1), "Scores must play on.");
        var h = t.Holder;
        h.SetTrump(h.trumpCard);
        for (int i = 0; i < Math.Abs(g1); i++) h.UpdateGroupScore(Math.Sign(g1), 0);
        for (int i = 0; i < Math.Abs(g2); i++) h.UpdateGroupScore(0, Math.Sign(g2));
        h.CancelInvoke(nameof(GameInfoHolder.WaitedShuffle));
    }
}
