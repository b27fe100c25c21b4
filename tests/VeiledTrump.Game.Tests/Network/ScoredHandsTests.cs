using VeiledTrump.Game.Network;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>The record of a game's hands a machine back at its seat is given: as its seat was told them, and read strictly.</summary>
public sealed class ScoredHandsTests
{
    private static List<HandHistoryRecorder.Hand> Game(ulong seed)
    {
        var random = new SeededRandom(seed);
        var players = Enumerable.Range(0, 4).Select(_ => (IComputerPlayer)new ClassicPlayer(random, ClassicStyle.Networked)).ToArray();
        var recorder = new HandHistoryRecorder(null) { Kept = new List<HandHistoryRecorder.Hand>() };
        recorder.BeginGame();
        new TableRunner(random).PlayGame(players, recorder);
        return recorder.Kept;
    }

    private static string Line(HandHistoryRecorder.Hand h, int number)
    {
        h.Game = 1;
        h.Number = number;
        return HandHistoryRecorder.Line(h);
    }

    [Theory]
    [InlineData(3UL)]
    [InlineData(8UL)]
    public void Every_seat_reads_back_the_game_as_it_was_told_it_with_no_deck_and_no_trump_it_was_not_told(ulong seed)
    {
        var game = Game(seed);
        Assert.True(game.Count > 3);
        for (int seat = 0; seat < 4; seat++)
        {
            var told = game.Select(h => ScoredHands.AsToldTo(h, seat)).ToList();
            Assert.True(ScoredHands.TryRead(ScoredHands.Write(1, told), out int first, out var back));
            Assert.Equal(1, first);
            Assert.Equal(told.Select((h, i) => Line(h, i + 1)), back.Select((h, i) => Line(h, i + 1)));
            for (int i = 0; i < game.Count; i++)
            {
                var (core, h) = (game[i], back[i]);
                Assert.Empty(h.Deck);
                Assert.Empty(h.SeatChanges);
                bool mayKnow = core.Bidder == seat || core.Reveal != null;
                Assert.Equal(mayKnow ? core.Trump : 0, h.Trump);
                // Places from the seat's side, results and scores from its own side first.
                Assert.Equal((core.Bidder - seat + 4) & 3, h.Bidder);
                Assert.Equal(core.Scores[seat & 1], h.Scores[0]);
                Assert.Equal(core.Result[1 - (seat & 1)], h.Result[1]);
            }
            // The end of the game is told from the seat's side.
            var last = back[^1];
            bool groupOneWon = game[^1].GameOver == HandHistoryRecorder.YouWon;
            Assert.Equal(groupOneWon == ((seat & 1) == 0) ? HandHistoryRecorder.YouWon : HandHistoryRecorder.YouLost, last.GameOver);
        }
    }

    /// <summary>Damage to a good record, by the index of the int changed (counted from the end when negative) and the value put there.</summary>
    public static TheoryData<string, Func<int[], int[]>> Damaged => new()
    {
        { "another version", a => With(a, 0, 2) },
        { "a hand numbered 0", a => With(a, 1, 0) },
        { "more hands than a record holds", a => With(a, 2, ScoredHands.MaxHands + 1) },
        { "more hands than it carries", a => With(a, 2, a[2] + 1) },
        { "a dealer at seat 4", a => With(a, 3, 4) },
        { "a bid of 29", a => With(a, 9, 1 * 32 + 29) },
        { "a game-over value 3", a => With(a, a.Length - 1, 3) },
        { "an int after the last hand", a => [.. a, 0] },
        { "a record cut short", a => a[..^1] },
        { "nothing", _ => [] },
        { "a card played twice", TwiceTheFirstCard },
    };

    private static int[] With(int[] a, int index, int value)
    {
        var b = (int[])a.Clone();
        b[index] = value;
        return b;
    }

