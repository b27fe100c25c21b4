using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

/// <summary>
/// Networked games on the in-memory network under trouble: latency and jitter on every link, a machine's link cut at a
/// random moment (it comes back with its seat's ticket), a machine that stops answering for a while (timeouts), or
/// both. Every game must end; after every trick every machine's public hash must be the host core's (a machine that
/// came back: for the tricks since); no machine may hold another seat's cards or know the trump before it is shown.
/// </summary>
internal static class Soak
{
    public static int Run(int games, int from = 1)
    {
        var clock = Stopwatch.StartNew();
        var rng = new Random(2026);
        // Each game takes eight draws: start at a later game to look at it alone.
        for (int skip = 1; skip < from; skip++) for (int k = 0; k < 8; k++) rng.Next();
        int cuts = 0, rejoins = 0, timeouts = 0, tricks = 0, hands = 0;
        for (int g = from - 1; g < games; g++)
        {
            string? failure = null;
            try
            {
                failure = OneGame(rng.Next(), rng, ref cuts, ref rejoins, ref timeouts, ref tricks, ref hands);
            }
            catch (Exception e)
            {
                failure = e.ToString();
            }
            if (failure != null)
            {
                Console.Error.WriteLine($"game {g + 1} failed: {failure}");
                return 1;
            }
            if ((g + 1) % Math.Max(1, games / 20) == 0 || Environment.GetEnvironmentVariable("SOAK_VERBOSE") == "1")
                Console.WriteLine($"  {g + 1} games, {clock.Elapsed.TotalSeconds:0} s");
        }
        Console.WriteLine($"{games} games of four machines, latency 0-0.2 s with 0.1 s jitter: {hands} hands, {tricks} tricks checked, "
            + $"{cuts} links cut, {rejoins} rejoins, {timeouts} timeouts, in {clock.Elapsed.TotalSeconds:0.0} s: no stall, every machine agreed, no secret learnt");
        return 0;
    }

