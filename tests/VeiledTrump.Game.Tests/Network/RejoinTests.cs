using VeiledTrump.Game.Network;
using VeiledTrump.Net.Objects;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A machine that lost its link comes back with the ticket its seat was given and plays on from its seat's next question.</summary>
public sealed class RejoinTests
{
    /// <summary>
    /// Starts the reconnect but does not wait for it: the caller has to step the cluster until the
    /// host gives the seat back.
    /// </summary>
    private static void Rejoin(TestCluster c, Engine.Core.App app, ulong ticket, bool byButton)
    {
        using (app.Enter())
        {
            // The lobby screen brought a manager of its own: it reaches the cluster through the in-memory network.
            var m = TestCluster.Manager(app);
            // Set ahead of both ways in, because the connection opened by the button or by
            // StartClient has to go through the cluster's network.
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

    /// <summary>What a machine's table shows of seat <paramref name="seat"/>: its name, its points and how many cards.</summary>
    private static (string Name, int Points, int Cards) SeatShown(Engine.Core.App app, int seat)
    {
        var view = TestCluster.Connector(app)!.ViewOf(seat)!;
        return (view.Name, view.handPoint, view.cards.Count(v => v.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(75, 2)]
    [InlineData(78, 5)]
    [InlineData(79, 0)]
    public void A_rejoined_window_draws_the_whole_table_at_once_and_its_sheet_and_results_agree_with_the_host(ulong seed, int tricks)
    {
        // No latency: a machine hears in the same step what the host did, so their tables can be compared in it.
        using var c = new TestCluster(3, seed: seed, latency: 0);
        c.Host.Settings.SetInt(MultiplayerGameController.AnswerTimeoutSetting, 8);
        var lost = c.Apps[2];
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 3 && c.HostFlow.Phase == Rules.Phase.Playing && !c.HostFlow.Dealing && TestCluster.Holder(c.Host)!.projection.State.TricksDone >= tricks, 8000, "tricks into the third hand");
        int seat = TestCluster.Own(lost)!.Seat;
        var onHost = TestCluster.Controllers(c.Host).Single(x => x.Seat == seat);
        c.Cut(lost);
        c.RunUntil(() => onHost.isAi && lost.Scenes.activeSceneName == "LobbyScene", 60, "the seat taken over, the machine in the lobby");
        bool checkedAtOnce = false, whileComputerPlays = false;
        c.AfterStep = app =>
        {
            if (app != lost || checkedAtOnce || TestCluster.Connector(lost) is not { SeatsPlaced: true }) return;
            checkedAtOnce = true;
            whileComputerPlays = onHost.isAi;
            // The host's own table (its seat at the bottom) is the truth: names, points, cards held, contract, scores.
            ref readonly var core = ref TestCluster.Holder(c.Host)!.projection.State;
            for (int s = 0; s < 4; s++)
            {
                var host = SeatShown(c.Host, s);
                var back = SeatShown(lost, s);
                Assert.Equal(host.Name, back.Name);
                Assert.Equal(host.Points, back.Points);
                int held = Rules.CardBits.CountOf(core.Dealt[TestCluster.Holder(c.Host)!.projection.OwnSeat]);
                for (int k = 0; k < core.PlayCount; k++) if (core.Plays[k] >> 5 == s) held--;
                Assert.True(held == back.Cards, $"seat {s} holds {held}, the machine back shows {back.Cards} (the host {host.Cards})");
            }
            var hostPanel = c.Host.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!;
            var backPanel = lost.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!;
            Assert.Equal(hostPanel.highestBid!.text, backPanel.highestBid!.text);
            Assert.NotEqual("", backPanel.highestBid.text);
            Assert.Equal(TestCluster.Holder(c.Host)!.group1Score, TestCluster.Holder(lost)!.group1Score);
            Assert.Equal(TestCluster.Holder(c.Host)!.group2Score, TestCluster.Holder(lost)!.group2Score);
            // The sheet holds the hands before the link was lost.
            Assert.True(c.History.Kept!.Count(h => !h.Abandoned) == lost.FindObjectOfType<Screens.HandReview>()!.Hands.Count, string.Join(" ", lost.FindObjectOfType<Screens.HandReview>()!.Hands.Select(h => $"{h.Game}.{h.Number}")) + " / " + string.Join(" ", c.History.Kept!.Select(h => $"{h.Game}.{h.Number}{(h.Abandoned ? "a" : "")}")));
            Assert.NotEmpty(lost.FindObjectOfType<Screens.HandReview>()!.Hands);
        };
        Rejoin(c, lost, 0, byButton: true);
        c.RunUntil(() => checkedAtOnce, 600, "the table drawn on the machine back");
        Assert.True(whileComputerPlays, "The table was drawn only when the seat came back to the machine.");
        c.RunUntil(() => !onHost.isAi, 600, "the seat played from the machine again");
        int hand = c.HostFlow.HandSerial;
        c.RunUntil(() => c.HostFlow.HandSerial > hand, 600, "the hand ends");
        c.Step(8);
        // The hand's result on the machine back counts the points taken before it came back.
        var scored = c.History.Kept!.Last(h => !h.Abandoned);
        var told = lost.Services.Get<ToldHands>()!.Finished.Last(h => !h.Abandoned);
        int own = seat & 1;
        Assert.Equal(scored.HandPoints[own] + scored.HandPoints[own + 2], told.HandPoints[0] + told.HandPoints[2]);
        Assert.Equal(scored.HandPoints[1 - own] + scored.HandPoints[3 - own], told.HandPoints[1] + told.HandPoints[3]);
        Assert.Equal(c.History.Kept!.Count(h => !h.Abandoned), lost.FindObjectOfType<Screens.HandReview>()!.Hands.Count);
    }

    /// <summary>The window closed or crashed: a new one opened with the same settings, on the lobby screen.</summary>
    private static Engine.Core.App Reopen(TestCluster c, Engine.Core.App lost)
    {
        using (lost.Enter()) TestCluster.Manager(lost).Shutdown();
        c.Apps.Remove(lost);
        var app = Scenes.GameApp.Create(new Engine.Core.AppServices { Name = "reopened", Random = new Rules.SeededRandom(99), Settings = lost.Settings });
        app.Services.Set(new VeiledTrump.Game.Lobby.LobbyOptions
        {
            Listen = false,
            TransportFactory = a => c.Transports[a] = new Net.Transport.InMemoryTransport(c.Network, () => a.Time.time),
        });
        using (app.Enter())
        {
            app.Tick((float)c.Host.Time.time);
            app.Scenes.LoadSceneNow(Screens.HomeMainMenu.LobbySceneName);
            app.Tick(c.Dt);
        }
        c.Apps.Add(app);
        return app;
    }

    [Theory]
    [InlineData("offer")]
    [InlineData("address")]
    public void A_window_opened_again_after_a_crash_gets_its_seat_back_from_the_ticket_in_its_settings(string how)
    {
        using var c = new TestCluster(2, seed: 76);
        c.Host.Settings.SetInt(MultiplayerGameController.AnswerTimeoutSetting, 8);
        var lost = c.Apps[1];
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 2 && c.HostFlow.Phase == Rules.Phase.Playing && !c.HostFlow.Dealing, 6000, "play in the second hand");
        int seat = TestCluster.Own(lost)!.Seat;
        var onHost = TestCluster.Controllers(c.Host).Single(x => x.Seat == seat);
        Assert.NotEqual("", lost.Settings.GetString(RejoinTicket.Setting, ""));
        var toldBefore = lost.Services.Get<ToldHands>()!.Finished.Select(HandHistoryRecorder.Line).ToList();
        Assert.NotEmpty(toldBefore);
        // Killed: the link goes silent, the host's computer takes the seat.
        c.Cut(lost);
        c.RunUntil(() => onHost.isAi, 60, "the seat taken over");
        // A hand ends while the window is gone.
        int gone = c.HostFlow.HandSerial;
        c.RunUntil(() => c.HostFlow.HandSerial > gone && c.HostFlow.Phase == Rules.Phase.Playing, 600, "a hand played without the window");
        var app = Reopen(c, lost);
        var offer = app.Find("RejoinOfferButton")!;
        Assert.True(offer.activeInHierarchy, "The lobby offers to go back.");
        Assert.Equal("Rejoin your game", offer.GetComponentInChildren<Engine.UI.Text>()!.text);
        using (app.Enter())
        {
            if (how == "offer") offer.GetComponent<Engine.UI.Button>()!.Click();
            else app.Instances.Get<VeiledTrump.Game.Lobby.LobbyMainMenu>()!.JoinByAddress("127.0.0.1:" + TestCluster.Manager(c.Host).Endpoint!.Port);
        }
        c.RunUntil(() => TestCluster.Connector(app) is { SeatsPlaced: true }, 120, "the table drawn on the window opened again");
        c.RunUntil(() => !onHost.isAi, 600, "the seat played from the window again");
        c.Drivers[app] = app.CreateObject("HeadlessDriver").AddComponent<HeadlessTableDriver>();
        using (app.Enter()) app.Services.Set(new NetworkAutoAnswer(app));
        int hand = c.HostFlow.HandSerial;
        c.RunUntil(() => c.HostFlow.HandSerial > hand + 1, 1200, "a hand played with the seat back");
        Assert.Equal(1, c.HostFlow.Rejoins);
        // The window opened again has the whole game: the hands it was told before it died, word for word, the hand
        // scored while it was gone, and those since, numbered as the host numbers them, with the host's scores.
        var told = app.Services.Get<ToldHands>()!.Finished;
        Assert.Equal(toldBefore, told.Take(toldBefore.Count).Select(HandHistoryRecorder.Line));
        var hostHands = c.History.Kept!.Where(h => h.Game == c.History.Game).ToList();
        Assert.Equal(hostHands.Select(h => h.Number), told.Select(h => h.Number));
        for (int i = 0; i < told.Count; i++)
            Assert.Equal((hostHands[i].Scores[seat & 1], hostHands[i].Scores[1 - (seat & 1)], hostHands[i].Abandoned), (told[i].Scores[0], told[i].Scores[1], told[i].Abandoned));
        Assert.Equal(hostHands.Count(h => !h.Abandoned), app.FindObjectOfType<Screens.HandReview>()!.Hands.Count);
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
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
        Assert.Equal("Could not rejoin", menu.errorTitle!.text);
        Assert.Equal(unknownTicket ? VeiledTrump.Game.Lobby.LinkFailure.UnknownTicketText : VeiledTrump.Game.Lobby.LinkFailure.HostGone("127.0.0.1", port), menu.errorText!.text);
    }

    /// <summary>A window that stood still (frozen, or paused by its system) while the host played on: its own stop, not the host's.</summary>
    [Fact]
    public void A_window_that_stood_still_is_told_so_and_offered_its_seat_back()
    {
        using var c = new TestCluster(2, seed: 74);
        var frozen = c.Apps[1];
        c.StartAndSeat();
        c.RunUntil(() => c.HostFlow.HandSerial >= 1 && c.HostFlow.Phase == Rules.Phase.Playing, 6000, "play");
        // The window runs no frame for 8 s (it neither hears nor answers: its link is silent), the host plays on; then
        // the window runs one frame that spans them.
        c.Cut(frozen);
        for (int i = 0; i < 32; i++)
            using (c.Host.Enter()) c.Host.Tick(c.Dt);
        using (frozen.Enter()) frozen.Tick(8f);
        var menu = () => frozen.Instances.Get<VeiledTrump.Game.Lobby.LobbyMainMenu>();
        c.RunUntil(() => menu() is { errorMessagingPanel.activeInHierarchy: true }, 60, "the window's lobby says what happened");
        Assert.Equal(VeiledTrump.Game.Lobby.LinkFailure.StoodStill(8), menu()!.errorText!.text);
        Assert.True(frozen.Find("RejoinButton") is { activeInHierarchy: true });
    }
}
