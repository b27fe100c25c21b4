namespace VeiledTrump.Game.Cards;

/// <summary>A table's sound switch, for tables that have no single-player state holder.</summary>
public interface ISoundSwitch
{
    bool isSoundOn { get; }
}
