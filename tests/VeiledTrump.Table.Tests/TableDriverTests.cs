/*
 * Drives one TableDriver on a virtual clock and checks what the seats are told and which answers
 * it takes. Build seats four recording ports, and RunUntil jumps the clock from one due time to
 * the next, so pauses and timeouts cost no real time. Tests then compare the ports' messages, the
 * driver's state and the hand history. Seats must be filled and Start called before RunUntil, or
 * nothing falls due.
 */
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Table.Tests;

public sealed class TableDriverTests
{
    private sealed record Table(TableDriver Driver, VirtualClock Clock, RecordingPort[] Ports, HandHistoryRecorder History);

    /// <summary>Seats 1..3 are computer seats told through recording ports; seat 0 is a person unless asked otherwise.</summary>
    private static Table Build(ulong seed = 4, TablePacing? pacing = null, double timeout = 0, SeatKind seat0 = SeatKind.Remote)
    {
        // A recording port gives no answers of its own, so the moves of computer seats have to
        // come from the driver. Setting Kept lets a test read finished hands back from the
        // recorder, which is given no stream.
        var clock = new VirtualClock();
        var random = new SeededRandom(seed);
        var history = new HandHistoryRecorder(null) { Kept = new() };
        var driver = new TableDriver(new TableSetup { Random = random, Pacing = pacing ?? TablePacing.Instant, AnswerTimeout = timeout, History = history }, clock);
        var ports = new RecordingPort[4];
        for (int s = 0; s < 4; s++)
        {
            ports[s] = new RecordingPort();
            driver.Sit(s, s == 0 ? seat0 : SeatKind.Computer, ports[s], "seat " + s);
        }
        return new Table(driver, clock, ports, history);
    }

    /// <summary>
    /// The first Advance does what is due now. After that the clock jumps straight to NextDue, and
    /// done is looked at between steps, so one step may carry the table past the moment the
    /// condition first held. An infinite due time means the table waits for an outside answer, and
    /// fails the test instead of looping. maxSeconds is a point on the table's clock, not a span
    /// from this call.
    /// </summary>
    private static void RunUntil(Table t, Func<bool> done, double maxSeconds = 20_000)
    {
        t.Driver.Advance(t.Clock.Now);
        while (!done())
        {
            double due = t.Driver.NextDue;
            Assert.False(double.IsInfinity(due), "the table waits for nobody");
            Assert.True(due <= maxSeconds, "the table ran out of time");
            t.Clock.Now = due;
            t.Driver.Advance(due);
        }
    }

    [Fact]
    public void A_persons_answer_must_carry_the_serial_of_its_question_and_a_legal_move()
    {
        var t = Build();
        t.Driver.Start();
        RunUntil(t, () => t.Driver.Seat(0).Serial != 0);
        var q = t.Ports[0].LastQuestion;
        Assert.Equal(Question.Bid, q.Question);
        // Other seats hear that seat 0 is asked, but not the serial that answers it.
        Assert.All(t.Ports.Skip(1), p => Assert.Contains(p.Told, m => m.Kind == SeatMessageKind.Question && m.Seat == 0 && m.Serial == 0));
        // A refused answer must not use up the question: after a wrong serial and an illegal
        // double, the same serial still takes the pass. Sent once more, that serial finds no
        // question open.
        Assert.Equal(AnswerResult.NotAsked, t.Driver.Answer(0, q.Serial + 1, Move.Pass));
        Assert.Equal(AnswerResult.Illegal, t.Driver.Answer(0, q.Serial, Move.Double(true)));
        Assert.Equal(AnswerResult.NotYours, t.Driver.Answer(1, t.Driver.Seat(1).Serial, Move.Pass));
        Assert.Equal(AnswerResult.Accepted, t.Driver.Answer(0, q.Serial, Move.Pass));
        Assert.Equal(AnswerResult.NotAsked, t.Driver.Answer(0, q.Serial, Move.Pass));
        // A pass is recorded as a bid of 0, here by seat 0.
        Assert.Contains(t.History.Current!.Bids, b => b == (0, 0));
    }

