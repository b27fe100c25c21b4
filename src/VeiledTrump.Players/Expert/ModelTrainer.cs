using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// Builds an <see cref="OpponentModel"/> from games in which every seat plays a style drawn at random from every level
/// and both measuring sticks, so that the model fits no single player. Every decision of every seat is counted from
/// that seat's observation. Games run in parallel; each game's seeds come from the run's seed and its index, so the
/// model is the same for any number of threads.
/// </summary>
public sealed class ModelTrainer
{
    /// <summary>The styles drawn for the seats.</summary>
    public static IReadOnlyList<PlayerLevel> Styles { get; } =
        [PlayerLevel.Beginner, PlayerLevel.Classic, PlayerLevel.Expert, PlayerLevel.Master, PlayerLevel.Cautious, PlayerLevel.RandomLegal];

    /// <summary>Worlds of the searching styles per card decision (the Master solves three times as many).</summary>
    public int Worlds { get; init; } = 8;
    public int BiddingWorlds { get; init; } = 4;
    public int Threads { get; init; } = 1;

    /// <summary>Called with the number of games finished so far.</summary>
    public Action<int>? Progress { get; init; }

    public OpponentModel Train(int games, ulong seed)
    {
        var models = new OpponentModel[games];
        int done = 0;
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Threads) }, g =>
        {
            var model = new OpponentModel();
            ulong gameSeed = Mix(seed, (ulong)g);
            var players = new IComputerPlayer[4];
            for (int seat = 0; seat < 4; seat++)
            {
                ulong seatSeed = Mix(gameSeed, (ulong)seat + 1);
                var style = Styles[(int)(seatSeed % (ulong)Styles.Count)];
                players[seat] = new Recording(LevelCatalog.Create(style, seatSeed, Worlds, BiddingWorlds), model);
            }
            new TableRunner(new SeededRandom(gameSeed)).PlayGame(players);
            models[g] = model;
            Progress?.Invoke(Interlocked.Increment(ref done));
        });
        var all = new OpponentModel();
        foreach (var m in models) all.Merge(m);
        return all;
    }

    private static ulong Mix(ulong a, ulong b)
    {
        ulong z = a * 0x9E3779B97F4A7C15UL + b + 0x2545F4914F6CDD1DUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Counts each decision of the player it wraps.</summary>
    private sealed class Recording(IComputerPlayer inner, OpponentModel model) : IComputerPlayer
    {
        public Move Decide(in Observation o)
        {
            var m = inner.Decide(o);
            model.Record(o, m);
            return m;
        }
    }
}
