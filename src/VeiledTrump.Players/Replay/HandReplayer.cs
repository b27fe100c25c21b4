/*
 * Plays one recorded hand through the rules core and returns its positions and the state the next
 * hand of the game starts from. After StartHand, the local Do pushes the recorded moves through
 * GameRules.Apply in a fixed order: bids, trump, doubles, redoubles, then cards. One recorder is
 * passed along to these calls, so the rules write their own account of the hand, which Difference
 * compares with the history. A failed check ends in Refuse, which throws. An unfinished hand has
 * its moves checked but skips that final comparison.
 */
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Replay;

/// <summary>
/// Rebuilds recorded hands by dealing the recorded deck and applying the recorded moves to the rules core, and checks
/// that the rules give back every recorded trick, point and score. Nothing of the record is taken on trust.
/// </summary>
public static class HandReplayer
{
    /// <summary>Replays one hand from the game as it stood before it; throws <see cref="ReplayRefusedException"/>.</summary>
    public static ReplayedHand Replay(in GameState before, HandHistoryRecorder.Hand h) => Replay(before, h, true, out _);

    /// <summary>Replays one hand, keeping its positions only when asked (a whole file is checked without them).</summary>
    public static ReplayedHand Replay(in GameState before, HandHistoryRecorder.Hand h, bool keepSteps, out GameState after)
    {
        var steps = new List<ReplayStep>(keepSteps ? 64 : 0);
        var state = before;
        // Passed to StartHand and to Apply in Do; its Kept[0] is read at the end as the rules'
        // version of this hand.
        var recorder = new HandHistoryRecorder(null) { Kept = new List<HandHistoryRecorder.Hand>(1) };
        if (state.Phase != Phase.WaitingForDeal) Refuse(h, $"the game is in phase {state.Phase}, not waiting for a deal");
        try
        {
            GameRules.StartHand(ref state, h.Deck, recorder);
        }
        catch (ArgumentException e)
        {
            // Turned into a ReplayRefusedException because that is what HistoryReplay.Of catches:
            // it then drops the rest of this game and goes on with the next one.
            Refuse(h, "the deck is refused: " + e.Message);
        }
        if (state.Dealer != h.Dealer) Refuse(h, $"the dealer is seat {state.Dealer} by the rules, the history says {h.Dealer}");
        // The opening position has no mover, so its seat is -1 and its trick is empty; state.Turn
        // fills the leader's place.
        if (keepSteps) steps.Add(new ReplayStep(state, -1, default, 0, 0, state.Turn));

        void Do(int seat, Move m, string what)
        {
            // Taken before Apply changes state, since both the refusal text and a closing trick
            // need the earlier position.
            var prior = state;
            if (!GameRules.Apply(ref state, seat, m, recorder))
                Refuse(h, $"{what}: seat {seat} may not {Describe(m)} now (the rules wait for seat {GameRules.ToAct(prior)} in {prior.Phase})");
            if (!keepSteps) return;
            // Right for a trick still open. Cards are packed one per byte in play order, so when
            // prior.TrickCount is 3 the closing card goes in at bit 24 (8 * 3).
            uint trick = state.Trick;
            int count = state.TrickCount, leader = state.Leader;
            if (m.Kind == MoveKind.Play && state.TrickCount == 0)
            {
                // The fourth card closed the trick: keep the four cards in view at this step.
                trick = prior.Trick | (uint)m.Value << (8 * prior.TrickCount);
                count = 4;
                // The packed cards count from the seat that led this trick, so the leader has to
                // come from the same position as they do.
                leader = prior.Leader;
            }
            steps.Add(new ReplayStep(state, seat, m, trick, count, leader));
        }

        foreach (var (seat, value) in h.Bids) Do(seat, Move.Bid(value), "a bid");
        // The history gives the trump without a seat, so the mover is the state's highest bidder;
        // a bidding that leads to another phase skips this.
        if (state.Phase == Phase.NamingTrump) Do(state.HighestBidder, Move.NameTrump(h.TrumpNamed), "the trump");
        foreach (var (seat, yes) in h.Doubles) Do(seat, Move.Double(yes), "a double answer");
        foreach (var (seat, yes) in h.Redoubles) Do(seat, Move.Redouble(yes), "a redouble answer");
        bool revealed = false;
        for (int t = 0; t < h.Tricks.Count; t++)
        {
            foreach (var (seat, code) in h.Tricks[t].Cards)
            {
                // The request is stored apart from the cards and slipped in just before the asking
                // seat's card. With Trick 2 and Seat 1, ShowTrump is applied when the loop reaches
                // seat 1 in Tricks[2], the third trick.
                if (!revealed && h.Reveal is { } r && r.Trick == t && r.Seat == seat)
                {
                    Do(seat, Move.ShowTrump, "the trump request");
                    revealed = true;
                }
                int bit = CardBits.Bit(code);
                if (bit < 0) Refuse(h, $"{code} is no card");
                Do(seat, Move.Play(bit), $"trick {t + 1}");
            }
        }
        // An abandoning request ends the hand before the requesting seat's card.
        if (!revealed && h.Reveal is { } last) Do(last.Seat, Move.ShowTrump, "the trump request");
        if (h.Unfinished)
        {
            // A hand cut off mid-way (by a crash) is shown as far as it went; it has no outcome to check.
            after = state;
            return new ReplayedHand(h, before, steps);
        }
        // The history lists no restart confirmations, so they are supplied here for whichever seat
        // the rules wait for.
        if (state.Phase == Phase.Restarting)
        {
            while (state.Phase == Phase.Restarting) Do(GameRules.ToAct(state), Move.ConfirmRestart, "the restart");
        }
        // Stops a record that runs out of moves without being marked unfinished; the comparison
        // below counts on a completed hand.
        if (state.Phase is not (Phase.WaitingForDeal or Phase.GameOver))
            Refuse(h, $"the history ends while the rules wait for seat {GameRules.ToAct(state)} in {state.Phase}");
        var replayed = recorder.Kept![0];
        string? diff = Difference(h, replayed);
        if (diff != null) Refuse(h, diff);
        // Assigned only after the checks have passed, so a refusal leaves the caller's variable as
        // it was.
        after = state;
        return new ReplayedHand(h, before, steps);
    }

