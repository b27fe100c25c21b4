using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>One decision of the expert: what it was asked, how long it took, how many worlds it solved, in which trick.</summary>
public readonly record struct DecisionRecord(Question Question, double Milliseconds, int Worlds, int Trick);
