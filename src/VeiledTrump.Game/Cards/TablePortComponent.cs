using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Cards;

/// <summary>A table port as a component of the table's scene: it binds itself when built and goes with the scene.</summary>
public abstract class TablePortComponent : Component, ITablePort
{
    protected override void Awake() => TablePort.Bind(App, this);

    /// <summary>The table's hand flow, once the scene has it.</summary>
    protected abstract ITableFlow? Flow { get; }

    /// <summary>The table's state holder, once the scene has it.</summary>
    protected abstract ITableState? State { get; }

    public abstract bool WaitsForMessages { get; }

    public void AskNextPlayerToPlay() => Flow?.AskNextPlayerToPlay();

    public bool isSoundOn => State?.isSoundOn ?? false;

    public void ChangeSound() => State?.ChangeSound();

    public int highestBid => State?.highestBid ?? 15;

    public bool isDoubled => State?.isDoubled ?? false;

    public bool isReDoubled => State?.isReDoubled ?? false;

    public bool isTrampShown => State?.isTrampShown ?? false;
}
