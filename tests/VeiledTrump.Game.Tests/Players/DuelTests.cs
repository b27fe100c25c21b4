/*
 * Plays one small duel of expert and classic seats on one thread and on three, and requires the
 * same history and game results from both. Duel builds a fresh runner for each call and returns
 * the history as text, which HistoryReplay.CheckAll then plays through the rules.
 */
using VeiledTrump.Players;
using VeiledTrump.Players.Replay;

namespace VeiledTrump.Game.Tests.Players;

public sealed class DuelTests
{
    private static (DuelRunner.Result Result, string History) Duel(int threads)
    {
        var runner = new DuelRunner
        {
            Team1 = [PlayerLevel.Expert, PlayerLevel.Classic],
            Team2 = [PlayerLevel.Classic, PlayerLevel.Expert],
            Worlds = 3,
            BiddingWorlds = 2,
            Threads = threads,
        };
        using var history = new MemoryStream();
        var result = runner.Run(4, 11, history);
        return (result, System.Text.Encoding.UTF8.GetString(history.ToArray()));
    }

    [Fact]
    public void Duel_histories_are_legal_games_and_the_same_for_any_number_of_threads()
    {
        var (one, historyOne) = Duel(1);
        var (three, historyThree) = Duel(3);
        Assert.Equal(historyOne, historyThree);
        Assert.Equal(one.Games, three.Games);
        int hands = HistoryReplay.CheckAll(historyOne);
        // The replay counts hands for itself, so a hand played but missing from the history would
        // show here.
        Assert.Equal(one.Games.Sum(g => g.Hands), hands);
        // Game numbers run on across pairs: 1..4.
        Assert.Contains("\"game\":4,", historyOne);
    }
}
