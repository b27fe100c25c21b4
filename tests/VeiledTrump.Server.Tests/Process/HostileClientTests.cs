/*
 * Sends a server process what a well-behaved client would not, and checks which refusal comes back
 * and what the views sent to a seat reveal. The first two tests use OnlineClient, whose SendFrame
 * puts a chosen frame on the link beside the ordinary Answer; the first then holds every recorded
 * view against the written history. The last works on bare transports, since its openers must
 * reach the server before any room is asked for, and reads the refusal out of the raw frames with
 * RefusalIn.
 */
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Online;
using VeiledTrump.Net.Transport;
using VeiledTrump.Players;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>A machine that does what it should not: it is refused, and it never learns another seat's cards.</summary>
[Collection("serve")]
public sealed class HostileClientTests
{
    private static ServerAddress At(ServeFixture s) => new("127.0.0.1", s.Port);

    [ProgramFact]
    public void OutOfTurnStaleAndIllegalAnswersAreRefusedAndTheSeatIsToldOnlyItsOwnCards()
    {
        using var serve = new ServeFixture("--computer-pace 0 --messages-per-second 5000");
        using var eve = new OnlineClient(At(serve));
        var told = new List<TableNews>();
        var refused = new List<Refusal>();
        // Both handlers are attached before Create, so the first news and refusals are recorded
        // too.
        eve.Told += told.Add;
        eve.AnswerRefused += (_, why) => refused.Add(why);
        eve.Create(new CreateRequest("Eve", HumanSeats: 2, Games: 1, Seed: 99));
        Pump.Until(() => eve.Welcome != null || eve.Status == OnlineStatus.Ended, 30, "the room", eve);
        Assert.True(eve.Welcome != null, eve.Problem + "\n" + serve.Process.Dump());
        // The checks on the recorded views below are written for seat 0, both in the deck
        // positions and in the trump rule.
        Assert.Equal(0, eve.Welcome!.Seat);
        using var ben = new ProgramRun($"join --server {serve.Address} --code {eve.Welcome.Code} --name Ben --seed 4 --timeout 120");

        var player = new ClassicPlayer(new SeededRandom(1), ClassicStyle.Networked);
        int tricks = 0, lastAnswered = 0;
        Pump.Until(() =>
        {
            if (eve.Status == OnlineStatus.Ended) return true;
            // The pump calls this again and again; a serial is handled once, and news without a
            // question (serial 0) is passed over.
            if (eve.Last is not { Serial: > 0 } news || news.Serial == lastAnswered) return false;
            lastAnswered = news.Serial;
            var v = news.View;
            // What a hostile machine tries first: another serial, a move the rules refuse, then the real answer.
            eve.SendFrame(OnlineWire.Answer(news.Serial + 1, player.Decide(v)));
            // This carries the right serial, so only the rules can refuse it: a card she does not
            // hold, or a bid of 99. The question must stay open afterwards for the real answer to
            // count.
            eve.SendFrame(OnlineWire.Answer(news.Serial, v.Question == Question.Play ? Move.Play(Unheld(v)) : new Move(MoveKind.Bid, 99)));
            eve.Answer(player.Decide(v));
            if (v.Question == Question.Play) tricks++;
            return false;
        }, 120, "the game", eve);
        Assert.Equal(Refusal.GameOver, eve.EndReason);
        Assert.Equal(0, ben.Wait(TimeSpan.FromSeconds(30)));
        Assert.Contains(Refusal.StaleSerial, refused);
        Assert.Contains(Refusal.IllegalMove, refused);
        // A hand asks her for at most 8 cards, so more than 8 means play reached a second hand.
        Assert.True(tricks > 8);

        // Every view Eve was given holds her own dealt cards only, and the trump only once she may know it.
        var hands = HistoryReader.ReadFile(Assert.Single(serve.HistoryFiles()));
        foreach (var news in told)
        {
            var v = news.View;
            Assert.Equal(0, v.Seat);
            if (v.HandNumber == 0 || v.DealtCount == 0) continue;
            // Hands count from 1 and the list from 0, so hand 3 is at index 2.
            var h = hands.Where(x => x.Game == 1).ElementAtOrDefault(v.HandNumber - 1);
            if (h == null) continue; // the hand the game ended on is written; one never finished is not
            // Rebuilds seat 0's cards as a bit mask from the deck: positions 0 to 3 come first,
            // and 16 to 19 are added once the view counts 8 dealt cards.
            uint dealt = 0;
            for (int k = 0; k < 4; k++) dealt |= 1u << CardBits.Bit(h.Deck[k]);
            if (v.DealtCount == 8) for (int k = 0; k < 4; k++) dealt |= 1u << CardBits.Bit(h.Deck[16 + k]);
            Assert.Equal(dealt, v.Dealt);
            // No bit may lie outside the deal; cards already played may be missing.
            Assert.Equal(0u, v.Hand & ~dealt);
            // && binds before ||: the trump is shown to all, or seat 0 is the highest bidder and
            // both bidding and naming are over.
            bool mayKnow = v.TrumpShown || v.HighestBidder == 0 && v.Phase is not (Phase.Bidding or Phase.NamingTrump);
            if (!mayKnow) Assert.Equal(0, v.Trump);
            foreach (var e in news.Events)
                if (e.Kind == EventKind.TrumpNamed && e.Seat != 0) Assert.Equal(0, e.Value);
        }
    }

