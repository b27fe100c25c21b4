using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Single;

/// <summary>The single-player table as the shared parts see it: its hand flow and the state it shows.</summary>
public sealed class SingleTablePort : Component, ITablePort
{
    private GameController? _flow;

    protected override void Awake() => TablePort.Bind(App, this);

    private GameInfoHolder? Holder => App.Instances.Get<GameInfoHolder>();

    public void AskNextPlayerToPlay() => (_flow ??= App.FindObjectOfType<GameController>())?.AskNextPlayerToPlay();

    public bool isSoundOn => Holder?.isSoundOn ?? false;

    public void ChangeSound() => Holder?.ChangeSound();

    public int highestBid => Holder?.highestBid ?? 15;

    public bool isDoubled => Holder?.isDoubled ?? false;

    public bool isReDoubled => Holder?.isReDoubled ?? false;

    public bool isTrampShown => Holder?.isTrampShown ?? false;

    public bool WaitsForMessages => true;
}
