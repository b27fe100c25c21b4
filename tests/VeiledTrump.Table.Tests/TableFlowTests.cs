/*
 * Plays whole tables through the driver without waiting on pauses: Build seats persons and
 * computer players, and PlayPersons answers for the persons until a wanted position is reached.
 * Moves by computer seats run inside Start, Answer, Release or NewGame, so most tests never
 * advance the clock. Each test then steps in at that position with its own answers, a hold or a
 * load, and reads the result from the driver, the ports or the history.
 */
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Table.Tests;

/// <summary>The questions put to several seats at once, the abandoned hand, a loaded game and players that think aside.</summary>
public sealed class TableFlowTests
{
    private static (TableDriver Driver, VirtualClock Clock, RecordingPort[] Ports, HandHistoryRecorder History) Build(
        ulong seed, bool[] persons, RuleOptions options = default, bool asTheyCome = false)
    {
        var clock = new VirtualClock();
        var random = new SeededRandom(seed);
        var history = new HandHistoryRecorder(null) { Kept = new() };
        var driver = new TableDriver(new TableSetup { Random = random, History = history, Options = options, TakesAnswersAsTheyCome = asTheyCome }, clock);
        var ports = new RecordingPort[4];
        for (int s = 0; s < 4; s++)
        {
            ports[s] = new RecordingPort();
            driver.Sit(s, persons[s] ? SeatKind.Remote : SeatKind.Computer, ports[s]);
        }
        return (driver, clock, ports, history);
    }

