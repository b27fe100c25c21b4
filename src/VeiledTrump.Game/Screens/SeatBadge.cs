using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>A seat's name plate: it glows while the seat is on turn, and carries the dealer chip when the seat deals.</summary>
public sealed class SeatBadge : Component
{
    /// <summary>Whether the seat is asked to play now, and whether it deals this hand; set by the table that owns the seat.</summary>
    public Func<bool>? isOnTurn;
    public Func<bool>? isDealer;
    public Image? plate;
    public GameObject? dealerChip;

    private static readonly Color32 Idle = Color32.Hex(0xC9A646, 160);
    private static readonly Color32 OnTurn = Color32.Hex(0xFFE082);

    protected override void Update()
    {
        bool on = isOnTurn?.Invoke() ?? false;
        if (plate != null)
        {
            plate.outlineColor = on ? OnTurn : Idle;
            plate.outlineWidth = on ? 3.5f : 1.5f;
            plate.brightness = on ? 1.25f : 1f;
        }
        dealerChip?.SetActive(isDealer?.Invoke() ?? false);
    }
}
