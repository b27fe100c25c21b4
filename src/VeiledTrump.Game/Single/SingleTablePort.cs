using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Single;

/// <summary>The single-player table as the shared parts see it: its hand flow and the state it shows.</summary>
public sealed class SingleTablePort : TablePortComponent
{
    private GameController? _flow;

    protected override ITableFlow? Flow => _flow ??= App.FindObjectOfType<GameController>();

    protected override ITableState? State => App.Instances.Get<GameInfoHolder>();

    public override bool WaitsForMessages => true;
}
