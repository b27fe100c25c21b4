using VeiledTrump.Players.Expert;

namespace VeiledTrump.Players.Levels;

/// <summary>
/// Every level against every other level and against each measuring stick, in duplicate games (two of a level as
/// team 1, two of the other as team 2). All pairings deal the same deck sequences for one seed.
/// </summary>
public sealed class LadderRunner
{
    /// <summary>The levels on the ladder (each meets every other).</summary>
    public IReadOnlyList<PlayerLevel> Levels { get; init; } = LevelCatalog.Offered;

    /// <summary>The measuring sticks every level meets.</summary>
    public IReadOnlyList<PlayerLevel> Sticks { get; init; } = LevelCatalog.MeasuringSticks;

    /// <summary>Games of a pairing in which a searching level plays.</summary>
    public int Games { get; init; } = 100;

    /// <summary>Games of a pairing without a searching level (they cost next to nothing).</summary>
    public int FastGames { get; init; } = 100;

    public int Worlds { get; init; } = new ExpertOptions().Worlds;
    public int BiddingWorlds { get; init; } = new ExpertOptions().BiddingWorlds;
    public int Threads { get; init; } = 1;
    public bool ClassicModel { get; init; }

    /// <summary>One pairing's run.</summary>
    public sealed record Entry(PlayerLevel Team1, PlayerLevel Team2, DuelRunner.Result Result);

    /// <summary>The pairings, the cheap ones first: each level against the ones after it, then against the sticks.</summary>
    public List<(PlayerLevel Team1, PlayerLevel Team2)> Pairings()
    {
        var list = new List<(PlayerLevel, PlayerLevel)>();
        // The stronger-looking level as team 1 (later in the list of levels), so rates read as "how much better".
        for (int i = 0; i < Levels.Count; i++)
            for (int j = 0; j < i; j++) list.Add((Levels[i], Levels[j]));
        foreach (var level in Levels)
            foreach (var stick in Sticks) list.Add((level, stick));
        return [.. list.OrderBy(p => Cost(p.Item1) + Cost(p.Item2))];
    }

    private static int Cost(PlayerLevel level) => level == PlayerLevel.Master ? 3 : level == PlayerLevel.Expert ? 1 : 0;

    /// <summary>Plays every pairing; <paramref name="finished"/> is told of each as it ends.</summary>
    public List<Entry> Run(ulong seed, Action<Entry>? finished = null)
    {
        var entries = new List<Entry>();
        foreach (var (a, b) in Pairings())
        {
            bool fast = !LevelCatalog.Searches(a) && !LevelCatalog.Searches(b);
            var runner = new DuelRunner
            {
                Team1 = [a, a], Team2 = [b, b], Worlds = Worlds, BiddingWorlds = BiddingWorlds, Threads = Threads, ClassicModel = ClassicModel,
            };
            var entry = new Entry(a, b, runner.Run(fast ? FastGames : Games, seed));
            entries.Add(entry);
            finished?.Invoke(entry);
        }
        return entries;
    }
}
