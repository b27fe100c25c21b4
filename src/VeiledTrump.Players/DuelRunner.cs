using VeiledTrump.Players.Expert;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump.Players;

/// <summary>
/// Duplicate games between two teams of computer players: each deck sequence is played twice, the second time with
/// the teams' seats swapped, so the cards favour neither. Pairs run in parallel; each pair's seeds come from the run's
/// seed and its index alone, so the result is the same for any number of threads.
/// </summary>
public sealed class DuelRunner
{
    /// <summary>The levels of the two seats of each team (team 1 first): seat of the team 0 and its partner.</summary>
    public required PlayerLevel[] Team1 { get; init; }
    public required PlayerLevel[] Team2 { get; init; }
    public int Worlds { get; init; } = new ExpertOptions().Worlds;
    public int BiddingWorlds { get; init; } = new ExpertOptions().BiddingWorlds;
    public int Threads { get; init; } = 1;

    /// <summary>
    /// The searching levels model the other seats as the classic player (softened by 10% for a classic seat, 50%
    /// for a searching one) instead of by the opponent model: how the expert played before it had a model of its own.
    /// </summary>
    public bool ClassicModel { get; init; }

    /// <summary>One game's outcome.</summary>
    public readonly record struct GameResult(bool Team1Won, int Hands, int ScoreDifference);

    /// <summary>Everything a run measured.</summary>
    public sealed class Result
    {
        public required GameResult[] Games { get; init; }
        /// <summary>The decisions of the searching seats.</summary>
        public required List<DecisionRecord> Decisions { get; init; }
        /// <summary>Every seat's decisions, by level.</summary>
        public required Dictionary<PlayerLevel, List<DecisionRecord>> ByLevel { get; init; }
        public double Seconds { get; init; }
    }

    /// <summary>Plays games (rounded up to whole pairs). History of each pair, both games, goes to the sink in pair order.</summary>
    public Result Run(int games, ulong seed, Stream? history = null)
    {
        int pairs = (games + 1) / 2;
        var results = new GameResult[pairs * 2];
        var decisions = new Dictionary<PlayerLevel, List<DecisionRecord>>[pairs];
        var pending = new byte[]?[pairs];
        int nextToWrite = 0;
        var gate = new object();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Parallel.For(0, pairs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Threads) }, k =>
        {
            var mine = new Dictionary<PlayerLevel, List<DecisionRecord>>();
            using var buffer = history != null ? new MemoryStream() : null;
            var recorder = history != null ? new HandHistoryRecorder(buffer) : null;
            // Game numbers in the history continue across pairs: pair k holds games 2k + 1 and 2k + 2.
            for (int skip = 0; skip < 2 * k; skip++) recorder?.BeginGame();
            for (int swap = 0; swap < 2; swap++)
            {
                recorder?.BeginGame();
                results[2 * k + swap] = PlayOne(seed, k, swap == 1, recorder, mine);
            }
            recorder?.Flush();
            decisions[k] = mine;
            if (history == null) return;
            lock (gate)
            {
                pending[k] = buffer!.ToArray();
                while (nextToWrite < pairs && pending[nextToWrite] != null)
                {
                    history.Write(pending[nextToWrite]);
                    pending[nextToWrite++] = null;
                }
            }
        });
        history?.Flush();
        var byLevel = new Dictionary<PlayerLevel, List<DecisionRecord>>();
        foreach (var d in decisions)
            foreach (var (level, list) in d)
            {
                if (!byLevel.TryGetValue(level, out var into)) byLevel[level] = into = [];
                into.AddRange(list);
            }
        var all = new List<DecisionRecord>();
        foreach (var (level, list) in byLevel.OrderBy(kv => kv.Key)) if (LevelCatalog.Searches(level)) all.AddRange(list);
        return new Result { Games = results[..games], Decisions = all, ByLevel = byLevel, Seconds = clock.Elapsed.TotalSeconds };
    }

    private static ulong Mix(ulong a, ulong b)
    {
        ulong z = a * 0x9E3779B97F4A7C15UL + b + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private GameResult PlayOne(ulong seed, int pair, bool swapped, HandHistoryRecorder? recorder, Dictionary<PlayerLevel, List<DecisionRecord>> decisions)
    {
        ulong pairSeed = Mix(seed, (ulong)pair);
        // The deck has its own random source, so both games of a pair see the same deck sequence.
        var runner = new TableRunner(new SeededRandom(pairSeed));
        var players = new IComputerPlayer[4];
        var levels = new PlayerLevel[4];
        int team1First = swapped ? 1 : 0;
        for (int seat = 0; seat < 4; seat++)
        {
            bool team1 = (seat & 1) == team1First;
            levels[seat] = (team1 ? Team1 : Team2)[seat >> 1];
        }
        var softening = new double[4];
        for (int seat = 0; seat < 4; seat++) softening[seat] = levels[seat] == PlayerLevel.Classic ? 0.1 : 0.5;
        for (int seat = 0; seat < 4; seat++)
        {
            ulong playerSeed = Mix(pairSeed, (ulong)(seat + 1 + (swapped ? 8 : 0)));
            if (!decisions.TryGetValue(levels[seat], out var timed)) decisions[levels[seat]] = timed = [];
            if (LevelCatalog.Searches(levels[seat]))
            {
                var options = LevelCatalog.SearchOptions(levels[seat], playerSeed, Worlds, BiddingWorlds);
                if (ClassicModel) options = options with { Model = null, Softening = softening };
                players[seat] = new ExpertPlayer(options) { Timed = timed.Add };
            }
            else players[seat] = new TimedPlayer(LevelCatalog.Create(levels[seat], playerSeed), timed);
        }
        var counter = new HandTally(team1First);
        var end = runner.PlayGame(players, recorder != null ? new Tee(recorder, counter) : counter);
        bool team1Won = (end.Winner == 1) == (team1First == 0);
        return new GameResult(team1Won, counter.Hands, counter.Difference);
    }

    /// <summary>Times each decision of a player that does not time itself.</summary>
    private sealed class TimedPlayer(IComputerPlayer inner, List<DecisionRecord> into) : IComputerPlayer
    {
        public Move Decide(in Observation o)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var m = inner.Decide(o);
            into.Add(new DecisionRecord(o.Question, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0, o.TricksDone));
            return m;
        }
    }

    /// <summary>Counts hands and team 1's hand-score changes minus team 2's.</summary>
    private sealed class HandTally(int team1Parity) : IEventSink
    {
        public int Hands, Difference;

        public void On(in GameEvent e, in GameState after)
        {
            if (e.Kind == EventKind.HandAbandoned) Hands++;
            if (e.Kind != EventKind.HandScored) return;
            Hands++;
            int m = after.Redoubled ? 4 : after.Doubled ? 2 : 1;
            int g1 = e.Value * m, g2 = e.Extra * m;
            Difference += team1Parity == 0 ? g1 - g2 : g2 - g1;
        }
    }

    private sealed class Tee(IEventSink first, IEventSink second) : IEventSink
    {
        public void On(in GameEvent e, in GameState after)
        {
            first.On(e, after);
            second.On(e, after);
        }
    }
}
