/*
 * Checks a game history, one JSON object a line and one line a hand, by making the recorded moves
 * on a GameState and comparing what the rules core then holds with what was written. CheckAll
 * carries one state from hand to hand, so the lines must stand in playing order, and the dealer
 * and scores depend on the hands before. Moves go through Apply, which fails the test at the first
 * illegal one and names the game, hand and seat.
 */
using System.Text.Json;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

/// <summary>
/// Replays a hand history through the rules core, game by game: every bid, trump, doubling answer, reveal and card
/// must be legal for its seat in turn, and the hand points, results and scores must be what the core gives.
/// </summary>
internal static class HistoryReplay
{
    public static int CheckAll(string jsonLines)
    {
        var state = GameState.NewGame();
        int game = 0, hands = 0;
        foreach (var line in jsonLines.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var h = doc.RootElement;
            int g = h.GetProperty("game").GetInt32();
            // A change of number drops the old state, so the hands of one game must lie together:
            // in 1, 1, 2, 1 the last line would be replayed as the opening hand of a new game.
            if (g != game)
            {
                game = g;
                state = GameState.NewGame();
            }
            string where = $"game {g} hand {h.GetProperty("hand").GetInt32()}";
            Assert.True(state.Phase == Phase.WaitingForDeal, $"{where}: the previous hand did not end");
            var deck = h.GetProperty("deck").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            GameRules.StartHand(ref state, deck);
            Assert.True(state.Dealer == h.GetProperty("dealer").GetInt32(), $"{where}: dealer");
            foreach (var b in h.GetProperty("bids").EnumerateArray())
                Apply(ref state, b[0].GetInt32(), Move.Bid(b[1].GetInt32()), where);
            Assert.True(state.HighestBidder == h.GetProperty("bidder").GetInt32(), $"{where}: bidder");
            Apply(ref state, state.HighestBidder, Move.NameTrump(h.GetProperty("trumpNamed").GetInt32()), where);
            foreach (var d in h.GetProperty("doubles").EnumerateArray()) Apply(ref state, d[0].GetInt32(), Move.Double(d[1].GetBoolean()), where);
            foreach (var d in h.GetProperty("redoubles").EnumerateArray()) Apply(ref state, d[0].GetInt32(), Move.Redouble(d[1].GetBoolean()), where);
            Assert.True(state.Trump == h.GetProperty("trump").GetInt32(), $"{where}: trump");
            var reveal = h.GetProperty("reveal");
            // With no reveal recorded, seat and trick are -1 and match nothing below.
            int revealSeat = reveal.ValueKind == JsonValueKind.Object ? reveal.GetProperty("seat").GetInt32() : -1;
            int revealTrick = revealSeat >= 0 ? reveal.GetProperty("trick").GetInt32() : -1;
            int trick = 0;
            foreach (var t in h.GetProperty("tricks").EnumerateArray())
            {
                foreach (var c in t.GetProperty("cards").EnumerateArray())
                {
                    int seat = c[0].GetInt32();
                    // Showing the trump is a move of its own, made just before that seat's card;
                    // tricks count from 0.
                    if (seat == revealSeat && trick == revealTrick && !state.TrumpShown) Apply(ref state, seat, Move.ShowTrump, where);
                    // A reveal can end the hand on the spot, and cards recorded after it are not
                    // applied. The break leaves just this trick; later tricks stop here at their
                    // first card.
                    if (state.Phase != Phase.Playing) break;
                    Apply(ref state, seat, Move.PlayCode(c[1].GetInt32()), where);
                }
                trick++;
            }
            // When the revealing seat has no card recorded in that trick, the loop above has not
            // made the reveal, so it is made here.
            if (revealSeat >= 0 && !state.TrumpShown) Apply(ref state, revealSeat, Move.ShowTrump, where);
            if (h.GetProperty("abandoned").GetBoolean())
            {
                Assert.True(state.Phase == Phase.Restarting, $"{where}: abandoned, but the core plays on");
                // All four seats must confirm; the next hand of the same game then checks that the
                // state is waiting for a deal again.
                for (int seat = 0; seat < 4; seat++) Apply(ref state, seat, Move.ConfirmRestart, where);
            }
            else
            {
                var points = h.GetProperty("handPoints").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                for (int seat = 0; seat < 4; seat++) Assert.True(points[seat] == state.Points[seat], $"{where}: points of seat {seat}");
                var scores = h.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                Assert.True(scores[0] == state.Group1Score && scores[1] == state.Group2Score, $"{where}: scores");
            }
            hands++;
        }
        return hands;
    }

    /// <summary>
    /// The move is made inside the assertion, so this call also advances the caller's state through
    /// the ref. The phase in the message is read after the attempt.
    /// </summary>
    private static void Apply(ref GameState s, int seat, Move m, string where) =>
        Assert.True(GameRules.Apply(ref s, seat, m), $"{where}: seat {seat} {m} is not legal in phase {s.Phase}");
}
