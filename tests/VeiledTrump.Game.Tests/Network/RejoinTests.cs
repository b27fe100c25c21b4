using VeiledTrump.Game.Network;
using VeiledTrump.Net.Objects;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A machine that lost its link comes back with the ticket its seat was given and plays on from its seat's next question.</summary>
public sealed class RejoinTests
{
    private static void Rejoin(TestCluster c, Engine.Core.App app, ulong ticket, bool byButton)
    {
        using (app.Enter())
        {
            // The lobby screen brought a manager of its own: it reaches the cluster through the in-memory network.
            var m = TestCluster.Manager(app);
            m.transportFactory = a => c.Transports[a] = new Net.Transport.InMemoryTransport(c.Network, () => a.Time.time);
            if (byButton)
            {
                var button = app.Find("RejoinButton")!;
                Assert.True(button.activeInHierarchy);
                button.GetComponent<Engine.UI.Button>()!.Click();
                return;
            }
            m.networkSettings = new NetworkSettings { RejoinToken = ticket };
            m.networkAddress = "127.0.0.1";
            m.networkPort = TestCluster.Manager(c.Host).Endpoint!.Port;
            m.StartClient();
        }
    }

    [Theory]
    [InlineData(Rules.Phase.Bidding, false)]
    [InlineData(Rules.Phase.Playing, true)]
    public void A_lost_machine_takes_its_seat_back_and_the_game_ends_with_every_machine_agreeing(Rules.Phase phase, bool byButton)
    {
        using var c = new TestCluster(3, seed: 71);
        // A machine back at its seat answers every question in time, the shown cards of later deals included.
        c.Host.Settings.SetInt(MultiplayerGameController.AnswerTimeoutSetting, 8);
        var lost = c.Apps[2];
        var leaks = new List<string>();
        c.AfterStep = app => leaks.AddRange(NetworkGameTests.ForeignCards(app));
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 2 && c.HostFlow.Phase == phase && !c.HostFlow.Dealing, 6000, "the moment to cut");
        int seat = TestCluster.Own(lost)!.Seat;
        var ticket = lost.Services.Get<RejoinTicket>();
        Assert.NotNull(ticket);
        var onHost = TestCluster.Controllers(c.Host).Single(x => x.Seat == seat);
        c.Cut(lost);
        c.RunUntil(() => onHost.isAi && lost.Scenes.activeSceneName == "LobbyScene", 60, "the seat taken over, the machine in the lobby");
        Rejoin(c, lost, ticket!.Token, byButton);
        c.RunUntil(() => !onHost.isAi, 600, "the seat played from the machine again");
        Assert.Equal("Cy", onHost.playerName);
        Assert.Equal(1, c.HostFlow.Rejoins);
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= 1), 8000, "the game ends on every machine");
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
        var all = c.HostFlow.TrickHashes;
        var since = TestCluster.Connector(lost)!.trickDigests;
        Assert.NotEmpty(since);
        Assert.DoesNotContain(c.Host.Log.Lines, l => l.Contains("did not answer", StringComparison.Ordinal));
        Assert.Equal(all.Skip(all.Count - since.Count), since);
        Assert.Empty(leaks);
        var changes = c.History.Kept!.SelectMany(h => h.SeatChanges.Select(x => (x.What, x.Seat))).ToList();
        Assert.Equal(new[] { ("takeover", seat), ("rejoin", seat) }, changes);
    }

    [Theory]
    [InlineData(false, Net.Transport.TransportDisconnectReason.GameStarted)]
    [InlineData(true, Net.Transport.TransportDisconnectReason.UnknownTicket)]
    public void A_ticket_opens_no_seat_that_its_machine_still_holds_and_a_made_up_one_is_refused_as_such(bool madeUp, Net.Transport.TransportDisconnectReason expected)
    {
        using var c = new TestCluster(2, seed: 72);
        c.StartAndSeat();
        var ticket = c.Apps[1].Services.Get<RejoinTicket>()!;
        // A third machine tries the ticket while the game runs: a held seat is a late join (worth trying again), a
        // ticket the table never gave is refused for what it is.
        using var other = new TestCluster(1, seed: 73);
        var stranger = other.Host;
        using (stranger.Enter())
        {
            var m = TestCluster.Manager(stranger);
            m.networkSettings = new NetworkSettings { RejoinToken = madeUp ? ticket.Token ^ 0x5555UL : ticket.Token };
            m.networkPort = TestCluster.Manager(c.Host).Endpoint!.Port;
            m.transportFactory = a => new Net.Transport.InMemoryTransport(c.Network, () => a.Time.time);
            m.StartClient();
        }
        for (int i = 0; i < 40 && TestCluster.Manager(stranger).lastDisconnect == null; i++)
        {
            c.Step();
            using (stranger.Enter()) stranger.Tick(c.Dt);
        }
        Assert.Equal(expected, TestCluster.Manager(stranger).lastDisconnect);
        Assert.Equal(0, c.HostFlow.Rejoins);
    }

    /// <summary>The lost machine's window after its Rejoin click ends short: a ticket the host does not know, a host that has gone.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rejoin_that_cannot_be_says_why_in_the_window(bool unknownTicket)
    {
        using var c = new TestCluster(2, seed: 74);
        var lost = c.Apps[1];
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 1 && c.HostFlow.Phase == Rules.Phase.Playing, 6000, "play");
        c.Cut(lost);
        c.RunUntil(() => lost.Scenes.activeSceneName == "LobbyScene" && lost.Find("RejoinButton")?.activeInHierarchy == true, 60, "the lost machine's lobby with its Rejoin button");
        int port = TestCluster.Manager(c.Host).Endpoint!.Port;
        if (unknownTicket)
        {
            var t = lost.Services.Get<RejoinTicket>()!;
            lost.Services.Set(new RejoinTicket { Token = t.Token ^ 0x77UL, Address = t.Address, Port = t.Port });
        }
        else
        {
            using (c.Host.Enter()) TestCluster.Manager(c.Host).Shutdown();
        }
        Rejoin(c, lost, 0, byButton: true);
        var menu = lost.Instances.Get<VeiledTrump.Game.Lobby.LobbyMainMenu>()!;
        c.RunUntil(() => TestCluster.Manager(lost).lastDisconnect != null && menu.errorMessagingPanel!.activeInHierarchy, 60, "the attempt ends");
        Assert.Equal(unknownTicket ? VeiledTrump.Game.Lobby.LinkFailure.UnknownTicketText : VeiledTrump.Game.Lobby.LinkFailure.HostGone("127.0.0.1", port), menu.errorText!.text);
    }
}
