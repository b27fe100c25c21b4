/*
 * Plays 300 random games through GameRules and checks them from two sides. The Checker receives
 * each event with the state passed along with it and tests deals, points and scores, while the
 * game loop compares what each seat is asked, sees and may play between moves. Both add to the
 * Checker's fault list instead of asserting at once, so a broken rule shows only when that list is
 * asserted empty after the last game. A second test compares state hashes around moves that must
 * be refused.
 */
namespace VeiledTrump.Rules.Tests;

/// <summary>Many random legal games through the core: the invariants that every game must keep.</summary>
public sealed class RandomGameTests
{
    private sealed class Checker : IEventSink
    {
        /// <summary>
        /// These counts run over all the games of a run and are not reset between them.
        /// </summary>
        public int Hands, Scored, Abandoned;
        /// <summary>
        /// The group scores after the last scored hand of the current game; the loop must zero them
        /// with each new GameState, or the first hand would be checked against the previous game's
        /// scores.
        /// </summary>
        public int Score1, Score2;
        public readonly List<string> Faults = new();

        public void On(in GameEvent e, in GameState s)
        {
            switch (e.Kind)
            {
                case EventKind.SecondRoundDealt:
                    // Collects the bits of the seats already looked at: a bit met again is a card
                    // dealt twice, and a bit still unset at the end is a card left out.
                    uint all = 0;
                    for (int seat = 0; seat < 4; seat++)
                    {
                        if (CardBits.CountOf(s.Hands[seat]) != 8) Faults.Add("a seat without eight cards");
                        if ((all & s.Hands[seat]) != 0) Faults.Add("a card dealt twice");
                        all |= s.Hands[seat];
                    }
                    if (all != CardBits.All) Faults.Add("a card missing from the deal");
                    break;
                case EventKind.HandScored:
                    Scored++;
                    int pts = 0;
                    for (int seat = 0; seat < 4; seat++) pts += s.Points[seat];
                    if (pts != 28) Faults.Add($"a hand of {pts} points");
                    if (s.Played != CardBits.All) Faults.Add("a hand ended before every card was played");
                    // Redoubled is tested first, so a hand with both flags set counts 4 and not 2.
                    int m = s.Redoubled ? 4 : s.Doubled ? 2 : 1;
                    int r = s.GroupPoints(s.HighestBidder) >= s.HighestBid ? 1 : -1;
                    // The seat's parity gives the group: 0 and 2 are group 1, 1 and 3 are group 2.
                    // Only the bidder's group moves: if seat 3 bid 20, was doubled and its group
                    // took 19, m is 2 and r is -1, so group 2 loses 2.
                    int want1 = Score1 + ((s.HighestBidder & 1) == 0 ? m * r : 0), want2 = Score2 + ((s.HighestBidder & 1) == 1 ? m * r : 0);
                    if ((want1, want2) != (s.Group1Score, s.Group2Score)) Faults.Add("scores that are not the results");
                    (Score1, Score2) = (s.Group1Score, s.Group2Score);
                    break;
                case EventKind.HandAbandoned:
                    Abandoned++;
                    if (!GameRules.AGroupLacksTrump(s.TrumpMissing)) Faults.Add("a hand abandoned though both groups hold trump");
                    break;
                case EventKind.HandStarted:
                    Hands++;
                    break;
            }
        }
    }

    [Fact]
    public void Random_legal_games_deal_every_card_once_count_28_points_a_hand_and_score_the_results()
    {
        // The fixed seed repeats the same games, so a failure can be replayed.
        var rng = new Random(12345);
        var checker = new Checker();
        // Both buffers are allocated outside the loops, because stack memory is released only when
        // the method returns.
        Span<Move> moves = stackalloc Move[32];
        Span<int> deck = stackalloc int[32];
        for (int game = 0; game < 300; game++)
        {
            var s = GameState.NewGame();
            checker.Score1 = checker.Score2 = 0;
            VeiledTrump.Rules.Deck.FillInitial(deck);
            int steps = 0;
            // The cap turns a game that never ends into a failed GameOver assertion instead of a
            // hang; deals count as steps too.
            while (s.Phase != Phase.GameOver && steps++ < 100_000)
            {
                if (s.Phase == Phase.WaitingForDeal)
                {
                    VeiledTrump.Rules.Deck.Shuffle(deck, rng.Next);
                    GameRules.StartHand(ref s, deck, checker);
                    continue;
                }
                int seat = GameRules.ToAct(s);
                int asked = GameRules.AskedSeats(s);
                for (int other = 0; other < 4; other++)
                {
                    // The mask has bit n set for seat n, so 0b1010 must mean that IsAsked holds
                    // for seats 1 and 3 alone.
                    if (((asked >> other) & 1) != (GameRules.IsAsked(s, other) ? 1 : 0)) checker.Faults.Add($"asked seats that are not the seats asked in {s.Phase}");
                    var obs = Observation.Of(s, other);
                    if ((obs.Hand & ~s.Hands[other]) != 0 || obs.Hand != s.Hands[other]) checker.Faults.Add("an observation with another hand");
                    // The comparison relies on the numeric order of Phase: from Doubling on, the
                    // bidder may see its own trump, and the others only once it is shown.
                    bool mayKnow = s.TrumpShown || (other == s.HighestBidder && s.Phase >= Phase.Doubling);
                    if (obs.Trump != 0 && !mayKnow) checker.Faults.Add("a hidden trump in an observation");
                }
                // Only the first n entries belong to this step; later ones may be left from
                // earlier steps.
                int n = GameRules.LegalMoves(s, seat, moves);
                Assert.True(n > 0, $"no legal move for seat {seat} in {s.Phase}");
                // Bids are drawn mostly low, so that auctions end; everything else uniformly.
                var m = moves[s.Phase == Phase.Bidding ? Math.Min(n - 1, rng.Next(3) == 0 ? rng.Next(n) : 0) : rng.Next(n)];
                Assert.True(GameRules.Apply(ref s, seat, m, checker));
                for (int other = 0; other < 4; other++)
                    if (other != GameRules.ToAct(s) && GameRules.Playable(s, other) != 0) checker.Faults.Add("a card playable off turn");
            }
            Assert.Equal(Phase.GameOver, s.Phase);
        }
        Assert.Empty(checker.Faults.Distinct());
        // Without enough hands of both endings, the checks on those events could pass without
        // having run.
        Assert.True(checker.Scored > 1000 && checker.Abandoned > 0, $"{checker.Scored} scored, {checker.Abandoned} abandoned");
    }

    [Fact]
    public void An_illegal_move_changes_nothing()
    {
        var rng = new Random(5);
        Span<int> deck = stackalloc int[32];
        VeiledTrump.Rules.Deck.FillInitial(deck);
        VeiledTrump.Rules.Deck.Shuffle(deck, rng.Next);
        var s = GameState.NewGame();
        GameRules.StartHand(ref s, deck);
        // The hash is taken after the deal and compared once, after all four refusals.
        var before = StateHash.Full(s);
        Assert.False(GameRules.Apply(ref s, (GameRules.ToAct(s) + 1) & 3, Move.Bid(16))); // not its turn
        Assert.False(GameRules.Apply(ref s, GameRules.ToAct(s), Move.Bid(29)));           // out of range
        Assert.False(GameRules.Apply(ref s, GameRules.ToAct(s), Move.Play(0)));            // not the phase
        Assert.False(GameRules.Apply(ref s, GameRules.ToAct(s), Move.NameTrump(1)));
        Assert.Equal(before, StateHash.Full(s));
    }
}
