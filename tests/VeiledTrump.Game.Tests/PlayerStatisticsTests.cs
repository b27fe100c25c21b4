/*
 * Checks how one finished hand moves the counters of PlayerStatistics, counted from seat 0, and
 * how they last on disk. Each test builds its record with Hand, passes it to Record and reads the
 * counters back by key. The counting tests keep their store in memory; the last one works on a
 * real file in a temporary folder, which it deletes even when an assertion fails.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Tests;

public sealed class PlayerStatisticsTests
{
    /// <summary>
    /// Result has one entry per group: seats 0 and 2 first, seats 1 and 3 second.
    /// </summary>
    private static HandHistoryRecorder.Hand Hand(int bidder, int[] result, string? gameOver = null, bool doubledBySeat0 = false)
    {
        var h = new HandHistoryRecorder.Hand { Bidder = bidder, Result = result, GameOver = gameOver };
        if (doubledBySeat0) h.Doubles.Add((0, true));
        return h;
    }

    /// <summary>
    /// The contract counters follow seat 0's own bid: in the last row seat 2 makes the contract, so
    /// the hand is won but contracts.made stays 0. In the third row the other group's -1 wins the
    /// hand for seat 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, null, false, "hands.won contracts.made")]
    [InlineData(0, -1, 0, null, false, "contracts.failed")]
    [InlineData(1, 0, -1, null, true, "hands.won doubles")]
    [InlineData(3, 0, 1, GameInfoHolder.YouLost, false, "games.played")]
    [InlineData(2, 1, 0, GameInfoHolder.YouWon, false, "hands.won games.played games.won")]
    public void A_scored_hand_counts_where_it_belongs(int bidder, int r1, int r2, string? over, bool doubled, string counted)
    {
        var store = new MemorySettingsStore();
        var stats = new PlayerStatistics(store);
        stats.Record(Hand(bidder, new[] { r1, r2 }, over, doubled));
        var keys = new[] { PlayerStatistics.GamesPlayed, PlayerStatistics.GamesWon, PlayerStatistics.HandsWon,
            PlayerStatistics.ContractsMade, PlayerStatistics.ContractsFailed, PlayerStatistics.Doubles };
        Assert.Equal(1, stats[PlayerStatistics.HandsPlayed]);
        // A key the row does not list must stay at 0, so a counter raised by mistake fails too.
        foreach (var k in keys) Assert.Equal(counted.Split(' ').Contains(k) ? 1 : 0, stats[k]);
    }

    [Fact]
    public void An_abandoned_hand_does_not_count()
    {
        var stats = new PlayerStatistics(new MemorySettingsStore());
        var h = Hand(0, new[] { 0, 0 });
        h.Abandoned = true;
        stats.Record(h);
        Assert.Equal(0, stats[PlayerStatistics.HandsPlayed]);
        Assert.Equal("", stats.Summary());
    }

    [Fact]
    public void The_record_lives_beside_the_settings_and_a_corrupt_file_gives_zeros_and_a_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("vt-stats-");
        try
        {
            var settings = Path.Combine(dir.FullName, "settings.json");
            var path = PlayerStatistics.PathBeside(settings);
            Assert.Equal(Path.Combine(dir.FullName, "statistics.json"), path);
            File.WriteAllText(path, "{ not json");
            var log = new DebugLog();
            var stats = new PlayerStatistics(new JsonFileSettingsStore(path, log));
            Assert.Equal(0, stats[PlayerStatistics.HandsPlayed]);
            Assert.Contains(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));

            // Recording must still reach the disk after the failed read: the second store opens
            // the same path, with no separate save call in between.
            stats.Record(Hand(0, new[] { 1, 0 }));
            var again = new PlayerStatistics(new JsonFileSettingsStore(path));
            Assert.Equal(1, again[PlayerStatistics.ContractsMade]);
            Assert.StartsWith("Games 0, won 0", again.Summary());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