    /// <summary>
    /// Also words moves the rules turned down, hence the 0 to 31 check before a card is named.
    /// </summary>
    private static string Describe(Move m) => m.Kind switch
    {
        MoveKind.Bid => m.Value == 0 ? "pass" : $"bid {m.Value}",
        MoveKind.NameTrump => $"name the trump {m.Value}",
        MoveKind.Play => "play " + (m.Value is >= 0 and < 32 ? CardBits.Name(m.Value) : "that card"),
        MoveKind.ShowTrump => "ask for the trump",
        _ => m.ToString(),
    };

    /// <summary>
    /// Never returns, which is why the checks above need no return after calling it.
    /// </summary>
    private static void Refuse(HandHistoryRecorder.Hand h, string reason) => throw new ReplayRefusedException(h.Game, h.Number, reason);

    /// <summary>The first way the rules' own record of the hand differs from the history, or null.</summary>
    internal static string? Difference(HandHistoryRecorder.Hand want, HandHistoryRecorder.Hand got)
    {
        if (want.Bidder != got.Bidder || want.Bid != got.Bid)
            return $"the bidding gives seat {got.Bidder} at {got.Bid}, the history says seat {want.Bidder} at {want.Bid}";
        if (want.Trump != got.Trump) return $"the trump is {got.Trump} by the rules, the history says {want.Trump}";
        // Must come before the loop, which indexes both lists by the history's count. The cards
        // are not compared, as Replay played those very cards.
        if (want.Tricks.Count != got.Tricks.Count) return $"the rules play {got.Tricks.Count} tricks, the history {want.Tricks.Count}";
        for (int t = 0; t < want.Tricks.Count; t++)
        {
            var a = want.Tricks[t];
            var b = got.Tricks[t];
            if (a.Leader != b.Leader) return $"trick {t + 1} is led by seat {b.Leader} by the rules, the history says {a.Leader}";
            // Points count only when the trick has a winner: if both winners are null, 3 points
            // against 0 still passes.
            if (a.Winner != b.Winner || (a.Winner != null && a.Points != b.Points))
                return $"trick {t + 1} goes to seat {b.Winner?.ToString() ?? "nobody"} with {b.Points} points by the rules, the history says seat {a.Winner?.ToString() ?? "nobody"} with {a.Points}";
        }
        if ((want.Reveal == null) != (got.Reveal == null)) return "the trump request does not match";
        // Reached with both requests present or both absent; the pattern skips the latter.
        if (want.Reveal is { } r && got.Reveal is { } g && (r.Reset != g.Reset || r.Marriage != g.Marriage || r.Contract != g.Contract))
            return $"the trump request gives reset {g.Reset}, marriage {g.Marriage?.ToString() ?? "none"}, contract {g.Contract} by the rules; the history says {r.Reset}, {r.Marriage?.ToString() ?? "none"}, {r.Contract}";
        if (want.Abandoned != got.Abandoned) return got.Abandoned ? "the rules abandon the hand" : "the history abandons a hand the rules play on";
        for (int s = 0; s < 4; s++)
            if (want.HandPoints[s] != got.HandPoints[s]) return $"seat {s} takes {got.HandPoints[s]} points by the rules, the history says {want.HandPoints[s]}";
        if (want.Result[0] != got.Result[0] || want.Result[1] != got.Result[1])
            return $"the result is {got.Result[0]}/{got.Result[1]} by the rules, the history says {want.Result[0]}/{want.Result[1]}";
        if (want.Doubled != got.Doubled || want.Redoubled != got.Redoubled) return "the doubling does not match";
        // Scores build on the state before the hand, so a wrong starting score shows up here even
        // when the hand's own result agrees.
        if (want.Scores[0] != got.Scores[0] || want.Scores[1] != got.Scores[1])
            return $"the score is {got.Scores[0]} : {got.Scores[1]} by the rules, the history says {want.Scores[0]} : {want.Scores[1]}";
        if (want.GameOver != got.GameOver) return "the end of the game does not match";
        return null;
    }
}
