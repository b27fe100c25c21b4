using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Network;

/// <summary>The networked table as the shared parts see it: the table channel and the replicated state.</summary>
public sealed class NetworkTablePort : Component, ITablePort
{
    private ClientServerConnector? _channel;

    protected override void Awake() => TablePort.Bind(App, this);

    private MultiplayerInfoHolder? Holder => App.Instances.Get<MultiplayerInfoHolder>();

    public void AskNextPlayerToPlay() => (_channel ??= App.FindObjectOfType<ClientServerConnector>())?.AskNextPlayerToPlay();

    public bool isSoundOn => Holder?.isSoundOn ?? false;

    public void ChangeSound() => Holder?.ChangeSound();

    public int highestBid => Holder?.highestBid ?? 15;

    public bool isDoubled => Holder?.isDoubled ?? false;

    public bool isReDoubled => Holder?.isReDoubled ?? false;

    public bool isTrampShown => Holder?.isTrampShown ?? false;

    public bool WaitsForMessages => false;
}
