using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Cards;

/// <summary>A seat's trick pile: the won trick's cards land here, and the fourth arrival moves the game on.</summary>
public sealed class WinCardReceiver : Component, IFlloatingCardReceiver
{
    public int i;

    /// <summary>Raised with each arrival, so the table can show the pile growing.</summary>
    public event Action? CardArrived;

    public void OnCardReceive(FloatingCard card)
    {
        card.SetTarget(null);
        card.gameObject.SetActive(false);
        i += 1;
        CardArrived?.Invoke();
        if (i < 4) return;
        i = 0;
        TablePort.Of(App)?.AskNextPlayerToPlay();
    }
}
