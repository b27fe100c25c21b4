using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Network;

/// <summary>The networked table as the shared parts see it: the table channel and the replicated state.</summary>
public sealed class NetworkTablePort : TablePortComponent
{
    private ClientServerConnector? _channel;

    protected override ITableFlow? Flow => _channel ??= App.FindObjectOfType<ClientServerConnector>();

    protected override ITableState? State => App.Instances.Get<MultiplayerInfoHolder>();

    public override bool WaitsForMessages => false;
}
