namespace VeiledTrump.Game.Screens;

/// <summary>The doubling flags of a table that has no single-player state holder.</summary>
public interface IDoublingState
{
    bool isDoubled { get; }
    bool isReDoubled { get; }
}
