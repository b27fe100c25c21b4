/*
 * Checks the playing levels by watching what they decide, and the catalog, buttons and ladder that
 * list them. Watch plays whole games with the level under test on seats 0 and 2, each wrapped in
 * Checked, which shows every observation and answer to the test's own check. Other tests put
 * single questions, taken from ExpertPlayerTests.AskedStates, straight to a player or to
 * ObservedMoves. Seeds are fixed throughout, so the counts the tests demand come out the same on
 * each run.
 */
using VeiledTrump.Players;
using VeiledTrump.Players.Expert;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

public sealed class LevelTests
{
    public static TheoryData<PlayerLevel> AllLevels() => [.. Enum.GetValues<PlayerLevel>()];

    /// <summary>
    /// Few worlds keep the searching levels quick; the tests that use this compare choices and do
    /// not judge their strength.
    /// </summary>
    private static IComputerPlayer Small(PlayerLevel level, ulong seed) => LevelCatalog.Create(level, seed, worlds: 4, biddingWorlds: 2);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_given_two_states_with_the_same_observation_makes_the_same_legal_choice(PlayerLevel level)
    {
        var rng = new Random(7);
        int checkedStates = 0;
        foreach (var s in ExpertPlayerTests.AskedStates(5, 12))
        {
            var other = ExpertPlayerTests.Redealt(s, rng);
            // Seat 2's hand fills the low 32 bits and seat 3's the high 32, so one comparison
            // shows that the redeal moved cards. Without it, equal choices would prove nothing.
            Assert.NotEqual(s.Hands[2] | (ulong)s.Hands[3] << 32, other.Hands[2] | (ulong)other.Hands[3] << 32);
            var o = Observation.Of(s, 1);
            var o2 = Observation.Of(other, 1);
            Assert.True(ExpertPlayerTests.Bytes(ref o).SequenceEqual(ExpertPlayerTests.Bytes(ref o2)), "the observation must be the same");
            // A fresh player of the same seed each time: the classic one remembers its last trump across hands.
            var first = Small(level, 3).Decide(o);
            Assert.True(GameRules.IsLegal(s, 1, first), $"{level}: {first} is not legal in {s.Phase}");
            Assert.Equal(first, Small(level, 3).Decide(o2));
            checkedStates++;
        }
        // AskedStates may return fewer states than asked for, so this keeps the loop from passing
        // on too few.
        Assert.True(checkedStates >= 10);
    }

    /// <summary>Plays games with the level on seats 0 and 2 (and classic seats), checking each of its decisions.</summary>
    private static void Watch(PlayerLevel level, int games, Action<Observation, Move> check)
    {
        for (int g = 0; g < games; g++)
        {
            // Each seat in each game gets its own seed: game 0 uses 1 to 4, game 1 uses 5 to 8.
            // The deals are seeded apart from them, from 100 up.
            var players = new IComputerPlayer[4];
            for (int seat = 0; seat < 4; seat++)
            {
                var p = LevelCatalog.Create(seat % 2 == 0 ? level : PlayerLevel.Classic, (ulong)(g * 4 + seat + 1));
                players[seat] = seat % 2 == 0 ? new Checked(p, check) : p;
            }
            // An illegal move throws from the runner.
            new TableRunner(new SeededRandom((ulong)g + 100)).PlayGame(players);
        }
    }

    private sealed class Checked(IComputerPlayer inner, Action<Observation, Move> check) : IComputerPlayer
    {
        public Move Decide(in Observation o)
        {
            var m = inner.Decide(o);
            // The check sees the answer before the runner gets it, so a failed assertion stops the
            // game at the very decision that broke the rule.
            check(o, m);
            return m;
        }
    }