    private static string? OneGame(int seed, Random rng, ref int cuts, ref int rejoins, ref int timeouts, ref int tricks, ref int hands)
    {
        using var c = new TestCluster(4, (ulong)seed, games: 1, latency: rng.NextDouble() * 0.2);
        c.Network.Jitter = 0.1;
        c.Network.JitterRandom = new Random(seed);
        c.Host.Settings.SetInt(MultiplayerGameController.AnswerTimeoutSetting, 5);
        var leaks = new List<string>();
        var trouble = rng.Next(4); // 0 calm, 1 a cut and a rejoin, 2 a silent spell, 3 both
        var cutApp = c.Apps[1 + rng.Next(3)];
        var silentApp = c.Apps[1 + rng.Next(3)];
        double cutAt = 60 + rng.NextDouble() * 900, silentAt = 60 + rng.NextDouble() * 900, silentFor = 5 + rng.NextDouble() * 40;
        bool cut = false, back = false, silent = false, quiet = false;
        var seatOf = new Dictionary<App, int>();
        BidderIn.Clear();
        c.AfterStep = app => Check(c, app, leaks, seatOf);
        c.StartAndSeat();
        var host = c.Drivers[c.Host];
        // A stall is a table that stops moving: no trick judged for ten minutes of game time (a game may be long).
        double lastMove = c.Host.Time.time;
        int lastTricks = 0, lastHands = 0;
        while (!host.Done)
        {
            c.Step();
            double t = c.Host.Time.time;
            if (c.HostFlow.TrickHashes.Count != lastTricks || c.History.Kept!.Count != lastHands)
            {
                lastTricks = c.HostFlow.TrickHashes.Count;
                lastHands = c.History.Kept!.Count;
                lastMove = t;
            }
            if (t - lastMove > 600) return $"stalled (trouble {trouble}, cut {cutApp.Name}, silent {silentApp.Name})\n" + string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal)).TakeLast(30)) + "\n" + c.Dump();
            if (leaks.Count > 0) return string.Join("\n", leaks.Take(5));
            if ((trouble & 1) != 0 && !cut && t >= cutAt && c.HostFlow.Phase != VeiledTrump.Rules.Phase.GameOver)
            {
                c.Cut(cutApp);
                cut = true;
                cuts++;
            }
            if (cut && !back && cutApp.Scenes.activeSceneName == "LobbyScene" && cutApp.Services.Get<RejoinTicket>() is { } ticket
                && TestCluster.Controllers(c.Host).Any(x => x.isAi && x.playerName.StartsWith("Computer (", StringComparison.Ordinal)))
            {
                using (cutApp.Enter())
                {
                    var m = TestCluster.Manager(cutApp);
                    m.transportFactory = a => c.Transports[a] = new InMemoryTransport(c.Network, () => a.Time.time);
                    m.networkSettings = new NetworkSettings { RejoinToken = ticket.Token };
                    m.networkAddress = "127.0.0.1";
                    m.networkPort = TestCluster.Manager(c.Host).Endpoint!.Port;
                    m.StartClient();
                }
                back = true;
            }
            var auto = silentApp.Services.Get<NetworkAutoAnswer>()!;
            if ((trouble & 2) != 0 && !silent && t >= silentAt)
            {
                foreach (var kind in new[] { "bid", "trump", "double", "redouble", "play", "shown" }) auto.Hold.Add(kind);
                silent = true;
            }
            if (silent && !quiet && t >= silentAt + silentFor)
            {
                auto.Hold.Clear();
                auto.Release();
                quiet = true;
            }
        }
        timeouts += c.Host.Log.Lines.Count(l => l.Contains("did not answer in", StringComparison.Ordinal));
        if (Environment.GetEnvironmentVariable("SOAK_DEBUG") == "1" && cut && cutApp != silentApp)
        {
            int cutSeat = TestCluster.Own(cutApp)?.Seat ?? -1;
            var lines = c.Host.Log.Lines.ToList();
            int backAt = lines.FindIndex(l => l.Contains("played from", StringComparison.Ordinal));
            if (backAt >= 0 && lines.Skip(backAt).Any(l => l.Contains($"seat {cutSeat} did not answer", StringComparison.Ordinal)))
                return "a machine back at its seat timed out:\n" + string.Join("\n", lines.Skip(Math.Max(0, backAt - 3)).Take(12)) + "\n" + c.Dump();
        }
        rejoins += c.HostFlow.Rejoins;
        hands += c.History.Kept!.Count;
        var truth = c.HostFlow.TrickHashes;
        tricks += truth.Count;
        foreach (var app in c.Apps.Skip(1))
        {
            // A machine still on its way back (no table channel yet) has nothing to compare.
            if (app.Scenes.activeSceneName != "NetworkTableScene" || TestCluster.Connector(app) is not { } connector) continue;
            var seen = connector.trickDigests;
            if (seen.Count > truth.Count || !truth.Skip(truth.Count - seen.Count).SequenceEqual(seen))
            {
                ref readonly var p = ref TestCluster.Holder(app)!.projection.State;
                ref readonly var h = ref c.HostFlow.Core;
                return $"{app.Name} disagrees with the host after a trick ({seen.Count} of {truth.Count} hashes; trouble {trouble}, cut {cutApp.Name})\n"
                    + $"  machine: {Fields(p)}\n  host:    {Fields(h)}";
            }
            if (app != cutApp && seen.Count != truth.Count) return $"{app.Name} missed tricks";
        }
        return c.HostFlow.Refused == 0 ? null : $"refused commands (trouble {trouble}, cut {cutApp.Name}, silent {silentApp.Name}):\n"
            + string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal)).TakeLast(25));
    }

    private static readonly Dictionary<App, int> BidderIn = new();

    /// <summary>What the machine was told of this hand's trump (its shared state keeps the last hand's until the new one is named).</summary>
    private static bool KnowsTrump(MultiplayerInfoHolder holder) =>
        holder.projection.State.Trump != 0
        || (holder.trumpCard != 0 && !holder.isTrampShown && holder.projection.State.Phase is Phase.Doubling or Phase.Redoubling or Phase.Playing);

    private static string Fields(in GameState s)
    {
        var bids = new System.Text.StringBuilder();
        for (int i = 0; i < s.BidCount; i++) bids.Append(s.Bids[i]).Append(',');
        var plays = new System.Text.StringBuilder();
        for (int i = 0; i < s.PlayCount; i++) plays.Append(s.Plays[i]).Append(',');
        return $"{s.Phase} d{s.Dealer} n{s.HandNumber} c{s.HighestBidder}:{s.HighestBid} bt{s.BidTurn} b[{bids}] t{(s.TrumpShown ? s.Trump : 0)}{(s.TrumpShown ? "!" : "")} x{(s.Doubled ? 1 : 0)}{(s.Redoubled ? 1 : 0)} "
            + $"pe{s.Pending} tu{s.Turn} k{s.Trick:x8}/{s.TrickCount} done{s.TricksDone} p{s.Points[0]},{s.Points[1]},{s.Points[2]},{s.Points[3]} pl[{plays}] r{s.RevealSeat} m{s.MarriageSeat} s{s.Group1Score}:{s.Group2Score} w{s.Winner}";
    }

    /// <summary>No machine but the host holds or shows a card of a seat it does not play, or knows a hidden trump.</summary>
    private static void Check(TestCluster c, App app, List<string> leaks, Dictionary<App, int> seatOf)
    {
        if (app == c.Host || c.Host.Instances.Get<MultiplayerGameController>() is not { } flow) return;
        ref readonly var core = ref flow.Core;
        // A machine whose seat the computer took while it stayed connected still knows the cards it was given.
        if (!seatOf.ContainsKey(app) && TestCluster.Own(app) is { Seat: >= 0 } first) seatOf[app] = first.Seat;
        int mine = seatOf.GetValueOrDefault(app, -1);
        foreach (var ctl in TestCluster.Controllers(app))
        {
            if (ctl.foreignCardsReceived != 0) leaks.Add($"{app.Name} received cards of seat {ctl.Seat}");
            if (ctl.isLocalPlayer || ctl.player == null || ctl.Seat == mine) continue;
            if (ctl.player.cardValue.Count != 0) leaks.Add($"{app.Name} holds cards of seat {ctl.Seat} (ai {ctl.isAi}, own seat {TestCluster.Own(app)?.Seat}, scene {app.Scenes.activeSceneName}, t {app.Time.time:0.0}, cards {string.Join(",", ctl.player.cardValue)}, net {TestCluster.Endpoint(app)?.Mode})");
        }
        var own = TestCluster.Own(app);
        var holder = TestCluster.Holder(app);
        if (own == null || holder == null || own.Seat < 0 || core.TrumpShown) return;
        if (core.Phase is Phase.Bidding or Phase.NamingTrump or Phase.WaitingForDeal or Phase.GameOver) return;
 bool bidder = own.Seat == core.HighestBidder && !own.isAi;
        // A bidder's machine whose seat the computer then took keeps what it was told in that hand.
        if (bidder) BidderIn[app] = core.HandNumber;
        if (!bidder && BidderIn.GetValueOrDefault(app) != core.HandNumber && KnowsTrump(holder))
            leaks.Add($"{app.Name} (seat {own.Seat}, ai {own.isAi}) knows the hidden trump {holder.trumpCard}/{holder.projection.State.Trump} in hand {core.HandNumber}, bidder {core.HighestBidder}, phase {core.Phase}");
    }
}