    /// <summary>The second card of the first trick made the first one again.</summary>
    private static int[] TwiceTheFirstCard(int[] a)
    {
        var told = Game(3).Take(1).Select(h => ScoredHands.AsToldTo(h, 0)).ToList();
        var t = told[0].Tricks[0];
        t.Cards[1] = (t.Cards[1].Seat, t.Cards[0].Code);
        return ScoredHands.Write(1, told);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_refused_whole(string damage, Func<int[], int[]> damaged)
    {
        var good = ScoredHands.Write(1, Game(3).Take(2).Select(h => ScoredHands.AsToldTo(h, 1)).ToList());
        Assert.True(ScoredHands.TryRead(good, out _, out _));
        Assert.False(ScoredHands.TryRead(damaged(good), out int first, out var hands), damage);
        Assert.Equal((0, 0), (first, hands.Count));
    }

    [Fact]
    public void A_game_longer_than_a_record_sends_its_last_hands_numbered_as_they_were()
    {
        var one = ScoredHands.AsToldTo(Game(3)[0], 2);
        var many = Enumerable.Repeat(one, ScoredHands.MaxHands + 5).ToList();
        var record = ScoredHands.Write(1, many);
        Assert.True(record.Length <= ScoredHands.MaxInts);
        Assert.True(ScoredHands.TryRead(record, out int first, out var hands));
        Assert.Equal((6, ScoredHands.MaxHands), (first, hands.Count));
    }

    [Fact]
    public void A_long_game_goes_in_parts_that_a_machine_takes_one_after_the_other_keeping_what_comes_before_them()
    {
        var one = ScoredHands.AsToldTo(Game(3)[0], 2);
        var parts = ScoredHands.WriteParts(1, Enumerable.Repeat(one, ScoredHands.MaxHands + 5).ToList());
        Assert.Equal((ScoredHands.MaxHands + ScoredHands.HandsPerPart - 1) / ScoredHands.HandsPerPart, parts.Count);
        var told = new ToldHands(new HandHistoryRecorder(null));
        told.Recorder.BeginGame();
        // The machine's own first hands, which the record (the game's last 160) no longer holds, stay.
        told.TakeScored(1, Enumerable.Range(0, 5).Select(_ => ScoredHands.AsToldTo(one, 0)).ToList());
        foreach (var part in parts)
        {
            Assert.True(ScoredHands.TryRead(part, out int first, out var hands));
            Assert.InRange(hands.Count, 1, ScoredHands.HandsPerPart);
            told.TakeScored(first, hands);
        }
        Assert.Equal(Enumerable.Range(1, ScoredHands.MaxHands + 5), told.Finished.Select(h => h.Number));
        Assert.Equal(ScoredHands.MaxHands + 5, told.Recorder.HandInGame);
    }

    /// <summary>A joined machine given a record it cannot take (a damaged one, or one over the size limit, which its reader refuses before reading it) keeps its own.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_joined_machine_refuses_a_hostile_or_oversized_record_and_keeps_its_own(bool oversized)
    {
        using var c = new Testing.TestCluster(2, seed: 77);
        var machine = c.Apps[1];
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 3, 6000, "two hands scored");
        var told = machine.Services.Get<ToldHands>()!;
        var before = told.Finished.Select(HandHistoryRecorder.Line).ToList();
        Assert.NotEmpty(before);
        int seat = Testing.TestCluster.Own(machine)!.Seat;
        var conn = Testing.TestCluster.Controllers(c.Host).Single(x => x.Seat == seat).connectionToClient!;
        int[] record = ScoredHands.Write(1, Game(3).Select(h => ScoredHands.AsToldTo(h, seat)).ToList());
        // A seat that no table has, or more ints than any record holds.
        record = oversized ? new int[ScoredHands.MaxInts + 1] : With(record, 3, 9);
        int ignored = Testing.TestCluster.Connector(machine)!.ignoredCalls;
        using (c.Host.Enter()) Testing.TestCluster.Connector(c.Host)!.RpcScoredHands(conn, record);
        c.Step(4);
        Assert.Equal(before, told.Finished.Take(before.Count).Select(HandHistoryRecorder.Line));
        if (oversized) Assert.Contains(machine.Log.Lines, l => l.StartsWith("Net: RpcScoredHands", StringComparison.Ordinal) && l.Contains("over the limit", StringComparison.Ordinal));
        else Assert.Equal(ignored + 1, Testing.TestCluster.Connector(machine)!.ignoredCalls);
    }

    /// <summary>
    /// A machine given the record back between two hands (the last one scored, or given up) or in the middle of one: the
    /// hand it records next is numbered after the record's, as the host numbers it.
    /// </summary>
    [Theory]
    [InlineData(Phase.WaitingForDeal)]
    [InlineData(Phase.Restarting)]
    [InlineData(Phase.Playing)]
    public void Back_between_hands_or_in_one_the_next_hand_recorded_is_numbered_after_the_record(Phase phase)
    {
        var told = new ToldHands(new HandHistoryRecorder(null));
        told.Recorder.BeginGame();
        told.TakeScored(1, Game(3).Take(2).Select(h => ScoredHands.AsToldTo(h, 1)).ToList());
        var s = GameState.NewGame(default);
        (s.Phase, s.HandNumber, s.Dealer, s.HighestBidder) = (phase, phase == Phase.Playing ? 3 : 2, 1, 2);
        told.Resumed(s, 1);
        if (phase != Phase.Playing)
        {
            (s.Phase, s.HandNumber) = (Phase.Bidding, 3);
            told.HandDealt(s, 1);
        }
        Assert.Equal(3, told.Recorder.Current!.Number);
        Assert.Equal([1, 2], told.Finished.Select(h => h.Number));
    }
}
