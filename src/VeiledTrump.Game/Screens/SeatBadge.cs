using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>A seat's name plate: it glows while the seat is on turn, and carries the dealer chip when the seat deals.</summary>
public sealed class SeatBadge : Component
{
    public Player? player;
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
        var holder = GameInfoHolder._instance;
        dealerChip?.SetActive(holder != null && holder.dealer == player.bordPositionOfThePlayer);
    }
}