    [Fact]
    public void The_beginner_misses_chances_but_never_trumps_or_outbids_its_partner()
    {
        int plays = 0, lowWhenItCouldWin = 0;
        Watch(PlayerLevel.Beginner, 60, (o, m) =>
        {
            bool partnerHolds = ObservedMoves.PartnerWinning(o);
            // At 15 nobody has bid above the dealer's hold, so a bid over the partner counts as
            // outbidding only from 16 up. A pass satisfies the test because its value is not above
            // the highest bid.
            if (o.Question == Question.Bid && o.HighestBidder == GameRules.Partner(o.Seat) && o.HighestBid > 15)
                Assert.True(m.Value <= o.HighestBid, "it outbid its partner");
            if (o.Question is Question.Double or Question.Redouble) Assert.False(m.Yes);
            if (o.Question != Question.Play) return;
            plays++;
            // Playable cards that are not trumps. When this is empty the player has no choice but
            // to trump, and the rule below lets it.
            uint plain = o.Playable & ~CardBits.SuitMask(o.Trump);
            if (partnerHolds && o.TrumpShown && (o.Hand & CardBits.SuitMask(o.LedSuit)) == 0 && plain != 0)
                Assert.True(m.Kind == MoveKind.Play && CardBits.Suit(m.Value) != o.Trump, "it trumped its partner's trick");
            if (partnerHolds) Assert.NotEqual(MoveKind.ShowTrump, m.Kind);
            // Last to play, the opponents holding the trick and a card in hand that takes it: did it?
            if (o.TrickCount == 3 && !partnerHolds && m.Kind == MoveKind.Play && (o.Hand & CardBits.SuitMask(o.LedSuit)) != 0
                && ObservedMoves.CheapestWinner(o, o.Playable, o.TrumpShown) >= 0 && !ObservedMoves.Beats(o, m.Value, o.TrumpShown))
                lowWhenItCouldWin++;
        });
        // The asserts in the callback run only when their case comes up, so a floor on plays shows
        // that enough decisions were seen.
        Assert.True(plays > 1000);
        Assert.True(lowWhenItCouldWin > 20, $"a novice lets some tricks go ({lowWhenItCouldWin})");
    }

    [Fact]
    public void The_cautious_player_bids_only_strong_hands_and_never_doubles()
    {
        int bids = 0;
        Watch(PlayerLevel.Cautious, 60, (o, m) =>
        {
            if (o.Question is Question.Double or Question.Redouble) Assert.False(m.Yes);
            // A value not above the highest bid is a pass and is left out; what remains are real
            // raises.
            if (o.Question != Question.Bid || m.Value <= o.HighestBid) return;
            bids++;
            // The limit is the highest bid the first four cards will bear. With a limit of 18 the
            // player may go from 17 to 18, but over 18 it must pass, and it raises by one at a
            // time.
            Assert.True(CautiousPlayer.Limit(ObservedMoves.FirstFour(o)) > o.HighestBid);
            Assert.Equal(o.HighestBid + 1, m.Value);
        });
        Assert.True(bids > 20);
    }

    /// <summary>
    /// A code is the suit times 100 plus the card's weight, and the tens digit of the weight is its
    /// points. In the third case 130, 230, 120 and 311 give 3 + 3 + 2 + 1 = 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { 130, 120, 211, 302 }, 18)] // jack and nine of hearts
    [InlineData(new[] { 130, 111, 101, 402 }, 18)] // three hearts with the jack
    [InlineData(new[] { 130, 230, 120, 311 }, 19)] // jack and nine, and 9 points
    [InlineData(new[] { 111, 212, 303, 404 }, 0)] // weak
    [InlineData(new[] { 103, 104, 112, 201 }, 0)] // three hearts without the jack: not strong enough
    public void The_cautious_limit_of_four_cards(int[] codes, int limit) =>
        Assert.Equal(limit, CautiousPlayer.Limit(CardBits.SetOf(codes)));

    [Fact]
    public void The_random_player_takes_every_legal_move_about_as_often()
    {
        var s = ExpertPlayerTests.AskedStates(5, 40).First(x => x.Phase == Phase.Bidding);
        var o = Observation.Of(s, 1);
        Span<Move> legal = stackalloc Move[32];
        int n = ObservedMoves.Legal(o, legal);
        var counts = new Dictionary<Move, int>();
        const int draws = 6000;
        // A new player for each seed makes the 6000 draws separate first choices, not one player's
        // sequence.
        for (ulong seed = 0; seed < draws; seed++)
        {
            var m = new RandomLegalPlayer(seed).Decide(o);
            counts[m] = counts.GetValueOrDefault(m) + 1;
        }
        // Every legal move must turn up, and nothing else. Each count may then stray a quarter
        // from the even share: with 5 legal moves, 1200 draws each, from 900 to 1500.
        Assert.Equal(n, counts.Count);
        foreach (var c in counts.Values) Assert.InRange(c, draws / n * 0.75, draws / n * 1.25);
        // The check is empty because the runner itself refuses illegal moves; this carries the
        // test from bidding into whole games.
        Watch(PlayerLevel.RandomLegal, 10, (_, _) => { });
    }

