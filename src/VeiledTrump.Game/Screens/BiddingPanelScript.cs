using VeiledTrump.Game.Cards;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>The bid buttons: button k stands for the bid 16 + k; those up to the highest bid are disabled.</summary>
public sealed class BiddingPanelScript : Component
{
    public Button[] bids = Array.Empty<Button>();

    public void ActiveBids()
    {
        int highest = TablePort.Of(App)?.highestBid ?? Rules.GameRules.DefaultBid;
        foreach (var b in bids) b.interactable = true;
        for (int k = 0; k <= highest - Rules.GameRules.MinBid && k < bids.Length; k++) bids[k].interactable = false;
    }
}
