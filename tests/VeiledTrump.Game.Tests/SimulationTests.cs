/*
 * Plays whole games from a seed and compares the hand histories they write. History runs the table
 * simulation into a memory stream and returns the bytes, which the tests check for repeatability,
 * against the same games played by the rules core alone, and line by line as JSON.
 */
using System.Text.Json;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Tests;

public sealed class SimulationTests
{
    private static byte[] History(ulong seed, int games)
    {
        using var stream = new MemoryStream();
        var result = new Simulation(seed, new HandHistoryRecorder(stream)).Run(games);
        // Each game must be won by exactly one group, so the two win counts add up to the games
        // asked for.
        Assert.Equal(games, result.Group1Wins + result.Group2Wins);
        return stream.ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_history_byte_for_byte_and_another_seed_another()
    {
        var a = History(7, 4);
        Assert.Equal(a, History(7, 4));
        Assert.NotEqual(a, History(8, 4));
    }

    [Theory]
    [InlineData(1UL, 120)]
    [InlineData(3UL, 100)]
    [InlineData(77UL, 80)]
    public void The_rules_core_alone_plays_the_same_games_as_the_table_scene(ulong seed, int games)
    {
        using var core = new MemoryStream();
        var a = new CoreSimulation(seed, new HandHistoryRecorder(core)).Run(games);
        var table = History(seed, games);
        // Makes sure the comparison covers enough play: 120 games must give more than 2400 hands.
        Assert.True(a.Hands > games * 20, $"only {a.Hands} hands");
        Assert.Equal(System.Text.Encoding.UTF8.GetString(table), System.Text.Encoding.UTF8.GetString(core.ToArray()));
    }

    [Fact]
    public void The_history_holds_one_json_object_per_hand_numbered_within_each_game()
    {
        var lines = System.Text.Encoding.UTF8.GetString(History(3, 3)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var games = new List<int>();
        // Starting from 0 makes the first line pass through the new-game branch, so it must be
        // game 1, hand 1.
        int lastHand = 0, lastGame = 0;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            int game = doc.RootElement.GetProperty("game").GetInt32();
            int hand = doc.RootElement.GetProperty("hand").GetInt32();
            Assert.Equal(32, doc.RootElement.GetProperty("deck").GetArrayLength());
            if (game != lastGame) { Assert.Equal(lastGame + 1, game); Assert.Equal(1, hand); }
            else Assert.Equal(lastHand + 1, hand);
            (lastGame, lastHand) = (game, hand);
            if (doc.RootElement.GetProperty("gameOver").ValueKind == JsonValueKind.String) games.Add(game);
        }
        // One entry for each game shows that exactly one of its hands carries a gameOver text.
        Assert.Equal(new[] { 1, 2, 3 }, games);
    }
}