    [Fact]
    public void A_person_answering_inside_the_call_that_asks_plays_a_whole_game()
    {
        var t = Build(seed: 9);
        // The person's player has its own random source, so its draws cannot shift the table's
        // shuffles.
        var player = new ClassicPlayer(new SeededRandom(77));
        // Answer runs here while the driver is still inside Tell, so the question and its serial
        // must already be in place when the port hears of them.
        t.Ports[0].OnAsked = q =>
        {
            var o = t.Driver.Observe(0);
            Assert.Equal(q.Question, o.Question);
            Assert.Equal(AnswerResult.Accepted, t.Driver.Answer(0, q.Serial, player.Decide(o)));
        };
        t.Driver.Start();
        RunUntil(t, () => t.Driver.IsGameOver);
        Assert.NotEqual(0, t.Driver.Core.Winner);
        Assert.True(t.History.Kept!.Count > 3);
    }

    [Fact]
    public void Each_seat_is_told_its_own_cards_and_the_trump_only_when_it_may_know_it()
    {
        var t = Build(seed: 21, seat0: SeatKind.Computer);
        t.Driver.Start();
        RunUntil(t, () => t.Driver.IsGameOver);
        // Each port's messages are replayed from the start, and HandStarted clears what belongs to
        // a single hand.
        int bidder = -1, named = 0;
        bool shown = false;
        for (int seat = 0; seat < 4; seat++)
        {
            uint seen = 0;
            foreach (var m in t.Ports[seat].Told.Where(m => m.Kind == SeatMessageKind.News))
            {
                var e = m.Event;
                switch (e.Kind)
                {
                    case EventKind.HandStarted: seen = 0; shown = false; break;
                    case EventKind.FirstRoundDealt or EventKind.SecondRoundDealt:
                        Assert.Equal(0u, m.Cards & ~CardBits.All);
                        // Cards from the first round must still be there after the second: bits
                        // 0011 followed by 0111 pass, 0011 followed by 0110 fail. On the first
                        // round seen is 0, so the check passes.
                        Assert.Equal(0u, seen & ~m.Cards);
                        seen = m.Cards;
                        break;
                    case EventKind.BiddingWon: bidder = e.Seat; break;
                    // The event reaches every seat, but its value is 0 for all except the bidder.
                    case EventKind.TrumpNamed: named = e.Value; if (seat != bidder) Assert.Equal(0, e.Value); break;
                    case EventKind.TrumpFixedBySeventhCard or EventKind.PlayStarted:
                        if (seat != bidder && !shown) Assert.Equal(0, e.Value);
                        break;
                    case EventKind.TrumpShown: shown = true; Assert.InRange(e.Value, 1, 4); break;
                    // seen holds all cards dealt to the seat and is not reduced as they are
                    // played, so this proves the card was dealt to it, not that it was still held.
                    case EventKind.CardPlayed when e.Seat == seat: Assert.NotEqual(0u, seen & (1u << CardBits.Bit(e.Value))); break;
                }
            }
        }
        Assert.InRange(named, 0, 4);
    }

