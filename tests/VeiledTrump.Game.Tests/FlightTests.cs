/*
 * Follows floating cards from the pool to a receiver: how far they move in a frame, when they
 * arrive, and what the board, the win pile and the pool then do with them. Launch takes a card
 * from the pool and aims it, and the flight itself happens in the steps that follow. The cards are
 * shared objects, so the tests keep references to them and check where the same ones end up.
 */
using System.Numerics;
using VeiledTrump.Engine.Audio;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Cards;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class FlightTests
{
    /// <summary>
    /// Needs a free card in the pool. The position is set before the target, so the flight begins
    /// at the given point.
    /// </summary>
    private static FloatingCard Launch(HeadlessApp t, int code, Vector3 from, Engine.Core.GameObject to)
    {
        var c = t.Pool.GetFloatingCard()!;
        c.transform.position = from;
        c.SetValue(code);
        c.SetTarget(to);
        return c;
    }

    [Fact]
    public void A_card_starting_within_reach_is_received_in_the_first_frame_without_moving()
    {
        using var t = TableSetup.Quiet();
        var board = t.Board;
        // The offset is about 0.95 long (the root of 0.81 + 0.09), close enough to count as
        // arrived.
        var start = board.transform.position + new Vector3(0.9f, 0.3f, 0);
        var c = Launch(t, 130, start, board.gameObject);
        t.Step();
        Assert.Equal(new[] { 130 }, board.cards);
        Assert.Same(c, Assert.Single(board.floatingCards));
        Assert.Null(c.target);
        // The card stays where it was received and is not pulled to the centre of the board.
        Assert.Equal(start.X, c.transform.position.X);
        Assert.Equal(start.Y, c.transform.position.Y);
    }

    [Fact]
    public void A_card_flies_a_share_of_the_way_each_frame_and_lands_within_a_second()
    {
        using var t = TableSetup.Quiet();
        var board = t.Board;
        var start = board.transform.position + new Vector3(6f, 0, 0);
        var c = Launch(t, 211, start, board.gameObject);
        t.Step(0.1f);
        // A step of 0.1 s covers 40% of the distance left: of 6 units, 3.6 remain. Such a flight
        // only gets ever closer, so landing depends on coming within reach.
        Assert.Equal(board.transform.position.X + 6f * 0.6f, c.transform.position.X, 3);
        Assert.Empty(board.cards);
        t.RunUntil(() => board.cards.Count == 1, 1.0, what: "the card lands");
    }

    [Fact]
    public void A_target_without_a_receiver_keeps_the_card_waiting_next_to_it()
    {
        using var t = TableSetup.Quiet();
        var place = t.App.CreateObject("NoReceiver");
        place.transform.position = new Vector3(5, 5, 0);
        // The card starts 0.5 from the place, already within reach, so it has no reason to move;
        // with nobody to receive it, it keeps its target and stays visible.
        var c = Launch(t, 101, new Vector3(5.5f, 5, 0), place);
        t.RunFor(2);
        Assert.True(c.gameObject.activeSelf);
        Assert.Same(place, c.target);
        Assert.Equal(5.5f, c.transform.position.X);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void The_flight_sound_plays_on_each_new_target_only_when_sound_is_on(int sound, int plays)
    {
        var settings = new MemorySettingsStore();
        // Stored before the table is built, so the table starts with this setting.
        settings.SetInt("sound", sound);
        using var t = HeadlessApp.Table(human: true, settings: settings);
        var c = t.Pool.GetFloatingCard()!;
        var audio = c.GetComponent<AudioSource>()!;
        c.SetTarget(t.Board.gameObject);
        c.SetTarget(t.Seat(1).gameObject);
        Assert.Equal(plays, audio.PlayCount);
        // Clearing the target also ends the sound of a flight still under way.
        c.SetTarget(null);
        Assert.False(audio.isPlaying);
    }

    [Fact]
    public void Four_cards_lie_in_the_order_played_and_a_won_trick_leaves_the_area_at_once_while_the_cards_still_fly()
    {
        using var t = TableSetup.Quiet();
        var board = t.Board;
        foreach (var code in new[] { 112, 230, 104, 120 })
        {
            // Launched at the board's own position, each card is received in the next step, so the
            // order of launching is the order of play.
            Launch(t, code, board.transform.position, board.gameObject);
            t.Step();
        }
        Assert.Equal(new[] { 112, 230, 104, 120 }, board.cards);
        // Copied because the board empties its own list when the trick is won, while the cards are
        // still needed for the checks below.
        var lying = board.floatingCards.ToList();
        var pile = t.Seat(2).winPosition!;

        board.BoardWonBy(pile);
        Assert.Empty(board.cards);
        Assert.Empty(board.floatingCards);
        Assert.All(lying, c => Assert.Same(pile, c.target));
        t.RunUntil(() => lying.All(c => !c.gameObject.activeSelf), 2, what: "the trick reaches the pile");
    }

    [Fact]
    public void A_pile_moves_the_game_on_only_with_the_fourth_arrival_and_then_counts_again()
    {
        using var t = TableSetup.Quiet();
        t.DealOnCore();
        t.SetContract(1, 16, 2);
        t.SetBoard(new int[0], toPlay: 0); // the human leads: each call of the game asks it again
        var pile = t.Seat(1).winPosition!;
        var receiver = pile.GetComponent<WinCardReceiver>()!;
        // Eight arrivals make two tricks, so the counter must read 1, 2, 3, 0 and then the same
        // again.
        for (int n = 1; n <= 8; n++)
        {
            var c = t.Pool.GetFloatingCard()!;
            // The receiver is called directly, without a flight, so arrivals are counted one at a
            // time.
            receiver.OnCardReceive(c);
            Assert.False(c.gameObject.activeSelf);
            Assert.Equal(n % 4, receiver.i);
            // The fourth arrival moves the game on: the table goes on and asks the human to lead.
            Assert.Equal(n >= 4, t.Human.myTurn);
        }
    }

    [Fact]
    public void Restarting_the_hand_sends_lying_cards_back_to_the_pool_face_down()
    {
        using var t = TableSetup.Quiet();
        var board = t.Board;
        var a = Launch(t, 312, board.transform.position, board.gameObject);
        var b = Launch(t, 401, board.transform.position, board.gameObject);
        t.Step();
        Assert.Equal(2, board.cards.Count);
        Assert.Equal(2, t.Pool.InUse);

        board.RestartHand();
        Assert.Empty(board.cards);
        Assert.Empty(board.floatingCards);
        Assert.Equal(0, t.Pool.InUse);
        // A value of 0 means no card is shown, so a card lent again does not carry its old face.
        Assert.All(new[] { a, b }, c => Assert.Equal(0, c.Value));
        // The pool looks from the front, so the card lent first is the first to be lent again.
        Assert.Same(a, t.Pool.GetFloatingCard());
    }

    [Fact]
    public void The_pool_lends_the_first_free_card_and_none_when_all_are_in_use()
    {
        using var t = TableSetup.Quiet();
        var pool = t.Pool;
        var lent = Enumerable.Range(0, pool.floatingcards.Count).Select(_ => pool.GetFloatingCard()).ToList();
        Assert.All(lent, Assert.NotNull);
        Assert.Null(pool.GetFloatingCard());
        // Deactivating a card is all it takes to give it back; the pool counts an inactive card as
        // free.
        lent[3]!.gameObject.SetActive(false);
        Assert.Same(lent[3], pool.GetFloatingCard());
    }
}
