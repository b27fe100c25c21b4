/*
 * Compares games run at many tables on several threads with the bytes Sequential records for the
 * same seeds at one table. Thread timing must therefore leave no trace in the histories.
 */
using System.Collections.Concurrent;
using VeiledTrump.Players.History;

namespace VeiledTrump.Table.Tests;

public sealed class ManyTablesTests
{
    private static byte[] Sequential(ulong seed, int games, bool paced = false)
    {
        using var stream = new MemoryStream();
        new TableSimulation(seed, new HandHistoryRecorder(stream), paced).Run(games);
        return stream.ToArray();
    }

    [Fact]
    public void Two_hundred_tables_at_once_each_play_the_game_of_its_own_seed()
    {
        var got = new ConcurrentDictionary<int, byte[]>();
        var run = new ManyTables(1000, tables: 200, threads: 4, history: null) { SeedPerGame = true, GameFinished = (g, bytes) => got[g] = bytes };
        var result = run.Run(200);
        Assert.Equal(200, got.Count);
        // Each table kept the pauses: a game takes the better part of an hour of table time.
        Assert.True(result.TableSeconds > 600, $"{result.TableSeconds} s of table time");
        // Games count from 1, so game 1 has seed 1000 and game 200 has seed 1199.
        foreach (var (game, bytes) in got)
            Assert.True(Sequential(1000 + (ulong)(game - 1), 1).AsSpan().SequenceEqual(bytes), $"game {game} differs from its seed's run");
    }

    /// <summary>
    /// The cases cover tables reused for several games (60 games at 7 tables) and one table per
    /// game on a single thread.
    /// </summary>
    [Theory]
    [InlineData(3UL, 60, 7, 3)]
    [InlineData(5UL, 40, 40, 1)]
    public void One_seed_played_at_many_tables_writes_the_sequential_history(ulong seed, int games, int tables, int threads)
    {
        using var many = new MemoryStream();
        new ManyTables(seed, tables, threads, many).Run(games);
        var want = Sequential(seed, games);
        Assert.Equal(want, many.ToArray());
        // Pauses may change table time, but not a byte of the history.
        Assert.Equal(want, Sequential(seed, games, paced: true));
    }
}
