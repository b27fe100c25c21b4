/*
 * Plays whole simulated games from fixed seeds and checks them in two passes. During the run, a
 * callback after each frame holds the seats and the board to simple limits and throws on the first
 * breach with a dump of the state. After the run, CheckPlay replays each recorded hand from its
 * deck and dealer, working out for itself who held what, who had to lead and what the result must
 * be. The recorder's event and the frame callback share `finished`, which carries a hand from its
 * end in the core to the end of that frame.
 */
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Tests;

public sealed class WholeGameTests
{
    [Theory]
    [InlineData(101UL, 70)]
    [InlineData(202UL, 70)]
    [InlineData(303UL, 70)]
    public void Simulated_games_keep_the_rules(ulong seed, int games)
    {
        var rec = new HandHistoryRecorder(null) { Kept = new() };
        var sim = new Simulation(seed, rec);
        var problems = new List<string>();
        // No scene load has the count -1, so the first frame fetches the seats and the board. A
        // later load replaces those objects, and a changed count makes the callback fetch them
        // again.
        int loaded = -1;
        List<Player> seats = new();
        GameBoard? board = null;
        HandHistoryRecorder.Hand? finished = null;
        sim.AfterFrame = app =>
        {
            if (app.Scenes.LoadCount != loaded)
            {
                loaded = app.Scenes.LoadCount;
                seats = app.FindObjectsOfType<Player>();
                board = GameBoard._instance;
            }
            if (finished is { } hand)
            {
                // Cleared first, so each finished hand is checked in one frame only; by the next
                // frame a new deal may have views in use again.
                finished = null;
                foreach (var p in seats)
                    if (p.activeCrads != 0) problems.Add($"game {hand.Game} hand {hand.Number}: seat {p.bordPositionOfThePlayer} still has {p.activeCrads} views in use");
            }
            if (board!.cards.Count > 4) problems.Add($"{board.cards.Count} cards in the trick area");
            foreach (var p in seats)
            {
                // Eight cards is a full hand, and 0 is no card code: the lowest in AllCards is
                // 101.
                if (p.cardValue.Count > 8 || p.cardValue.Distinct().Count() != p.cardValue.Count || p.cardValue.Contains(0))
                    problems.Add($"seat {p.bordPositionOfThePlayer} holds {string.Join(",", p.cardValue)}");
            }
            // Throwing inside the frame stops the run while the dump can still show the state that
            // broke the rule.
            if (problems.Count > 0) throw new Xunit.Sdk.XunitException(string.Join("\n", problems) + "\n" + StateDump.Of(app));
        };
        // The core finishes the hand as the last card is taken; the seats have shown it by the end of that frame.
        rec.HandFinished += hand => finished = hand.Abandoned ? null : hand;

        var result = sim.Run(games);
        Assert.Empty(problems);
        Assert.Equal(games, result.Games);
        Assert.True(rec.Kept!.Count > games * 10, $"only {rec.Kept.Count} hands");

        int abandoned = 0;
        foreach (var hand in rec.Kept)
        {
            string where = $"game {hand.Game} hand {hand.Number}";
            Assert.True(hand.Deck.OrderBy(c => c).SequenceEqual(AllCards), where + ": the deck does not hold each card once");
            CheckPlay(hand, where);
            if (hand.Abandoned) abandoned++;
        }
        Assert.True(abandoned > 0, "no hand was abandoned, so the restart path went untested");
    }

    /// <summary>
    /// A code is 100 times the suit plus the rank, so 4 suits of 8 ranks give 32 codes from 101 to
    /// 430. They come out in ascending order, which the comparison with the sorted deck needs.
    /// </summary>
    private static readonly int[] AllCards = new[] { 1, 2, 3, 4 }.SelectMany(s => new[] { 1, 2, 3, 4, 11, 12, 20, 30 }.Select(r => 100 * s + r)).ToArray();

    private static void CheckPlay(HandHistoryRecorder.Hand hand, string where)
    {
        // The deck is dealt in two rounds of four cards a seat: seat 1 gets deck places 4 to 7 and
        // 20 to 23.
        var holding = Enumerable.Range(0, 4)
            .Select(s => hand.Deck.Skip(4 * s).Take(4).Concat(hand.Deck.Skip(16 + 4 * s).Take(4)).ToHashSet()).ToArray();
        int leader = (hand.Dealer + 1) % 4;
        int points = 0;
        for (int k = 0; k < hand.Tricks.Count; k++)
        {
            var trick = hand.Tricks[k];
            string at = $"{where} trick {k + 1}";
            Assert.True(trick.Leader == leader, $"{at}: led by seat {trick.Leader}, expected seat {leader} (dealer {hand.Dealer})");
            int led = trick.Cards[0].Code / 100;
            for (int i = 0; i < trick.Cards.Count; i++)
            {
                var (seat, code) = trick.Cards[i];
                Assert.True(seat == (leader + i) % 4, $"{at}: seat {seat} played out of turn");
                // Remove both proves the seat held the card and takes it away, so the suit check
                // below sees only what the seat kept back.
                Assert.True(holding[seat].Remove(code), $"{at}: seat {seat} played {code}, which it did not hold");
                if (code / 100 != led)
                    Assert.False(holding[seat].Any(c => c / 100 == led), $"{at}: seat {seat} played {code} while holding suit {led}");
            }
            // An unfinished trick has no winner; it neither moves the lead nor adds points.
            if (trick.Winner is int w)
            {
                Assert.Equal(4, trick.Cards.Count);
                leader = w;
                points += trick.Points;
            }
        }
        if (hand.Abandoned) return;
        Assert.True(hand.Tricks.Count == 8, $"{where}: {hand.Tricks.Count} tricks");
        Assert.True(points == 28 && hand.HandPoints.Sum() == 28, $"{where}: {points} points taken");
        Assert.All(holding, h => Assert.Empty(h));
        // Seats two apart are partners, so bidder 3 gives group 1, which is seats 1 and 3.
        int bidderGroup = hand.Bidder % 2;
        int taken = hand.HandPoints[bidderGroup] + hand.HandPoints[bidderGroup + 2];
        // A marriage found at the reveal moves the contract.
        int contract = hand.Reveal?.Contract ?? hand.Bid;
        Assert.InRange(contract, 15, 28);
        // Meeting the contract exactly is enough: with a contract of 16, taking 16 gives 1 and
        // taking 15 gives -1.
        int expected = taken >= contract ? 1 : -1;
        Assert.True(hand.Result[bidderGroup] == expected && hand.Result[1 - bidderGroup] == 0,
            $"{where}: result {string.Join(",", hand.Result)} for {taken} of {contract}");
    }
}
