using VeiledTrump.Players.Expert;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Levels;

/// <summary>
/// Every level a computer seat can play at, with what the player is told about it, and the players themselves:
/// the four levels a table offers (Beginner to Master) and the two measuring sticks (Cautious, Random-legal).
/// </summary>
public static class LevelCatalog
{
    /// <summary>The levels offered at the table, gentlest first.</summary>
    public static IReadOnlyList<PlayerLevel> Offered { get; } = [PlayerLevel.Beginner, PlayerLevel.Classic, PlayerLevel.Expert, PlayerLevel.Master];

    /// <summary>Players that are not built on the expert's ideas, to measure the levels against.</summary>
    public static IReadOnlyList<PlayerLevel> MeasuringSticks { get; } = [PlayerLevel.Cautious, PlayerLevel.RandomLegal];

    /// <summary>The name shown and accepted on the command line.</summary>
    public static string Name(PlayerLevel level) => level switch
    {
        PlayerLevel.RandomLegal => "Random-legal",
        _ => level.ToString(),
    };

    /// <summary>One line for the mode screen.</summary>
    public static string Description(PlayerLevel level) => level switch
    {
        PlayerLevel.Beginner => "Still learning: misses chances",
        PlayerLevel.Classic => "Plays by fixed habits",
        PlayerLevel.Expert => "Reads the table, thinks ahead",
        PlayerLevel.Master => "Thinks wider and deeper",
        PlayerLevel.Cautious => "Bids only strong hands",
        PlayerLevel.RandomLegal => "Any legal move, at random",
        _ => "",
    };

    /// <summary>A level by name (any case; "random" and "random-legal" name the random player).</summary>
    public static bool TryParse(string text, out PlayerLevel level)
    {
        string t = text.Trim().Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        if (t.Equals("random", StringComparison.OrdinalIgnoreCase)) t = nameof(PlayerLevel.RandomLegal);
        return Enum.TryParse(t, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(t, out _);
    }

    /// <summary>Whether the level searches (and so thinks long enough to run off the game thread).</summary>
    public static bool Searches(PlayerLevel level) => level is PlayerLevel.Expert or PlayerLevel.Master;

    /// <summary>
    /// The search options of the Expert and Master levels: the Master solves three times the worlds, draws its worlds
    /// from twice as many candidates, trusts the opponent model more, and takes a second look (as many worlds again)
    /// at a decision the first worlds leave close.
    /// </summary>
    public static ExpertOptions SearchOptions(PlayerLevel level, ulong seed, int worlds = 20, int biddingWorlds = 10, TimeSpan budget = default) =>
        level == PlayerLevel.Master
            ? new ExpertOptions
            {
                Worlds = MasterWorlds * worlds, BiddingWorlds = MasterWorlds * biddingWorlds, Seed = seed, Budget = budget,
                Model = OpponentModel.Shipped, CandidateFactor = 8, Softening = [0.05, 0.05, 0.05, 0.05], SecondLook = 1,
            }
            : new ExpertOptions { Worlds = worlds, BiddingWorlds = biddingWorlds, Seed = seed, Budget = budget, Model = OpponentModel.Shipped };

    /// <summary>The Master's worlds per decision, as a multiple of the Expert's.</summary>
    private const int MasterWorlds = 3;

    /// <summary>
    /// The level that fits this machine for the hint: the Master where there are cores to spare for its wider
    /// search, else the Expert.
    /// </summary>
    public static PlayerLevel Strongest(int processors) => processors >= 4 ? PlayerLevel.Master : PlayerLevel.Expert;

    /// <summary>
    /// The hint's search: that of the strongest level for this machine, at the hint's own scale (a hint weighs every
    /// card and its points, so it solves half the worlds of a decision; the Master's hint twice the Expert's, which
    /// keeps it quick).
    /// </summary>
    public static ExpertOptions HintOptions()
    {
        var level = Strongest(Environment.ProcessorCount);
        var options = SearchOptions(level, seed: 1, worlds: 10, biddingWorlds: 16);
        return level == PlayerLevel.Master ? options with { Worlds = 20, BiddingWorlds = 32 } : options;
    }

    /// <summary>A player of a level, its chances drawn from the seed only (the Classic level included).</summary>
    public static IComputerPlayer Create(PlayerLevel level, ulong seed, int worlds = 20, int biddingWorlds = 10, TimeSpan budget = default) => level switch
    {
        PlayerLevel.Beginner => new BeginnerPlayer(seed),
        PlayerLevel.Expert or PlayerLevel.Master => new ExpertPlayer(SearchOptions(level, seed, worlds, biddingWorlds, budget)),
        PlayerLevel.Cautious => new CautiousPlayer(),
        PlayerLevel.RandomLegal => new RandomLegalPlayer(seed),
        _ => new ClassicPlayer(new SeededRandom(seed)),
    };
}
