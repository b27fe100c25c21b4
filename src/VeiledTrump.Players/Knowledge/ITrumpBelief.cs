using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>How likely each suit is to be the hidden trump, judged from one seat's observation only.</summary>
public interface ITrumpBelief
{
    /// <summary>Writes the chance of each suit (index 0..3 for suits 1..4), summing to 1, into <paramref name="odds"/>.</summary>
    void Weigh(in Observation observation, Span<double> odds);
}
