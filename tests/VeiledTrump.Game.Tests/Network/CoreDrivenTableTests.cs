using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>
/// The networked table on the rules core: a hand is abandoned exactly when a group was dealt no trump, every machine's
/// projection tells its seat what the core would, machines agree after every trick, the trump stays with the bidder's
/// machine until shown, and fixed seeds give one history whatever the network's timing.
/// </summary>
public sealed class CoreDrivenTableTests
{
    /// <summary>The seats whose eight dealt cards (from the recorded deck) hold no card of the trump.</summary>
    private static int DealtNoTrump(HandHistoryRecorder.Hand h)
    {
        int missing = 0;
        for (int seat = 0; seat < 4; seat++)
        {
            bool any = false;
            for (int k = 0; k < 4; k++)
                any |= h.Deck[4 * seat + k] / 100 == h.Trump || h.Deck[16 + 4 * seat + k] / 100 == h.Trump;
            if (!any) missing |= 1 << seat;
        }
        return missing;
    }

    private static TestCluster Cluster(ulong[] seeds, int games, double latency = 0.01, HandHistoryRecorder? history = null) =>
        new(seeds.Length, games: games, latency: latency, history: history, random: i => new SeededRandom(seeds[i]));

    private static void PlayAll(TestCluster c, int games) =>
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= games), 12000 * games, "every game on every machine");

    /// <summary>
    /// The seeds of two reproductions: one machine whose seat 0 leads its only trump before a seat without trump asks
    /// for it, and three machines where a hand was once played on although two seats of one group were dealt none.
    /// </summary>
    [Theory]
    [InlineData(new ulong[] { 1 }, 1)]
    [InlineData(new ulong[] { 32, 321, 322 }, 2)]
    [InlineData(new ulong[] { 7, 70 }, 2)]
    public void A_hand_is_abandoned_on_the_reveal_exactly_when_a_group_was_dealt_no_trump(ulong[] seeds, int games)
    {
        using var c = Cluster(seeds, games);
        c.StartAndSeat();
        PlayAll(c, games);
        var revealed = c.History.Kept!.Where(h => h.Reveal != null).ToList();
        Assert.NotEmpty(revealed);
        foreach (var h in revealed)
            Assert.True(GameRules.AGroupLacksTrump(DealtNoTrump(h)) == h.Reveal!.Reset,
                $"game {h.Game} hand {h.Number}: trump {h.Trump}, dealt none {DealtNoTrump(h):b4}, reset {h.Reveal.Reset}");
        Assert.Equal(0, c.HostFlow.Refused);
        if (seeds is [1])
        {
            // The reproduction itself: seat 0 holds one trump, seat 2 none, and seat 2's reveal no longer abandons the hand.
            var h = c.History.Kept!.Single(x => x.Game == 1 && x.Number == 12);
            Assert.Equal(0b0100, DealtNoTrump(h) & 0b0101);
            Assert.Equal(2, h.Reveal!.Seat);
            Assert.False(h.Reveal.Reset);
        }
    }

    /// <summary>
    /// Whenever a machine's own seat is asked, what its projection tells the seat's player is what the host's core
    /// would tell it; and after every trick each machine's public hash is the host core's.
    /// </summary>
    [Theory]
    [InlineData(2, 41UL)]
    [InlineData(4, 42UL)]
    public void Every_machines_projection_tells_its_seat_what_the_core_would_and_agrees_after_every_trick(int machines, ulong seed)
    {
        using var c = new TestCluster(machines, seed, games: 1);
        var mismatches = new List<string>();
        int compared = 0;
        foreach (var app in c.Apps)
        {
            var machine = app;
            machine.Services.Get<NetworkAutoAnswer>()!.Deciding = seen =>
            {
                var truth = Observation.Of(c.HostFlow.Core, seen.Seat);
                compared++;
                // Two opponents are asked to double at once: the other's answer may reach the core first.
                bool doubling = seen.Question is Question.Double or Question.Redouble;
                string Key(in Observation o) =>
                    $"{o.Seat} {o.Question} d{o.Dealer} n{o.HandNumber} h{o.Hand:x8}/{o.Dealt:x8}/{o.DealtCount} c{o.HighestBidder}:{o.HighestBid} "
                    + $"t{o.Trump}{(o.TrumpShown ? "!" : "")} x{(doubling ? "" : $"{(o.Doubled ? 1 : 0)}{(o.Redoubled ? 1 : 0)}")} k{o.Trick:x8}/{o.TrickCount} "
                    + $"done{o.TricksDone} p{o.Points[0]},{o.Points[1]},{o.Points[2]},{o.Points[3]} r{o.RevealSeat}@{o.RevealTrick} "
                    + $"s{o.Group1Score}:{o.Group2Score} f{o.FirstRound[0]},{o.FirstRound[1]},{o.FirstRound[2]},{o.FirstRound[3]}";
                string a = Key(seen), b = Key(truth);
                if (a != b) mismatches.Add($"{machine.Name}: {a}\n   core: {b}");
            };
        }
        c.StartAndSeat();
        PlayAll(c, 1);
        Assert.True(compared > 50, $"only {compared} questions compared");
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(4)));
        var hashes = c.HostFlow.TrickHashes;
        Assert.NotEmpty(hashes);
        foreach (var app in c.Apps) Assert.Equal(hashes, TestCluster.Connector(app)!.trickDigests);
    }

    [Theory]
    [InlineData(2, 51UL)]
    [InlineData(4, 52UL)]
    public void No_machine_but_the_bidders_learns_the_trump_before_it_is_shown(int machines, ulong seed)
    {
        using var c = new TestCluster(machines, seed, games: 1);
        var leaks = new List<string>();
        int secretsKept = 0;
        c.AfterStep = app =>
        {
            var holder = TestCluster.Holder(app);
            var flow = c.Host.Instances.Get<MultiplayerGameController>();
            var own = TestCluster.Own(app);
            if (holder == null || flow == null || own == null || own.Seat < 0) return;
            ref readonly var core = ref flow.Core;
            if (core.Phase is Phase.Bidding or Phase.NamingTrump or Phase.WaitingForDeal or Phase.GameOver || core.TrumpShown) return;
            bool bidder = own.Seat == core.HighestBidder && !own.isAi;
            // The shared state keeps the last hand's trump until this hand's is named: what counts is what this hand told.
            bool knows = holder.projection.State.Trump != 0
                || (holder.trumpCard != 0 && !holder.isTrampShown && holder.projection.State.Phase is Phase.Doubling or Phase.Redoubling or Phase.Playing);
            if (knows && !bidder) leaks.Add($"{app.Name} (seat {own.Seat}) knows trump {holder.trumpCard} in hand {core.HandNumber}, bidder {core.HighestBidder}");
            if (!bidder) secretsKept++;
        };
        c.StartAndSeat();
        PlayAll(c, 1);
        Assert.True(secretsKept > 100);
        Assert.Empty(leaks);
        Assert.Equal(0, c.HostFlow.Refused);
    }

    private static string PlayOnce(ulong[] seeds, double latency)
    {
        using var stream = new MemoryStream();
        var history = new HandHistoryRecorder(stream);
        using (var c = Cluster(seeds, 2, latency, history))
        {
            c.StartAndSeat();
            PlayAll(c, 2);
        }
        history.Flush();
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The answers of different machines reach the host in an order that depends on the links; the game must not.</summary>
    [Fact]
    public void Fixed_seeds_give_the_same_history_whatever_the_links_latency()
    {
        ulong[] seeds = { 32, 321, 322 };
        string quick = PlayOnce(seeds, 0.01);
        Assert.NotEmpty(quick);
        Assert.Equal(quick, PlayOnce(seeds, 0.3));
        Assert.Equal(quick, PlayOnce(seeds, 0.07));
    }
}
