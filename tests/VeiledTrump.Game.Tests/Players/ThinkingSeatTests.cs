using VeiledTrump.Players;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Players;

/// <summary>A computer player that thinks long decides off the game thread in the window; frames go on meanwhile.</summary>
public sealed class ThinkingSeatTests
{
    private sealed class SlowPlayer : IComputerPlayer
    {
        public readonly ManualResetEventSlim Release = new(false);
        public int ThreadId;
        public volatile int Returned;

        public bool ThinksLong => true;

        public Move Decide(in Observation o)
        {
            ThreadId = Environment.CurrentManagedThreadId;
            Release.Wait(TimeSpan.FromSeconds(10));
            Returned++;
            return o.Question switch
            {
                Question.Bid => Move.Bid(o.HighestBid + 1),
                Question.Double => Move.Double(false),
                _ => Move.Pass,
            };
        }
    }

    /// <summary>A table of computer seats, driven by hand, in a window's App: long thinkers decide on worker threads.</summary>
    private static HeadlessApp Table()
    {
        var t = new HeadlessApp(1, human: false);
        t.App.Services.Set(new BackgroundThinking());
        t.Load(VeiledTrump.Game.Scenes.SinglePlayScene.Name);
        t.App.FlushStarts();
        t.Controller.HoldFirstDeal();
        return t;
    }

    /// <summary>Steps frames until the worker's answer has been carried out: real time passes between frames.</summary>
    private static void WaitReal(HeadlessApp t, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the answer never came back");
            t.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_seat_answers_once_its_player_has_decided_and_the_frames_go_on_meanwhile()
    {
        using var t = Table();
        t.DealOnCore(); // dealer 0: seat 1 bids first
        var slow = new SlowPlayer();
        var seat = t.Seat(1);
        seat.brain = slow;
        t.RunFor(1.0, 0.05f); // asked, and past the 0.8 s delay: the player is thinking
        Assert.True(seat.IsThinking);
        Assert.Equal("Thinking..", seat.BidvalueText!.text);
        Assert.Equal(1, t.Controller.Core.BidTurn);
        slow.Release.Set();
        // The answer comes back while no frame runs (so the next seat is not due meanwhile); the next frame carries it out.
        Assert.True(SpinWait.SpinUntil(() => slow.Returned == 1, TimeSpan.FromSeconds(30)), "the answer never came back");
        WaitReal(t, () => !seat.IsThinking);
        Assert.NotEqual(Environment.CurrentManagedThreadId, slow.ThreadId);
        Assert.Equal("16", seat.BidvalueText!.text);
        Assert.Equal((1, 16), (t.Controller.Core.HighestBidder, t.Controller.Core.HighestBid));
    }

    [Fact]
    public void An_answer_to_a_question_that_no_longer_stands_is_dropped()
    {
        using var t = Table();
        t.DealOnCore();
        var slow = new SlowPlayer();
        var seat = t.Seat(1);
        seat.brain = slow;
        t.RunFor(1.0, 0.05f);
        Assert.True(seat.IsThinking);
        t.DealOnCore(t.Controller.cards.Length == 32 ? t.Controller.cards : null); // the game moved on: a new deal
        slow.Release.Set();
        // The stale answer comes back while no frame runs; the frames after it would carry it out if it were kept.
        Assert.True(SpinWait.SpinUntil(() => slow.Returned == 1, TimeSpan.FromSeconds(30)), "the stale answer never came back");
        for (int i = 0; i < 10; i++) t.Step();
        Assert.Equal(15, t.Controller.Core.HighestBid);
        Assert.Equal(0, t.Controller.Core.BidCount);
    }

    [Fact]
    public void The_other_seat_answering_the_same_double_question_meanwhile_does_not_void_the_answer()
    {
        using var t = Table();
        t.DealOnCore();
        t.EditCore((ref GameState s) =>
        {
            s.Phase = Phase.Doubling;
            s.HighestBidder = 0;
            s.HighestBid = 16;
            s.Pending = 0b1010;
        });
        var slow = new SlowPlayer();
        t.Seat(1).brain = slow;
        t.Step(); // both are asked: the classic seat answers at once
        Assert.True(t.Seat(1).IsThinking);
        Assert.Equal(0b1000, t.Controller.Core.DoubleAnswers);
        slow.Release.Set();
        WaitReal(t, () => !t.Seat(1).IsThinking);
        Assert.Equal(0b1010, t.Controller.Core.DoubleAnswers);
        Assert.Equal(2, t.Controller.isDaubledCounter);
    }
}
