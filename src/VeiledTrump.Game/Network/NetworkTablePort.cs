using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Network;

/// <summary>The networked table as the shared parts see it: the replicated state.</summary>
public sealed class NetworkTablePort : TablePortComponent
{
    // Cards landing on the trick area or on a pile move nothing: the host's table keeps its own pace.
    protected override ITableFlow? Flow => null;

    protected override ITableState? State => App.Instances.Get<MultiplayerInfoHolder>();

    public override bool WaitsForMessages => false;
}
