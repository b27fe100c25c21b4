namespace VeiledTrump.Game.Cards;

/// <summary>What a table's state holder shows that the shared parts read: sound, the contract and its doubling, the shown trump.</summary>
public interface ITableState
{
    bool isSoundOn { get; }
    void ChangeSound();
    int highestBid { get; }
    bool isDoubled { get; }
    bool isReDoubled { get; }
    bool isTrampShown { get; }
}
