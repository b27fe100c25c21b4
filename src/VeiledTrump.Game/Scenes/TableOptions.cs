namespace VeiledTrump.Game.Scenes;

/// <summary>How this App builds its single-player table: with the human at seat 0, or four computer seats.</summary>
public sealed class TableOptions
{
    /// <summary>When true no seat has a controller: four computer seats play by themselves.</summary>
    public bool AllComputer { get; init; }

    /// <summary>When true, messages that nobody at the table can confirm close by themselves.</summary>
    public bool AutoDismissMessages => AllComputer;
}
