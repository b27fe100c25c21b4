namespace VeiledTrump.Players.Expert;

/// <summary>How hard the expert thinks and how it models the other seats.</summary>
public sealed record ExpertOptions
{
    /// <summary>Worlds solved per card decision.</summary>
    public int Worlds { get; init; } = 20;

    /// <summary>Worlds solved per bidding, naming or doubling decision (each costs whole-hand solves).</summary>
    public int BiddingWorlds { get; init; } = 10;

    /// <summary>Seed of the world sampling; with the same seed and observation the decision is the same.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Chance that a modelled seat does anything legal instead of what the model says, per seat.</summary>
    public double[] Softening { get; init; } = [0.1, 0.1, 0.1, 0.1];

    /// <summary>A wall-clock cap per decision (window only); zero means none, which keeps runs deterministic.</summary>
    public TimeSpan Budget { get; init; }

    /// <summary>
    /// How the other seats' bids and plays weigh the worlds: a model learned from many styles, or none, which models
    /// every other seat as the classic player.
    /// </summary>
    public OpponentModel? Model { get; init; }

    /// <summary>Consistent candidate worlds drawn per world solved, at least (more while their weights are uneven).</summary>
    public int CandidateFactor { get; init; } = 4;

    /// <summary>
    /// Extra worlds, as a multiple of the decision's own, drawn for a second look when the first worlds leave the
    /// best choice close to the next one (or a bid, trump or double close to worth it); zero for none.
    /// </summary>
    public int SecondLook { get; init; }

}
