using System.Globalization;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>The words of the hand-result panel, seen from the player's team (group 1).</summary>
public static class HandResultText
{
    public static string Title(bool opponentsBid, bool made) => (opponentsBid, made) switch
    {
        (false, true) => "Your team made the contract",
        (false, false) => "Your team lost the contract",
        (true, true) => "The opponents made the contract",
        (true, false) => "The opponents lost the contract",
    };

    /// <summary>The points against the contract and the change of score, said of the side whose score it is (the bidder's).</summary>
    public static string Detail(int taken, int contract, int change, bool opponentsBid = false) => string.Create(CultureInfo.InvariantCulture,
        $"{taken} points taken for a contract of {contract}  ·  {(opponentsBid ? "their" : "your")} score {(change > 0 ? "+" : "")}{change}");

    /// <summary>The score part of a <see cref="Detail"/> line ("their score -1"), or empty.</summary>
    public static string ScorePart(string detail)
    {
        int dot = detail.LastIndexOf('·');
        return dot >= 0 && detail.IndexOf("score", dot, StringComparison.Ordinal) >= 0 ? detail[(dot + 1)..].Trim() : "";
    }

    /// <summary>The contract as it stands, with the bid as bid beside it when a marriage moved it.</summary>
    public static string ContractPill(string? bidder, int contract, int bid) => contract == bid
        ? string.Create(CultureInfo.InvariantCulture, $"{bidder} ({contract}) ")
        : string.Create(CultureInfo.InvariantCulture, $"{bidder} {contract} (bid {bid})");

    /// <summary>Who bid what, and the contract the marriage made of it when it moved.</summary>
    public static string BidAndContract(string bidder, int bid, int contract) => contract == bid
        ? string.Create(CultureInfo.InvariantCulture, $"{bidder} bid {bid}")
        : string.Create(CultureInfo.InvariantCulture, $"{bidder} bid {bid} · contract {contract} after the marriage");

    /// <summary>The highest bid of the auction, as bid (before any marriage moved the contract).</summary>
    public static int BidAsBid(in GameState s)
    {
        // A pass is any value not above the highest bid so far: the largest value answered is the highest bid.
        int best = 0;
        for (int i = 0; i < s.BidCount; i++) best = Math.Max(best, s.Bids[i] % 32);
        return best >= 16 ? best : s.HighestBid;
    }

    /// <summary>
    /// The result panel's detail from a recorded hand (seats as the table shows them, seat 0 the player's): who bid
    /// what, the trump, the doubling and both sides' points, then the score line of <paramref name="detail"/>.
    /// <paramref name="untoldTrump"/> names a trump the player was never told.
    /// </summary>
    public static string Summary(HandHistoryRecorder.Hand hand, Func<int, string> seatName, string detail, string untoldTrump)
    {
        int contract = hand.Reveal is { Marriage: not null } r ? r.Contract : hand.Bid;
        string trump = hand.Trump is >= 1 and <= 4 ? SuitNames[hand.Trump] : untoldTrump;
        string doubling = hand.Redoubled ? " · redoubled" : hand.Doubled ? " · doubled" : "";
        int us = hand.HandPoints[0] + hand.HandPoints[2], them = hand.HandPoints[1] + hand.HandPoints[3];
        string part = ScorePart(detail);
        string score = part.Length > 0 ? " · " + part : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{BidAndContract(seatName(hand.Bidder), hand.Bid, contract)} · trump {trump}{doubling}\nPoints: your side {us}, the other side {them}{score}");
    }

    /// <summary>The title and detail of the result panel for a recorded hand, seen from seat 0's side.</summary>
    public static (string Title, string Detail) Of(HandHistoryRecorder.Hand hand, Func<int, string> seatName, string untoldTrump)
    {
        bool opponentsBid = (hand.Bidder & 1) == 1;
        int r = opponentsBid ? hand.Result[1] : hand.Result[0];
        int taken = opponentsBid ? hand.HandPoints[1] + hand.HandPoints[3] : hand.HandPoints[0] + hand.HandPoints[2];
        int contract = hand.Reveal is { Marriage: not null } m ? m.Contract : hand.Bid;
        int mult = hand.Redoubled ? 4 : hand.Doubled ? 2 : 1;
        string detail = Detail(taken, contract, r * mult, opponentsBid);
        return (Title(opponentsBid, r > 0), Summary(hand, seatName, detail, untoldTrump));
    }

    private static readonly string[] SuitNames = { "not named", "hearts", "clubs", "diamonds", "spades" };
}
