using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Online;
using VeiledTrump.Net.Transport;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Server.Tests.Units;

public sealed class OnlineWireTests
{
    [Fact]
    public void NewsComesBackAsItWasTold()
    {
        var table = new Server.Rooms.RoomTable(7, 1, [true, true, true, true], pace: 0, answerTimeout: 45);
        table.Start();
        var news = table.News(1)!;
        (news.Serial, news.DeadlineMs, news.Step, news.Pause, news.PauseMs) = (3, 45000, 9, 2, 6400);
        var frame = OnlineWire.Told(news);
        OnlineWire.Open(frame, out var r);
        var back = OnlineWire.ReadTold(ref r);
        Assert.Equal(news.Events, back.Events);
        Assert.Equal((news.Serial, news.DeadlineMs, news.Step, news.Pause, news.PauseMs), (back.Serial, back.DeadlineMs, back.Step, back.Pause, back.PauseMs));
        Assert.Equal(news.View.Hand, back.View.Hand);
        Assert.Equal(news.View.Question, back.View.Question);
        Assert.Equal(news.View.FirstRound[3], back.View.FirstRound[3]);
        Assert.Equal(news.View.BidTurn, back.View.BidTurn);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var join = OnlineWire.JoinRoom(new JoinRequest("K7QMX3TD", "Ana", "", false));
        var trailing = join.Concat(new byte[] { 0 }).ToArray();
        trailing[0]++; // the frame length covers the extra byte
        var answer = OnlineWire.Answer(1, Move.Bid(16));
        var badKind = (byte[])answer.Clone();
        badKind[^2] = 99; // the move kind
        var record = OnlineWire.ScoredHands([1, 2, 3]);
        var overCount = (byte[])record.Clone();
        overCount[^5] = 4; // the record's count, before its three one-byte ints
        var recordTrailing = record.Concat(new byte[] { 0 }).ToArray();
        recordTrailing[0]++;
        return new TheoryData<string, byte[]>
        {
            { "truncated", join[..^2] },
            { "trailing byte", trailing },
            { "no such move kind", badKind },
            { "empty", [] },
            { "a record of hands counting more ints than it holds", overCount },
            { "a byte after a record of hands", recordTrailing },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedMessagesAreRefusedWhole(string what, byte[] frame)
    {
        Assert.NotNull(what);
        Assert.Throws<NetDecodeException>(() =>
        {
            var h = OnlineWire.Open(frame, out var r);
            if (h.MessageId == OnlineIds.CmdJoinRoom) OnlineWire.ReadJoinRoom(ref r);
            else if (h.MessageId == OnlineIds.RpcScoredHands) OnlineWire.ReadScoredHands(ref r);
            else OnlineWire.ReadAnswer(ref r);
        });
    }

    [Fact]
    public void ARecordOfHandsComesBackAsWritten()
    {
        int[] record = [1, 3, 2, -1, 200_000, 0];
        OnlineWire.Open(OnlineWire.ScoredHands(record), out var r);
        Assert.Equal(record, OnlineWire.ReadScoredHands(ref r));
    }

    /// <summary>A hand as wide as a record's reader lets one be, every int of it as long as the wire writes an int.</summary>
    private static HandHistoryRecorder.Hand Widest()
    {
        var h = new HandHistoryRecorder.Hand
        {
            Dealer = -1, Bidder = -1, Bid = -1, TrumpNamed = -1, Trump = -1, Abandoned = true, HandPoints = [-1, -1, -1, -1],
            Result = [-1, -1], Doubled = true, Redoubled = true, Scores = [-1, -1], GameOver = HandHistoryRecorder.YouLost,
            Reveal = new HandHistoryRecorder.Reveal { Seat = -1, Trick = -1, Reset = true, Marriage = -1, Contract = -1 },
        };
        for (int i = 0; i < 32; i++) h.Bids.Add((-1, -1));
        h.Doubles.AddRange([(-1, true), (-1, true)]);
        h.Redoubles.AddRange([(-1, true), (-1, true)]);
        for (int t = 0; t < 8; t++)
        {
            var trick = new HandHistoryRecorder.Trick { Leader = -1, Winner = -1, Points = -1 };
            for (int c = 0; c < 4; c++) trick.Cards.Add((-1, -1));
            h.Tricks.Add(trick);
        }
        return h;
    }

    [Fact]
    public void EveryPartOfTheWidestRecordGoesToALinkThatTakesFourFragmentsAMessage()
    {
        // The gateway's links, like this one, take at most four fragments in one message.
        using var server = new LiteNetLibTransport(new LiteNetLibSettings { BindAddress = "127.0.0.1", MaxFragmentsCount = 4 });
        using var client = new LiteNetLibTransport(new LiteNetLibSettings { BindAddress = "127.0.0.1" });
        int link = -1;
        var got = new List<int[]>();
        server.Connected += id => link = id;
        client.Received += (int _, ReadOnlySpan<byte> frame) =>
        {
            OnlineWire.Open(frame, out var r);
            got.Add(OnlineWire.ReadScoredHands(ref r));
        };
        server.StartHost(0);
        client.Connect("127.0.0.1", server.LocalPort);
        void PollUntil(Func<bool> done)
        {
            var end = DateTime.UtcNow.AddSeconds(20);
            while (!done() && DateTime.UtcNow < end)
            {
                server.Poll();
                client.Poll();
                Thread.Sleep(1);
            }
            Assert.True(done());
        }
        PollUntil(() => link >= 0);
        var parts = ScoredHands.WriteParts(1, Enumerable.Repeat(Widest(), ScoredHands.MaxHands).ToList());
        foreach (var part in parts) server.Send(link, OnlineWire.ScoredHands(part));
        PollUntil(() => got.Count == parts.Count);
        Assert.Equal(parts, got);
    }

    [Fact]
    public void AnotherVersionIsToldApartFromGarbage()
    {
        var join = OnlineWire.JoinRoom(new JoinRequest("K7QMX3TD", "Ana", "", false));
        int versionAt = Array.IndexOf(join, (byte)OnlineIds.Version, 8);
        join[versionAt] = OnlineIds.Version + 1;
        Assert.Throws<IncompatibleVersionException>(() =>
        {
            OnlineWire.Open(join, out var r);
            OnlineWire.ReadJoinRoom(ref r);
        });
    }
}
