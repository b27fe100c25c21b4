namespace VeiledTrump.Table;

/// <summary>What a headless run of whole games gives: the games, the hands and who won, and how long it took.</summary>
public sealed record SimulationResult(int Games, int Hands, int Group1Wins, int Group2Wins, double Seconds)
{
    public double HandsPerSecond => Seconds > 0 ? Hands / Seconds : 0;

    /// <summary>Seconds of the tables' own (virtual) clocks, when the run kept the pauses.</summary>
    public double TableSeconds { get; init; }

    /// <summary>Processor time per hand in milliseconds, when measured.</summary>
    public double CpuMsPerHand { get; init; }

    /// <summary>Managed memory per table while all tables played, in bytes, when measured.</summary>
    public double BytesPerTable { get; init; }

    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"games {Games}, hands {Hands}, won by group 1 {Group1Wins}, won by group 2 {Group2Wins}, {HandsPerSecond:0} hands/s");
}
