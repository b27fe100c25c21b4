using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Seats;

/// <summary>Where the human's answers go on a networked table: the table channel, which sends them to the host.</summary>
public interface INetworkedTableInput
{
    int highestBid { get; }
    bool isTrampShown { get; }
    void SetBidToLocalPlayer(int v);
    void ResponseToSetTrump(int v);
    void SetDauble(bool v);
    void SetReDauble(bool v);
    bool CheckCardToThrow(int suit);
    void ResponseToPlayACard(Card card, int value);
    void ShowTrump();
}
