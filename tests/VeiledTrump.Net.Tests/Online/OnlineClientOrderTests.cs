using VeiledTrump.Net.Online;
using VeiledTrump.Net.Tests.Support;
using VeiledTrump.Rules;

namespace VeiledTrump.Net.Tests.Online;

/// <summary>
/// A room's welcome and its news reach a link by separate calls and may come in either order (a room that came back on
/// another silo reaches the link by a fresh route): whichever comes first, the seat ends up able to answer its question.
/// </summary>
public sealed class OnlineClientOrderTests
{
    private static byte[] News(int serial, int step)
    {
        var news = new TableNews { Serial = serial, Step = step, DeadlineMs = 45000 };
        news.View.Question = Question.Bid;
        return OnlineWire.Told(news);
    }

    private static byte[] Welcome() => OnlineWire.WelcomeFrame(new Welcome("K7QMX3TD", 2, "ticket", 4));

    [Theory]
    // A first join: the news came before the welcome, while the link was not yet in the room.
    [InlineData(false, true)]
    // Taken again on a live link (its room's silo went): the answer already sent was lost with it, and the news told
    // again came before the welcome.
    [InlineData(true, true)]
    // The usual order, first join and again.
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void AfterTheWelcomeTheQuestionCanBeAnswered(bool answeredBefore, bool newsFirst)
    {
        var transport = new FakeTransport();
        var client = new OnlineClient(new ServerAddress("127.0.0.1", 7811), () => transport);
        var heard = new List<string>();
        client.Welcomed += _ => heard.Add("welcome");
        client.Told += n => heard.Add($"question {n.Serial} in {client.Status}");
        client.Join(new JoinRequest("K7QMX3TD", "Ana", "ticket", false));
        transport.RaiseConnected(1);
        if (answeredBefore)
        {
            transport.RaiseReceived(1, Welcome());
            transport.RaiseReceived(1, News(5, 40));
            Assert.True(client.Answer(default(Move)));
            Assert.Equal(5, client.AnsweredSerial);
        }
        heard.Clear();

        if (newsFirst) transport.RaiseReceived(1, News(5, 40));
        transport.RaiseReceived(1, Welcome());
        if (!newsFirst) transport.RaiseReceived(1, News(5, 40));

        Assert.Equal(OnlineStatus.InRoom, client.Status);
        // The question is told in the room after the welcome (what a seat answers from), and the answer goes (again).
        Assert.Equal("question 5 in InRoom", heard[^1]);
        Assert.Contains("welcome", heard[..^1]);
        Assert.True(client.Answer(default(Move)));
        Assert.Equal(5, client.AnsweredSerial);
    }
}