    /// <summary>The persons answer by a classic player of their own until <paramref name="stop"/> holds before an answer.</summary>
    private static void PlayPersons(TableDriver t, bool[] persons, Func<bool> stop, int maxAnswers = 5000)
    {
        // Seeds 100 to 103 give each person a random source apart from the table's, so answering
        // does not disturb its shuffles.
        var players = new IComputerPlayer[4];
        for (int s = 0; s < 4; s++) players[s] = new ClassicPlayer(new SeededRandom(100 + (ulong)s));
        // The loop also ends quietly at the end of the game or after maxAnswers, so a caller must
        // check for itself that its position was reached.
        for (int n = 0; n < maxAnswers && !stop() && !t.IsGameOver; n++)
        {
            bool answered = false;
            for (int s = 0; s < 4 && !answered; s++)
            {
                // Serial 0 means the seat has no open question. One answer is given per round,
                // because it can set off computer moves and stop must be asked again before the
                // next.
                if (!persons[s] || t.Seat(s).Serial == 0) continue;
                Assert.Equal(AnswerResult.Accepted, t.Answer(s, t.Seat(s).Serial, players[s].Decide(t.Observe(s))));
                answered = true;
            }
            Assert.True(answered, "nobody was asked");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_seats_asked_to_double_an_early_second_answer_waits_for_the_first_unless_taken_as_it_comes(bool asTheyCome)
    {
        // The persons are partners, so when the other pair wins the bidding both are asked to
        // double.
        bool[] persons = { true, false, true, false };
        for (ulong seed = 1; seed < 200; seed++)
        {
            var (t, _, _, history) = Build(seed, persons, asTheyCome: asTheyCome);
            t.Start();
            // A seed whose first hand passes without stopping at doubling is given up once hand 2
            // begins.
            PlayPersons(t, persons, () => t.Core.Phase == Phase.Doubling || t.Core.HandNumber > 1);
            if (t.Core.Phase != Phase.Doubling) continue;
            int first = GameRules.ToAct(t.Core), second = GameRules.Partner(first);
            Assert.True(t.Seat(first).Serial != 0 && t.Seat(second).Serial != 0, "both opponents are asked at once");
            Assert.Equal(AnswerResult.Accepted, t.Answer(second, t.Seat(second).Serial, Move.Double(true)));
            // The early answer is accepted either way; without asTheyCome it is held back and not
            // yet in the history.
            if (asTheyCome) Assert.Equal(new[] { (second, true) }, history.Current!.Doubles);
            else Assert.Empty(history.Current!.Doubles);
            Assert.Equal(AnswerResult.Accepted, t.Answer(first, t.Seat(first).Serial, Move.Double(false)));
            // If seat 0 is first and seat 2 second, the record reads 2, 0 as they come and 0, 2
            // otherwise.
            Assert.Equal(asTheyCome ? new[] { (second, true), (first, false) } : new[] { (first, false), (second, true) }, history.Current!.Doubles);
            return;
        }
        // Without this the test would pass even if no seed ever reached the question.
        Assert.Fail("no seed gave the two persons the double question");
    }

    [Fact]
    public void An_abandoned_hand_asks_every_seat_to_confirm_and_the_same_dealer_deals_again()
    {
        bool[] persons = { true, false, false, false };
        var (t, _, ports, history) = Build(2, persons, new RuleOptions { RestartOnReveal = 0xF });
        t.Start();
        PlayPersons(t, persons, () => t.Core.Phase == Phase.Restarting);
        Assert.Equal(Phase.Restarting, t.Core.Phase);
        Assert.Equal(Question.ConfirmRestart, ports[0].LastQuestion.Question);
        for (int s = 1; s < 4; s++)
            Assert.Contains(ports[0].Told, m => m.Kind == SeatMessageKind.Question && m.Seat == s && m.Question == Question.ConfirmRestart);
        // The hand is filed as abandoned before anyone confirms, which leaves no current hand
        // until the next deal.
        var abandoned = history.Kept![^1];
        Assert.True(abandoned.Abandoned);
        Assert.Null(history.Current);
        // The computer seats have confirmed already, so this one answer starts the next hand
        // before the call returns.
        Assert.Equal(AnswerResult.Accepted, t.Answer(0, t.Seat(0).Serial, Move.ConfirmRestart));
        Assert.Equal(abandoned.Number + 1, history.Current!.Number);
        Assert.Equal(abandoned.Dealer, history.Current!.Dealer);
    }

    [Fact]
    public void A_loaded_game_deals_on_from_its_deck_and_reports_each_deal_before_the_shuffle()
    {
        var random = new SeededRandom(31);
        var saved = random.State;
        var deck = new int[32];
        Deck.FillInitial(deck);
        Deck.Shuffle(deck, random.Range);
        var state = GameState.NewGame();
        state.Dealer = 2;
        state.HandNumber = 5;
        state.Group1Score = 3;
        state.Group2Score = -1;
        // The hand the loaded table must deal first: the loaded deck shuffled from the restored source.
        var first = (int[])deck.Clone();
        // The source is wound back twice, once to work out the expected shuffle and once for the
        // table. They agree only if the shuffle is the table's first draw from it.
        random.Restore(saved);
        Deck.Shuffle(first, random.Range);

        random.Restore(saved);
        var history = new HandHistoryRecorder(null) { Kept = new() };
        var t = new TableDriver(new TableSetup { Random = random, History = history }, new VirtualClock());
        for (int s = 0; s < 4; s++) t.Sit(s, SeatKind.Computer, new LocalComputerPort(() => new ClassicPlayer(random)));
        t.Load(state, deck);
        var before = new List<int[]>();
        // The order is copied at each deal, so that later shuffles cannot alter what was noted.
        t.DealStarting += d => before.Add(d.DeckOrder.ToArray());
        t.Start();
        Assert.True(t.IsGameOver);
        Assert.Equal(deck, before[0]);
        Assert.Equal(history.Kept!.Count, before.Count);
        Assert.Equal(first, history.Kept[0].Deck);
        // The loaded state had dealer 2, and the deal passes on to seat 3.
        Assert.Equal(3, history.Kept[0].Dealer);
    }

    [Fact]
    public void A_held_table_waits_and_a_position_loaded_mid_hand_is_asked_afresh()
    {
        bool[] persons = { true, false, false, false };
        var (t, _, ports, _) = Build(3, persons);
        t.Start();
        PlayPersons(t, persons, () => t.Core.Phase == Phase.Playing && t.Core.Turn == 0);
        var position = t.Core;
        int serial = t.Seat(0).Serial;
        t.Hold();
        // A held table has nothing due, so a loop that follows NextDue would not wake it.
        Assert.True(double.IsPositiveInfinity(t.NextDue));
        var o = t.Observe(0);
        var card = Move.Play(CardBits.Lowest(o.Playable));
        // The card is accepted under hold but not played until Release.
        Assert.Equal(AnswerResult.Accepted, t.Answer(0, serial, card));
        Assert.Equal(position.PlayCount, t.Core.PlayCount);
        t.Release();
        // More than one card may have been played, since computer seats follow at once.
        Assert.True(t.Core.PlayCount > position.PlayCount);

        // Back to the position before that card: the question is put again under a new serial.
        t.Load(position, t.DeckOrder);
        Assert.Equal(position.PlayCount, t.Core.PlayCount);
        Assert.Equal(Question.Play, ports[0].LastQuestion.Question);
        // A fresh, higher serial keeps an answer meant for the earlier question from landing on
        // the reloaded one.
        Assert.True(t.Seat(0).Serial > serial);
        Assert.Equal(AnswerResult.NotAsked, t.Answer(0, serial, card));
        Assert.Equal(AnswerResult.Accepted, t.Answer(0, t.Seat(0).Serial, card));
        PlayPersons(t, persons, () => false);
        Assert.True(t.IsGameOver);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_shuffles_from_the_first_order_or_on_from_the_last(bool keep)
    {
        var random = new SeededRandom(8);
        var t = new TableDriver(new TableSetup { Random = random, KeepDeckBetweenGames = keep }, new VirtualClock());
        for (int s = 0; s < 4; s++) t.Sit(s, SeatKind.Computer, new LocalComputerPort(() => new ClassicPlayer(random)));
        var decks = new List<int[]>();
        t.DealStarting += d => decks.Add(d.DeckOrder.ToArray());
        t.Start();
        var last = t.DeckOrder.ToArray();
        // The number of deals in the first game is also the index of the second game's first deal.
        int hands = decks.Count;
        t.NewGame();
        Assert.True(t.IsGameOver);
        Assert.Equal(keep ? last : InitialDeck(), decks[hands]);
    }

    private static int[] InitialDeck()
    {
        var d = new int[32];
        Deck.FillInitial(d);
        return d;
    }

    [Fact]
    public void A_player_that_thinks_aside_leaves_the_table_free_until_its_answer_comes()
    {
        var random = new SeededRandom(12);
        var held = new HeldPlayer(random);
        var clock = new VirtualClock();
        var t = new TableDriver(new TableSetup { Random = random }, clock);
        t.Sit(0, SeatKind.Computer, new LocalComputerPort(() => held) { ThinkAside = true });
        for (int s = 1; s < 4; s++) t.Sit(s, SeatKind.Computer, new LocalComputerPort(() => new ClassicPlayer(random)));
        t.Start();
        Assert.False(t.IsGameOver);
        // While an answer is being thought out the table is due right now, so its driver keeps
        // polling.
        Assert.Equal(t.Now, t.NextDue);
        int serial = t.Seat(0).Serial;
        Assert.NotEqual(0, serial);
        t.Advance(1);
        Assert.Equal(serial, t.Seat(0).Serial);
        // The event stays set, so later decisions do not wait. It must be set within ten seconds
        // of the question, when the held player stops waiting by itself.
        held.Go.Set();
        // Real time is the limit here, because the answers come from outside the virtual clock.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!t.IsGameOver && DateTime.UtcNow < deadline) t.Advance(clock.Now);
        Assert.True(t.IsGameOver);
        Assert.True(held.Decisions > 10);
    }
}