    [Fact]
    public void Observed_legal_moves_are_the_rules_legal_moves()
    {
        Span<Move> mine = stackalloc Move[32];
        Span<Move> rules = stackalloc Move[32];
        foreach (var s in ExpertPlayerTests.AskedStates(8, 60))
        {
            var o = Observation.Of(s, 1);
            int n = ObservedMoves.Legal(o, mine);
            Assert.Equal(GameRules.LegalMoves(s, 1, rules), n);
            // The order must agree as well as the set. Both buffers are reused from state to
            // state, so only the first n entries belong to this one.
            Assert.True(mine[..n].SequenceEqual(rules[..n]));
        }
    }

    [Fact]
    public void The_buttons_step_through_the_offered_levels_and_old_settings_still_read()
    {
        var seen = new List<PlayerLevel>();
        var level = PlayerLevel.Classic;
        for (int i = 0; i < 4; i++) seen.Add(level = VeiledTrump.Game.Screens.LevelToggles.Next(level));
        Assert.Equal([PlayerLevel.Expert, PlayerLevel.Master, PlayerLevel.Beginner, PlayerLevel.Classic], seen);
        // The random level is not among those the buttons offer, so stepping on from it enters the
        // cycle at the beginner.
        Assert.Equal(PlayerLevel.Beginner, VeiledTrump.Game.Screens.LevelToggles.Next(PlayerLevel.RandomLegal));
        Assert.Equal(PlayerLevel.Expert, PlayerLevels.Parse("expert"));
        Assert.Equal(PlayerLevel.Classic, PlayerLevels.Parse("classic"));
        // An unknown name in the settings falls back to classic instead of failing.
        Assert.Equal(PlayerLevel.Classic, PlayerLevels.Parse("grandmaster"));
        Assert.Equal(PlayerLevel.Master, PlayerLevels.Parse(PlayerLevels.Text(PlayerLevel.Master)));
        Assert.True(LevelCatalog.TryParse("random-legal", out var r) && r == PlayerLevel.RandomLegal);
        // Enum.TryParse would accept a number as a level; the catalog must take names only.
        Assert.False(LevelCatalog.TryParse("3", out _));
        foreach (var l in Enum.GetValues<PlayerLevel>()) Assert.NotEmpty(LevelCatalog.Description(l));
    }

    [Fact]
    public void The_ladder_meets_every_level_with_every_other_and_with_both_sticks()
    {
        var ladder = new LadderRunner { FastGames = 4, Games = 2 };
        var pairs = ladder.Pairings();
        // Four offered levels make 4 * 3 / 2 = 6 pairs among themselves, and each meets the two
        // sticks, 4 * 2 = 8 more.
        Assert.Equal(6 + 8, pairs.Count);
        foreach (var a in LevelCatalog.Offered)
        {
            foreach (var b in LevelCatalog.Offered.Where(b => b != a))
                Assert.Single(pairs, p => p == (a, b) || p == (b, a));
            foreach (var stick in LevelCatalog.MeasuringSticks) Assert.Contains((a, stick), pairs);
        }
        var small = new LadderRunner { Levels = [PlayerLevel.Beginner, PlayerLevel.Classic], FastGames = 4 };
        var entries = small.Run(3);
        // Two levels give one pair among themselves and 2 * 2 against the sticks.
        Assert.Equal(5, entries.Count);
        Assert.All(entries, e => Assert.Equal(4, e.Result.Games.Length));
        Assert.True(entries.Single(e => e.Team2 == PlayerLevel.RandomLegal && e.Team1 == PlayerLevel.Classic).Result.ByLevel[PlayerLevel.RandomLegal].Count > 0);
    }
}