    [ProgramFact]
    public void TheLinksOfOneAddressShareItsMessageRateAndTheOneThatGoesPastItIsRefused()
    {
        // Ten messages a second, twenty at once: each link alone stays under that, the two together do not.
        using var serve = new ServeFixture("--computer-pace 0 --messages-per-second 10");
        using var ana = new OnlineClient(At(serve));
        ana.Create(new CreateRequest("Ana", HumanSeats: 2, Games: 1, Seed: 5));
        Pump.Until(() => ana.Welcome != null, 30, "the room", ana);
        using var ben = new OnlineClient(At(serve));
        ben.Join(new JoinRequest(ana.Welcome!.Code, "Ben", "", false));
        Pump.Until(() => ben.Welcome != null, 30, "the seat", ben);
        // 12 frames from each link make 24, past the 20 allowed at once, while 12 alone are not.
        // The loop does not pause, so the rate has little time to refill.
        for (int i = 0; i < 12; i++)
        {
            ana.SendFrame(OnlineWire.Answer(1_000_000 + i, Move.Pass));
            ben.SendFrame(OnlineWire.Answer(1_000_000 + i, Move.Pass));
        }
        Pump.Until(() => ana.Status == OnlineStatus.Ended || ben.Status == OnlineStatus.Ended, 20, "a refusal", ana, ben);
        // Either link may be the one cut off, so only those that ended are looked at.
        Assert.Contains(Refusal.TooMany, new[] { ana, ben }.Where(c => c.Status == OnlineStatus.Ended).Select(c => c.EndReason));
    }

    /// <summary>
    /// Gives the lowest card bit missing from the hand: with bits 0, 1 and 3 held it returns 2. The
    /// final 0 would need all 32 held.
    /// </summary>
    private static int Unheld(in Observation v)
    {
        for (int b = 0; b < 32; b++) if ((v.Hand & (1u << b)) == 0) return b;
        return 0;
    }

    [ProgramFact]
    public void GarbageAndSilenceCloseTheLinkAndAnAnswerBeforeAnyRoomIsRefused()
    {
        using var serve = new ServeFixture("--computer-pace 0");
        var closed = new Dictionary<string, bool>();
        var linked = new Dictionary<string, bool>();
        var frames = new Dictionary<string, List<byte[]>>();
        var transports = new List<LiteNetLibTransport>();
        var openers = new Dictionary<string, Func<byte[]?>>
        {
            ["garbage"] = () => [1, 2, 3, 4, 5, 6, 7, 8],
            ["answer first"] = () => OnlineWire.Answer(1, Move.Pass),
            ["oversized"] = () => new byte[4000],
            ["silent"] = () => null,
        };
        void Open(string what)
        {
            var t = new LiteNetLibTransport(new LiteNetLibSettings { BindAddress = "127.0.0.1" });
            // Resets the entries under this name, so a second try replaces the outcome of the
            // first.
            closed[what] = linked[what] = false;
            frames[what] = new();
            t.Connected += id =>
            {
                linked[what] = true;
                if (openers[what]() is { } f) t.Send(id, f);
            };
            t.Disconnected += (_, _) => closed[what] = true;
            t.Received += (_, data) => frames[what].Add(data.ToArray());
            transports.Add(t);
            t.Connect("127.0.0.1", serve.Port);
        }
        void RunAll(IEnumerable<string> which)
        {
            foreach (var w in which) Open(w);
            var end = DateTime.UtcNow.AddSeconds(15);
            // Ends early once every link is closed; after 15 s it stops without failing, and the
            // assertions on closed report what is left.
            while (closed.Values.Any(c => !c) && DateTime.UtcNow < end)
            {
                foreach (var t in transports) t.Poll();
                Thread.Sleep(5);
            }
        }
        try
        {
            RunAll(openers.Keys);
            // A link the transport made without telling this side sent nothing: such a one is tried once more.
            var again = openers.Keys.Where(w => w != "silent" && !linked[w]).ToList();
            if (again.Count > 0) RunAll(again);
            Assert.All(closed, c => Assert.True(c.Value, c.Key + " was not closed"));
            Assert.Equal(Refusal.Malformed, RefusalIn(frames["garbage"]));
            Assert.Equal(Refusal.NotAllowed, RefusalIn(frames["answer first"]));
            Assert.Equal(Refusal.Malformed, RefusalIn(frames["oversized"]));
        }
        finally
        {
            foreach (var t in transports) t.Dispose();
        }
    }

    /// <summary>
    /// Returns the reason in the first refusal frame, skipping other messages, or None when there
    /// was none, which fails the caller's comparison. ReadRefused continues with the reader that
    /// Open hands out.
    /// </summary>
    private static Refusal RefusalIn(List<byte[]> frames)
    {
        foreach (var f in frames)
        {
            var h = OnlineWire.Open(f, out var r);
            if (h.MessageId == OnlineIds.RpcRefused) return OnlineWire.ReadRefused(ref r).Why;
        }
        return Refusal.None;
    }
}
