/*
 * Each frame it copies the seat's current state into whichever of its labels and background are
 * set, so a late position, ready mark or ownership change shows without any event.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>Keeps a lobby seat's row up to date: its seat number, and whether it is the host's seat or this machine's.</summary>
public sealed class LobbySeatView : Component
{
    public RoomLobbyPlayer? seat;
    public Text? positionText;
    public Text? markText;
    public Image? background;

    protected override void Update()
    {
        if (seat == null) return;
        // A position outside 1 to MaxSlots, such as 0, shows "…" instead of a number.
        if (positionText != null) positionText.text = seat.playerPos is >= 1 and <= RoomLobbyManager.MaxSlots ? seat.playerPos.ToString(System.Globalization.CultureInfo.InvariantCulture) : "…";
        if (markText != null)
        {
            string who = (seat.slot == 0, seat.isLocalPlayer) switch
            {
                (true, true) => "Host · you",
                (true, false) => "Host",
                (false, true) => "You",
                _ => "",
            };
            // Translation looks up the whole joined English line, such as "Host · you · ready ✓";
            // wording that matches no "say." row stays English.
            markText.text = Strings.Current.Shown(seat.readyMark ? (who.Length > 0 ? who + " · ready ✓" : "Ready ✓") : who);
        }
        if (background != null) background.color = seat.isLocalPlayer ? LobbySeatRow.OwnRowFill : LobbySeatRow.RowFill;
    }
}
