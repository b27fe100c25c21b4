using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Network;

/// <summary>A networked seat's name plate: it glows while the seat is on turn and carries the dealer chip when the seat deals.</summary>
public sealed class MultiplayerSeatBadge : Component
{
    public MultiplayerPlayer? player;
    public Image? plate;
    public GameObject? dealerChip;

    private static readonly Color32 Idle = Color32.Hex(0xC9A646, 160);
    private static readonly Color32 OnTurn = Color32.Hex(0xFFE082);

    protected override void Update()
    {
        if (player == null) return;
        bool on = player.IsOnTurn;
        if (plate != null)
        {
            plate.outlineColor = on ? OnTurn : Idle;
            plate.outlineWidth = on ? 3.5f : 1.5f;
            plate.brightness = on ? 1.25f : 1f;
        }
        var holder = MultiplayerInfoHolder._instance;
        dealerChip?.SetActive(holder != null && player.Seat >= 0 && holder.dealer == player.Seat);
    }
}
