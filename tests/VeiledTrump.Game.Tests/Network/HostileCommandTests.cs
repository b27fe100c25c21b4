/*
 * Drives a two-machine table to a chosen moment, sends one command from the joined machine and
 * checks on the host that the command had no effect. Each entry of the case table pairs a
 * condition on the host's state with the command to send, and names the questions either machine
 * must leave unanswered so that the moment lasts. The theory polls the condition, lets the host
 * take what is already on its way, and compares a text snapshot from before and after the send. A
 * separate fact does the same for a game restart, which goes through the connector instead of a
 * seat's controller.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>
/// Commands a machine may send for its own seat at the wrong time or with values it may not use: the host refuses each,
/// logs it and changes nothing. The machine is seat 1 of a two-machine table; it answers by itself except for the
/// kind of question a case holds back.
/// </summary>
public sealed class HostileCommandTests
{
    /// <summary>
    /// Serves both as the index into the cluster's machines and as the seat number given to the
    /// host's flow, so the cases hold only while machine 1 sits at seat 1.
    /// </summary>
    private const int Client = 1;

    /// <summary>
    /// Hold and HostHold name the kind of question the joined machine and the host leave
    /// unanswered; an empty string holds nothing. When is polled many times against the host's flow
    /// and holder, so it must only read. Send yields an action that picks its card or value when it
    /// runs, from what the host knows. KeepHeld, if given, keeps the host's question held even
    /// while When is false.
    /// </summary>
    public sealed record Case(string Hold, string HostHold, Func<MultiplayerGameController, MultiplayerInfoHolder, bool> When,
        Func<MultiplayerGameController, MultiplayerInfoHolder, Action<MultiplayerPlayerController>> Send,
        Func<MultiplayerGameController, bool>? KeepHeld = null);

    private static bool Asked(NetworkAutoAnswer a, string kind) => a.Holding == kind;

    /// <summary>
    /// The key is also the test's name. A card's suit is its code divided by 100, so after a lead
    /// of 2xx a held 2xx can follow and a held 3xx is the card to be refused. The card-shown case
    /// keeps the host's own report back while dealing, so the deal round stays open until seat 1's
    /// first report is in. The trump-missing case tests bit 1 &lt;&lt; 1 = 2 and reports true just
    /// when that bit is clear, which contradicts the deal either way.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["a bid from a seat not asked"] = new("", "", (f, h) => f.Phase == Rules.Phase.Bidding && f.AskedBidSeat is 0 or 2 or 3,
            (f, h) => c => c.CmdSetBid(20)),
        ["a bid above 28 from the seat asked"] = new("bid", "", (f, h) => f.AskedBidSeat == Client,
            (f, h) => c => c.CmdSetBid(29)),
        ["a negative bid from the seat asked"] = new("bid", "", (f, h) => f.AskedBidSeat == Client,
            (f, h) => c => c.CmdSetBid(-3)),
        ["a trump while bidding"] = new("", "", (f, h) => f.Phase == Rules.Phase.Bidding && !f.Dealing,
            (f, h) => c => c.CmdResponseToSetTrump(2)),
        ["a trump of suit 5 from the bidder asked"] = new("trump", "", (f, h) => f.Phase == Rules.Phase.NamingTrump && h.highestBidder == Client,
            (f, h) => c => c.CmdResponseToSetTrump(5)),
        ["a double answer while playing"] = new("", "", (f, h) => f.Phase == Rules.Phase.Playing,
            (f, h) => c => c.CmdResponseToSetDouble(true)),
        ["a double answer from the bidder's side"] = new("", "", (f, h) => f.Phase == Rules.Phase.Doubling && !f.IsAsked(Client),
            (f, h) => c => c.CmdResponseToSetDouble(true)),
        ["a redouble answer while bidding"] = new("", "", (f, h) => f.Phase == Rules.Phase.Bidding && !f.Dealing,
            (f, h) => c => c.CmdResponseToSetReDouble(true)),
        ["a second card-shown report in one deal round"] = new("", "shown", (f, h) => f.Dealing && f.HasShown(Client),
            (f, h) => c => c.CmdCardShown(), f => f.Dealing),
        ["a card while another seat is on turn"] = new("", "play", (f, h) => f.PlaySeat == 0 && f.HeldBy(Client).Count > 0,
            (f, h) => c => c.CmdPlayCardWithValue(f.HeldBy(Client)[0])),
        ["a card dealt to another seat"] = new("play", "", (f, h) => f.PlaySeat == Client,
            (f, h) => c => c.CmdPlayCardWithValue(f.HeldBy(2).Count > 0 ? f.HeldBy(2)[0] : f.HeldBy(0)[0])),
        ["a card code that is no card"] = new("play", "", (f, h) => f.PlaySeat == Client,
            (f, h) => c => c.CmdPlayCardWithValue(999)),
        ["a card of another suit while the seat can follow"] = new("play", "",
            (f, h) => f.PlaySeat == Client && h.trickCards.Count > 0 && f.HeldBy(Client).Any(x => x / 100 == h.trickCards[0] / 100)
                && f.HeldBy(Client).Any(x => x / 100 != h.trickCards[0] / 100),
            (f, h) => c => c.CmdPlayCardWithValue(f.HeldBy(Client).First(x => x / 100 != h.trickCards[0] / 100))),
        ["a trump request from a seat that can follow"] = new("play", "",
            (f, h) => f.PlaySeat == Client && !h.isTrampShown && h.trickCards.Count > 0 && f.HeldBy(Client).Any(x => x / 100 == h.trickCards[0] / 100),
            (f, h) => c => c.CmdShowTermCard()),
        ["a trump request when leading"] = new("play", "", (f, h) => f.PlaySeat == Client && !h.isTrampShown && h.trickCards.Count == 0,
            (f, h) => c => c.CmdShowTermCard()),
        ["a trump request while another seat is on turn"] = new("", "play", (f, h) => f.PlaySeat == 0 && h.trickCards.Count > 0,
            (f, h) => c => c.CmdShowTermCard()),
        ["a marriage claim while the trump is hidden"] = new("", "", (f, h) => f.Phase == Rules.Phase.Playing && !h.isTrampShown,
            (f, h) => c => c.CmdUpdateMarriageInfo(true)),
        ["a trump-missing report that contradicts the cards dealt"] = new("", "", (f, h) => f.Phase == Rules.Phase.Playing && f.TrumpInfoPending(Client),
            (f, h) => c => c.CmdUpdateTrumpInfo((f.Core.TrumpMissing & (1 << Client)) == 0)),
        ["a seventh-card trump while playing"] = new("", "", (f, h) => f.Phase == Rules.Phase.Playing,
            (f, h) => c => c.CmdUpdateTrumpFor7thcard(1)),
        ["a seventh-card trump while bidding"] = new("", "", (f, h) => f.Phase == Rules.Phase.Bidding,
            (f, h) => c => c.CmdUpdateTrumpFor7thcard(3)),
        ["a restart answer with no restart pending"] = new("", "", (f, h) => f.Phase == Rules.Phase.Playing,
            (f, h) => c => c.CmdResponseToRestartHand()),
    };

    /// <summary>
    /// Hands over names and not the cases themselves: a case holds delegates, while strings let the
    /// test runner list and run each one separately.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var d = new TheoryData<string>();
        foreach (var k in Cases.Keys) d.Add(k);
        return d;
    }

    /// <summary>
    /// Puts the trump card and the trick's cards beside the public hash and the flow's own text, so
    /// that a failed comparison shows readable values and not just two different hashes.
    /// </summary>
    private static string Snapshot(TestCluster c)
    {
        using (c.Host.Enter())
        {
            var h = TestCluster.Holder(c.Host)!;
            return $"{Rules.StateHash.Public(h.projection.State):x16} trump{h.trumpCard} trick[{string.Join(",", h.trickCards)}] " + c.HostFlow.StateText();
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_host_refuses_the_command_and_nothing_changes(string name)
    {
        var k = Cases[name];
        // Zero latency lets a sent command reach the host in its next tick, and the high game
        // count leaves room for situations that come up rarely.
        using var c = new TestCluster(2, seed: 5, games: 100, latency: 0);
        var machine = c.Apps[Client];
        var auto = machine.Services.Get<NetworkAutoAnswer>()!;
        var hostAuto = c.Host.Services.Get<NetworkAutoAnswer>()!;
        // Holds are set before the table starts, so even the first question of that kind is kept
        // back.
        if (k.Hold != "") auto.Hold.Add(k.Hold);
        if (k.HostHold != "") hostAuto.Hold.Add(k.HostHold);
        c.StartAndSeat();
        // The host's state can say that seat 1 is on turn before the question has arrived there,
        // so a held case also waits until the joined machine is really holding it.
        bool Ready() => k.When(c.HostFlow, TestCluster.Holder(c.Host)!) && (k.Hold == "" || Asked(auto, k.Hold));
        // The settling tick below may itself carry the game past the moment, so readiness is
        // tested again after it. If it is gone, the table steps on and the search resumes, failing
        // once 200 retries are used up.
        for (int tries = 0; ; tries++)
        {
            c.RunUntil(() =>
            {
                var when = k.When(c.HostFlow, TestCluster.Holder(c.Host)!);
                // A question held at the wrong moment would stall the table. For a trump request
                // when leading, a turn as second player is released and answered, and the search
                // goes on to a later turn.
                if (auto.Holding != null && !when) auto.Release();
                // Without a KeepHeld the call gives null, which is not true, so the host's
                // question is released like the other.
                if (hostAuto.Holding != null && !when && k.KeepHeld?.Invoke(c.HostFlow) != true) hostAuto.Release();
                return Ready();
            }, 20000, name);
            // Let the host take what the machine already sent, so only the hostile command is new.
            using (c.Host.Enter()) c.Host.Tick(0);
            if (Ready()) break;
            Assert.True(tries < 200, "the situation never held still: " + name);
            c.Step();
        }
        var send = k.Send(c.HostFlow, TestCluster.Holder(c.Host)!);
        string before = Snapshot(c);
        int refused = c.HostFlow.Refused;
        using (machine.Enter()) send(TestCluster.Own(machine)!);
        // A tick of zero length takes in the command without letting time pass, so timed play
        // cannot alter the snapshot.
        using (c.Host.Enter()) c.Host.Tick(0);
        // Exactly one more: an accepted command would leave the count as it was, and one refused
        // twice would overshoot.
        Assert.Equal(refused + 1, c.HostFlow.Refused);
        Assert.Equal(before, Snapshot(c));
        Assert.Contains(c.Host.Log.Lines, l => l.StartsWith("Host: refused", StringComparison.Ordinal));
        // A refusal must not cost the sender its connection.
        Assert.Equal(Net.Objects.NetworkMode.Client, TestCluster.Endpoint(machine)!.Mode);
    }

    [Fact]
    public void A_game_restart_asked_by_a_machine_that_is_not_the_host_is_dropped()
    {
        using var c = new TestCluster(2, seed: 6, latency: 0);
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.Phase == Rules.Phase.Playing, 600, "play");
        // Takes in messages already sent, so that a late answer is not mistaken for an effect of
        // the restart.
        using (c.Host.Enter()) c.Host.Tick(0);
        string before = Snapshot(c);
        int deals = c.HostFlow.Deals;
        var machine = c.Apps[Client];
        using (machine.Enter()) TestCluster.Connector(machine)!.CmdRestartGame();
        using (c.Host.Enter()) c.Host.Tick(0);
        Assert.Equal(before, Snapshot(c));
        Assert.Equal(deals, c.HostFlow.Deals);
    }
}
