using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Network;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A joined window keeps up with a host that runs far ahead of its animations.</summary>
public sealed class CatchUpTests
{
    /// <summary>The cards seat <paramref name="seat"/> holds now, as this machine was told: dealt so far less played.</summary>
    private static int Held(MultiplayerInfoHolder holder, int seat)
    {
        ref readonly var s = ref holder.projection.State;
        int held = CardBits.CountOf(s.Dealt[holder.projection.OwnSeat]);
        for (int k = 0; k < s.PlayCount; k++) if (s.Plays[k] >> 5 == seat) held--;
        return held;
    }

    [Theory]
    [InlineData(0.25f, 0.02f)] // a headless host: twelve times the window's pace
    [InlineData(0.02f, 0.02f)] // a host at the window's own pace: nothing to skip
    public void A_window_shows_the_table_as_the_host_has_it_however_far_ahead_the_host_runs(float hostDt, float windowDt)
    {
        using var c = new TestCluster(2, seed: 23, games: 1, dt: hostDt, onHostClock: true);
        var window = c.Apps[1];
        // As an autoplayed window: the computer answers for its seat, nothing drives the machine itself.
        c.Drivers[window].gameObject.Destroy();
        c.Drivers.Remove(window);
        c.DtOf[window] = windowDt;
        // The host counts answer times in real seconds, which pass at the window's pace, not at its own.
        TestCluster.Manager(c.Host).networkSettings = new VeiledTrump.Net.Objects.NetworkSettings { WallClock = () => window.Time.time };
        int checks = 0, worstBoard = 0;
        c.AfterStep = app =>
        {
            if (app != window || TestCluster.Connector(app) is not { SeatsPlaced: true } connector || TestCluster.Holder(app) is not { } holder) return;
            var board = app.FindObjectOfType<GameBoard>()!;
            worstBoard = Math.Max(worstBoard, board.cards.Count);
            Assert.True(board.cards.Count <= 4, $"{board.cards.Count} cards lie on the window's trick area.");
            if (holder.projection.State.Phase != Phase.Playing || connector.Dealing) return;
            for (int seat = 0; seat < 4; seat++)
            {
                var view = connector.ViewOf(seat)!;
                int shown = view.cards.Count(v => v.gameObject.activeSelf);
                Assert.True(shown == Held(holder, seat), $"seat {seat} shows {shown} cards and holds {Held(holder, seat)}");
            }
            checks++;
        };
        c.StartAndSeat();
        c.RunUntil(() => c.Drivers[c.Host].GamesFinished >= 1, 20000, "the game ends");
        Assert.True(checks > 100, $"only {checks} checks");
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.Contains("refus", StringComparison.OrdinalIgnoreCase) || l.Contains("computer", StringComparison.OrdinalIgnoreCase)).Take(12)));
    }
}
