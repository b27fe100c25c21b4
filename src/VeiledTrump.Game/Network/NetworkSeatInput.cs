using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Network;

/// <summary>
/// This machine's answers on the networked table: it sits beside the table channel and sends what the person chose
/// to the host through the machine's own player object.
/// </summary>
public sealed class NetworkSeatInput : Component, INetworkedTableInput
{
    private ClientServerConnector? _table;

    private ClientServerConnector? Table() => _table ??= GetComponent<ClientServerConnector>();

    private MultiplayerPlayerController? Local => Table()?.localPlayer;

    /// <summary>The own seat's view, at the bottom of the table.</summary>
    private MultiplayerPlayer? Own => Table() is { players.Length: > 0 } t ? t.players[0] : null;

    public int highestBid => Table()?.Holder()?.highestBid ?? 15;

    public bool isTrampShown => Table()?.Holder()?.isTrampShown ?? false;

    public void SetBidToLocalPlayer(int v) => Local?.CmdSetBid(v);

    public void ResponseToSetTrump(int v) => Local?.CmdResponseToSetTrump(v);

    public void SetDauble(bool v) => Local?.CmdResponseToSetDouble(v);

    public void SetReDauble(bool v) => Local?.CmdResponseToSetReDouble(v);

    public void ResponseToPlayACard(Card card, int value) => Local?.CmdPlayCardWithValue(value);

    public bool CheckCardToThrow(int suit)
    {
        var own = Own;
        if (own == null || !own.IsFirstCardAvailable()) return true;
        return own.IsFirstCardType(suit);
    }

    public void ShowTrump()
    {
        var own = Own;
        if (own != null && own.CanShowTrump()) own.ShowTrumpCard();
    }
}
