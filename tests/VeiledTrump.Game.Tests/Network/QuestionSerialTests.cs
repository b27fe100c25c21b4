using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>Each question to a seat carries a serial; the host takes only answers to the question it is waiting on.</summary>
public sealed class QuestionSerialTests
{
    private const int Client = 1;

    [Theory]
    [InlineData(-1)] // an answer to the question before
    [InlineData(1)]  // an answer sent ahead, to a question not put yet
    [InlineData(0)]  // the current one: taken
    public void Only_an_answer_to_the_current_question_is_taken(int offset)
    {
        using var c = new TestCluster(2, seed: 5, games: 100, latency: 0);
        var machine = c.Apps[Client];
        var auto = machine.Services.Get<NetworkAutoAnswer>()!;
        auto.Hold.Add("bid");
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.AskedBidSeat == Client && auto.Holding == "bid", 6000, "the machine is asked to bid");
        using (c.Host.Enter()) c.Host.Tick(0);
        var own = TestCluster.Own(machine)!;
        var onHost = TestCluster.Controllers(c.Host).Single(x => x.Seat == Client);
        Assert.Equal(onHost.questionSerial, own.questionSerial);
        Assert.NotEqual(0, own.questionSerial);
        int stale = onHost.staleAnswers;
        using (machine.Enter())
        {
            own.questionSerial = (ushort)(own.questionSerial + offset);
            own.CmdSetBid(0);
        }
        c.Step(3);
        if (offset == 0)
        {
            Assert.Equal(stale, onHost.staleAnswers);
            Assert.NotEqual(Client, c.HostFlow.AskedBidSeat);
        }
        else
        {
            Assert.Equal(stale + 1, onHost.staleAnswers);
            Assert.Equal(Client, c.HostFlow.AskedBidSeat);
            Assert.Contains(c.Host.Log.Lines, l => l.Contains("CmdSetBid from seat 1 answers question", StringComparison.Ordinal));
        }
    }
}
