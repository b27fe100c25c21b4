using VeiledTrump.Game.Cards;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The bid buttons: button k stands for the lowest bid + k; those up to the highest bid are disabled. From the keyboard,
/// Left and Right move a chosen bid (ringed, with the Enter key cap on it) and Enter makes it.
/// </summary>
public sealed class BiddingPanelScript : Component
{
    public Button[] bids = Array.Empty<Button>();

    private static readonly Color32 ChosenRing = Color32.Hex(0xFFD54F);
    private int _chosen = -1;

    /// <summary>The index of the bid Enter makes, or -1.</summary>
    public int Chosen => _chosen;

    public void ActiveBids()
    {
        int highest = TablePort.Of(App)?.highestBid ?? Rules.GameRules.DefaultBid;
        foreach (var b in bids) b.interactable = true;
        for (int k = 0; k <= highest - Rules.GameRules.MinBid && k < bids.Length; k++) bids[k].interactable = false;
        // The lowest bid allowed is chosen first: Enter raises the table by one.
        Choose(Array.FindIndex(bids, b => b.interactable));
    }

    protected override void Update()
    {
        if (_chosen < 0) return;
        int step = App.Input.GetKeyDownUnclaimed(Key.Right) ? 1 : App.Input.GetKeyDownUnclaimed(Key.Left) ? -1 : 0;
        if (step == 0) return;
        for (int k = _chosen + step; k >= 0 && k < bids.Length; k += step)
        {
            if (!bids[k].interactable) continue;
            Choose(k);
            break;
        }
    }

    private void Choose(int k)
    {
        for (int i = 0; i < bids.Length; i++)
        {
            bool on = i == k;
            bids[i].hotkey = on ? Key.Enter : Key.None;
            bids[i].hotkey2 = on ? Key.KeypadEnter : Key.None;
            bids[i].hint = on ? Strings.Of(App)["key.enter"] : null;
            if (bids[i].GetComponent<Image>() is { } img)
            {
                img.outlineColor = on ? ChosenRing : Color32.Hex(0xFFFFFF, 60);
                img.outlineWidth = on ? 3f : 1.5f;
            }
        }
        _chosen = k;
    }
}
