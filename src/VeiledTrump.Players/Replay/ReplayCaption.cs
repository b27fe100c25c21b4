/*
 * Puts one replay step into English. Parts words the move from the state after it, then appends
 * any outcome that state reveals; Of joins the pieces. The earlier step serves only to tell a
 * raise from a pass, and the viewer only to hide the named trump.
 */
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Replay;

/// <summary>Words for a replay step, as one seat (or everybody, seat −1) may know them.</summary>
public static class ReplayCaption
{
    public static string Of(in ReplayStep step, in ReplayStep? prior, int viewer, IReadOnlyList<string> names) =>
        string.Concat(Parts(step, prior, viewer, names));

    /// <summary>The words in parts: the move, then what it led to ("; … wins the trick", ". Made: …"), each a sentence of its own for a translation.</summary>
    public static List<string> Parts(in ReplayStep step, in ReplayStep? prior, int viewer, IReadOnlyList<string> names)
    {
        var s = step.State;
        // A negative seat marks the deal, so this must return before the seat indexes the names.
        if (step.Seat < 0) return [$"{names[s.Dealer]} deals"];
        string who = names[step.Seat];
        var m = step.Move;
        // The state already includes a raise, so a bid is compared with the prior step: 17 over 16
        // is a bid, but against its own state's 17 it would read as a pass.
        string text = m.Kind switch
        {
            MoveKind.Bid => m.Value > (prior?.State.HighestBid ?? 15) ? $"{who} bids {m.Value}" : $"{who} passes",
            MoveKind.NameTrump => viewer < 0 || viewer == step.Seat
                ? $"{who} names {(m.Value == 0 ? "the seventh card" : CardBits.SuitSymbol(m.Value) + " " + CardBits.SuitName(m.Value))} in secret"
                : $"{who} names the trump in secret",
            MoveKind.Double => m.Yes ? $"{who} doubles" : $"{who} does not double",
            MoveKind.Redouble => m.Yes ? $"{who} redoubles" : $"{who} does not redouble",
            MoveKind.Play => $"{who} plays {CardBits.Name(m.Value)}",
            MoveKind.ShowTrump => $"{who} asks for the trump: {CardBits.SuitSymbol(s.Trump)} {CardBits.SuitName(s.Trump)}",
            MoveKind.ConfirmRestart => $"{who} confirms the new deal",
            _ => m.ToString(),
        };
        var parts = new List<string> { text };
        if (m.Kind == MoveKind.ShowTrump)
        {
            // The contract here already includes the marriage: 20 becomes 16 for the bidder's
            // side, 24 for the opponents.
            if (s.Phase == Phase.Restarting) parts.Add("; a side holds none, the hand is abandoned");
            else if (s.MarriageSeat >= 0) parts.Add($"; {names[s.MarriageSeat]} holds the marriage, contract {s.HighestBid}");
        }
        // The fourth card empties the state's trick and makes the winner leader, so the points
        // come from the table's copy.
        if (m.Kind == MoveKind.Play && step.TableCount == 4 && s.TrickCount == 0)
            parts.Add($"; {names[s.Leader]} wins the trick ({GameRules.TrickPoints(step.TableTrick, 4)} pts)");
        // The last restart confirmation also leads to WaitingForDeal; requiring a play keeps
        // abandoned hands from getting a result.
        if (s.Phase is Phase.WaitingForDeal or Phase.GameOver && m.Kind == MoveKind.Play)
        {
            int bidderPts = s.GroupPoints(s.HighestBidder);
            parts.Add(bidderPts >= s.HighestBid ? $". Made: {bidderPts} of {s.HighestBid}" : $". Failed: {bidderPts} of {s.HighestBid}");
        }
        return parts;
    }
}
