using System.Runtime.InteropServices;
using VeiledTrump.Engine.Services;
using VeiledTrump.Players;
using VeiledTrump.Players.Expert;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Players;

public sealed class ExpertPlayerTests
{
    private const int Me = 1;

    /// <summary>States of classic games at which seat 1 is asked something, every few questions.</summary>
    internal static List<GameState> AskedStates(ulong seed, int count)
    {
        var states = new List<GameState>();
        var runner = new TableRunner(new SeededRandom(seed));
        int k = 0;
        runner.AfterStep = s =>
        {
            if (states.Count < count && GameRules.IsAsked(s, Me) && s.Phase != Phase.Restarting && k++ % 3 == 0) states.Add(s);
        };
        var players = new IComputerPlayer[4];
        for (int i = 0; i < 4; i++) players[i] = new ClassicPlayer(new SeededRandom(seed + (ulong)i));
        runner.PlayGame(players);
        return states;
    }

    /// <summary>The same state with the cards seat 1 has not seen dealt otherwise among the other seats.</summary>
    internal static GameState Redealt(GameState s, Random rng)
    {
        var r = s;
        // Deck places seat 1 cannot see: the others' first rounds, and every second round not yet dealt or not its own.
        var places = new List<int>();
        for (int i = 0; i < 32; i++)
        {
            bool mine = i / 4 % 4 == Me;
            bool dealt = i < 16 || CardBits.CountOf(s.Dealt[Me]) == 8;
            if (!mine || !dealt) places.Add(i);
        }
        // Cards already played stay where they are: only those still held (or undealt) move.
        uint played = s.Played;
        places.RemoveAll(i => (played & (1u << s.Deck[i])) != 0);
        var cards = places.Select(i => s.Deck[i]).OrderBy(_ => rng.Next()).ToArray();
        for (int k = 0; k < places.Count; k++) r.Deck[places[k]] = cards[k];
        for (int seat = 0; seat < 4; seat++)
        {
            if (seat == Me) continue;
            uint dealt = 0;
            int rounds = CardBits.CountOf(s.Dealt[Me]) == 8 ? 2 : 1;
            for (int round = 0; round < rounds; round++)
                for (int k = 0; k < 4; k++) dealt |= 1u << r.Deck[16 * round + 4 * seat + k];
            r.Dealt[seat] = dealt;
            r.Hands[seat] = dealt & ~played;
        }
        return r;
    }

    /// <summary>The first observation, in classic games, of a seat asked this question with more than one answer.</summary>
    private static (GameState State, int Seat) FirstAsked(Question question)
    {
        for (ulong seed = 1; seed < 60; seed++)
        {
            (GameState, int)? found = null;
            var runner = new TableRunner(new SeededRandom(seed));
            runner.AfterStep = s =>
            {
                for (int seat = 0; seat < 4 && found == null; seat++)
                {
                    if (!GameRules.IsAsked(s, seat)) continue;
                    var o = Observation.Of(s, seat);
                    if (o.Question == question && (question != Question.Play || CardBits.CountOf(o.Playable) > 2)) found = (s, seat);
                }
            };
            var players = new IComputerPlayer[4];
            for (int i = 0; i < 4; i++) players[i] = new ClassicPlayer(new SeededRandom(seed + (ulong)i));
            runner.PlayGame(players);
            if (found is { } f) return f;
        }
        throw new InvalidOperationException($"no {question} question in the games tried");
    }

    /// <summary>In the window every decision of the expert is capped, its bids and doubling answers as well as its cards.</summary>
    [Theory]
    [InlineData(Question.Bid)]
    [InlineData(Question.NameTrump)]
    [InlineData(Question.Double)]
    [InlineData(Question.Play)]
    public void A_time_budget_cuts_every_kind_of_decision_short_and_no_budget_solves_every_world(Question question)
    {
        var (state, seat) = FirstAsked(question);
        var o = Observation.Of(state, seat);
        DecisionRecord? last = null;
        // A budget that has run out before the first world: only the fewest worlds are solved, with no second look either.
        foreach (int secondLook in new[] { 0, 1 })
        {
            var capped = new ExpertPlayer(new ExpertOptions { Worlds = 40, BiddingWorlds = 40, Seed = 5, Budget = TimeSpan.FromTicks(1), SecondLook = secondLook })
            {
                Timed = d => last = d,
            };
            var move = capped.Decide(o);
            Assert.Equal(question, last!.Value.Question);
            Assert.Equal(4, last.Value.Worlds);
            Assert.True(GameRules.IsLegal(state, seat, move), $"{move}");
        }
        var full = new ExpertPlayer(new ExpertOptions { Worlds = 40, BiddingWorlds = 40, Seed = 5 }) { Timed = d => last = d };
        full.Decide(o);
        Assert.Equal(40, last!.Value.Worlds);
    }

    internal static ReadOnlySpan<byte> Bytes(ref Observation o) => MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref o, 1));

    [Theory]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void The_decision_does_not_change_when_the_unseen_cards_lie_elsewhere(ulong seed)
    {
        var rng = new Random((int)seed);
        var expert = new ExpertPlayer(new ExpertOptions { Worlds = 6, BiddingWorlds = 3, Seed = 9 });
        int checkedStates = 0;
        foreach (var s in AskedStates(seed, 14))
        {
            var o = Observation.Of(s, Me);
            var other = Redealt(s, rng);
            // Invariants still hold and the other seats' cards did move.
            uint dealt = other.Dealt[0] | other.Dealt[1] | other.Dealt[2] | other.Dealt[3];
            Assert.Equal(dealt, other.Hands[0] | other.Hands[1] | other.Hands[2] | other.Hands[3] | other.Played);
            Assert.Contains(CardBits.CountOf(dealt), new[] { 16, 32 });
            var o2 = Observation.Of(other, Me);
            Assert.True(Bytes(ref o).SequenceEqual(Bytes(ref o2)), "the observation must be the same");
            var first = expert.Decide(o);
            Assert.True(GameRules.IsLegal(s, Me, first), $"{first} is not legal");
            Assert.Equal(first, expert.Decide(o2));
            checkedStates++;
        }
        Assert.True(checkedStates >= 10);
    }
}