    [Fact]
    public void A_silent_seat_is_answered_for_then_taken_over_and_handed_back_on_its_ticket()
    {
        var t = Build(seed: 5, pacing: TablePacing.Networked, timeout: 10);
        var moves = new List<AppliedMove>();
        t.Driver.MoveApplied += moves.Add;
        ulong ticket = t.Driver.IssueTicket(0);
        // A known ticket is refused while its own person still holds the seat; it works after a
        // takeover.
        Assert.Equal(RejoinResult.SeatNotTaken, t.Driver.Rejoin(ticket, new RecordingPort(), out _));
        Assert.Equal(RejoinResult.UnknownTicket, t.Driver.Rejoin(ticket + 1, new RecordingPort(), out _));
        t.Driver.Start();
        RunUntil(t, () => t.Driver.Seat(0).Presence == SeatPresence.TakenOver);
        var changes = t.Ports[1].Told.Where(m => m.Kind == SeatMessageKind.SeatChanged && m.Seat == 0).Select(m => m.Change).ToList();
        Assert.Equal(new[] { SeatChange.TimedOut, SeatChange.TimedOut, SeatChange.GaveUp }, changes);
        // Every move of seat 0 so far was the computer's, and each answered a question of its own.
        var seat0 = moves.Where(m => m.Seat == 0).ToList();
        Assert.True(seat0.Count >= 3 && seat0.All(m => m.ByComputer));
        // No two moves share a serial, so no question was answered twice, whether by a timeout or
        // by the takeover.
        Assert.Equal(moves.Count, moves.Select(m => m.Serial).Distinct().Count());
        // The seat now belongs to the computer, so even the last serial its person was given is
        // turned away.
        Assert.Equal(AnswerResult.NotYours, t.Driver.Answer(0, t.Ports[0].LastQuestion.Serial, Move.Pass));

        var back = new RecordingPort();
        Assert.Equal(RejoinResult.Accepted, t.Driver.Rejoin(ticket, back, out int seat));
        Assert.Equal(0, seat);
        RunUntil(t, () => t.Driver.Seat(0).Presence == SeatPresence.Present);
        // Resumed must come before any question, so that the returning person has the table before
        // being asked.
        Assert.Equal(SeatMessageKind.Resumed, back.Told[0].Kind);
        Assert.Equal(back.LastQuestion.Serial, t.Driver.Seat(0).Serial);
        Assert.False(double.IsNaN(back.LastQuestion.Deadline));
        // Current is null between hands, in which case the last kept hand stands in. It may then
        // be searched twice, which does no harm to Contains.
        var record = t.History.Current ?? t.History.Kept!.Last();
        Assert.Contains(t.History.Kept!.Append(record).SelectMany(h => h.SeatChanges), c => c.What == "rejoin" && c.Seat == 0);
    }

    [Fact]
    public void A_machine_that_leaves_is_played_by_the_computer_at_once()
    {
        var t = Build(seed: 6);
        t.Driver.Start();
        RunUntil(t, () => t.Driver.Seat(0).Serial != 0);
        t.Driver.Leave(0);
        // Seat 0 left with a question open; reaching the end shows that question did not block the
        // table.
        RunUntil(t, () => t.Driver.IsGameOver);
        Assert.Contains(t.History.Kept!.SelectMany(h => h.SeatChanges), c => c == ("takeover", 0, 0));
    }

    [Fact]
    public void The_pauses_are_told_as_data_and_end_early_only_when_asked_by_their_kind()
    {
        var t = Build(seed: 8, pacing: TablePacing.SinglePlayer, seat0: SeatKind.Computer);
        t.Driver.Start();
        Assert.Equal(PauseKind.Opening, t.Driver.Pause);
        Assert.Equal(2, t.Driver.NextDue, 6);
        // A click ends only the full trick's pause; a view that shows a pause by its own animation ends that one.
        t.Driver.EndPause();
        Assert.Equal(PauseKind.Opening, t.Driver.Pause);
        t.Driver.EndPause(PauseKind.FirstDeal);
        Assert.Equal(PauseKind.Opening, t.Driver.Pause);
        t.Driver.EndPause(PauseKind.Opening);
        Assert.Equal(PauseKind.FirstDeal, t.Driver.Pause);
        // The clock has not moved, so the opening pause ended through the call and not by time.
        Assert.Equal(0, t.Clock.Now);
        RunUntil(t, () => t.Driver.Pause == PauseKind.FullTrick);
        double at = t.Clock.Now;
        Assert.Equal(at + 3, t.Driver.NextDue, 6);
        Assert.Equal(4, t.Driver.Shown.TrickCount);
        t.Driver.EndPause();
        Assert.Equal(PauseKind.ToPile, t.Driver.Pause);
        // The trick counts as done as soon as its way to the pile begins, not when that pause is
        // over.
        Assert.Equal(1, t.Driver.Shown.TricksDone);
        var pauses = t.Ports[2].Told.Where(m => m.Kind == SeatMessageKind.Pause).Select(m => m.Pause).ToList();
        // This hand is doubled: the last doubling answer and the last redoubling answer are each followed by their pause.
        Assert.True(t.Driver.Shown.Doubled);
        Assert.Equal(new[] { PauseKind.Opening, PauseKind.FirstDeal, PauseKind.AfterTrump, PauseKind.AfterDoubling, PauseKind.AfterDoubling, PauseKind.SecondDeal }, pauses.Take(6));
        // One flight for each card of the first trick, the only one played so far.
        Assert.Equal(4, pauses.Count(p => p == PauseKind.CardFlight));
    }
}
