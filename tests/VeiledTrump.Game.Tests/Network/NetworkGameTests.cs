/*
 * Plays complete games with one to four machines and checks them from three sides: the result each
 * machine announces, the state digests taken after each trick, and the recorded hand history. A
 * leak check runs after every step of a machine, so a card that is known only briefly where it
 * should not be is still caught.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>Whole networked games, a host and its machines in one process on the in-memory network.</summary>
public sealed class NetworkGameTests
{
    private const double GameSeconds = 6000;

    private static void PlayToTheEnd(TestCluster c, int games = 1) =>
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= games), GameSeconds * games, "the game ends on every machine");

    /// <summary>Cards of seats this machine does not hold that are known here: none but the host's computer seats.</summary>
    internal static IEnumerable<string> ForeignCards(App app)
    {
        // A machine without an endpoint counts as not being the host, and so gets no exemption for
        // computer seats.
        bool host = TestCluster.Endpoint(app)?.isServer == true;
        foreach (var ctl in TestCluster.Controllers(app))
        {
            // Tested ahead of the exemptions below, so the counter must stay zero for every seat,
            // the machine's own included.
            if (ctl.foreignCardsReceived != 0) yield return $"{app.Name} received {ctl.foreignCardsReceived} cards of seat {ctl.Seat}";
            // The seat the machine sits at, or comes back to with its ticket while the computer still plays it.
            bool own = ctl.isLocalPlayer || ReferenceEquals(TestCluster.Connector(app)?.localPlayer, ctl);
            if (own || (host && ctl.isAi) || ctl.player == null) continue;
            if (ctl.player.cardValue.Count != 0) yield return $"{app.Name} holds cards of seat {ctl.Seat}";
            // A card view with a value other than 0 counts as face up.
            if (ctl.player.cards.Any(v => v.Value != 0)) yield return $"{app.Name} shows a card face up on seat {ctl.Seat}";
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_whole_game_ends_on_every_machine_with_each_team_seeing_its_own_result(int machines)
    {
        using var c = new TestCluster(machines, seed: (ulong)(10 + machines));
        var leaks = new List<string>();
        c.AfterStep = app => leaks.AddRange(ForeignCards(app));
        c.StartAndSeat();
        Assert.Equal(4 - machines, c.HostFlow.AiInGame);
        PlayToTheEnd(c);
        var holder = TestCluster.Holder(c.Host)!;
        // A side wins by passing 5 itself or by the other side falling below -5: at 3 to -6, group
        // 1 has won.
        bool group1Won = holder.group1Score > 5 || holder.group2Score < -5;
        foreach (var app in c.Apps)
        {
            var own = TestCluster.Own(app)!;
            // Odd player positions belong to group 1, even ones to group 2.
            bool ownGroup1 = own.playerPos % 2 == 1;
            string expected = ownGroup1 == group1Won ? "You won the game" : "You lost the game";
            Assert.Equal(expected, c.Drivers[app].Results.Single());
        }
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
        Assert.Empty(leaks);
        // Every machine saw the same public state after every trick.
        var digests = TestCluster.Connector(c.Host)!.trickDigests;
        foreach (var app in c.Apps.Skip(1)) Assert.Equal(digests, TestCluster.Connector(app)!.trickDigests);
        var hands = c.History.Kept!;
        Assert.True(hands.Count >= 2, $"only {hands.Count} hands");
        Assert.All(hands.Where(h => !h.Abandoned), h => Assert.Equal(8, h.Tricks.Count));
        Assert.Equal(hands[^1].Scores, new[] { holder.group1Score, holder.group2Score });
        // Digests cover finished tricks only: a hand abandoned during its third trick adds 2,
        // because the open trick has no winner.
        Assert.Equal(hands.Sum(h => h.Tricks.Count(t => t.Winner != null)), digests.Count);
        // Abandoned hands count here too, since each deal must leave one record.
        Assert.Equal(c.HostFlow.Deals, hands.Count);
        Console.WriteLine($"{machines}: {hands.Count} hands, scores {holder.group1Score}:{holder.group2Score}, t={c.Host.Time.time:0}");
    }
}
