/*
 * Builds one lobby seat as a small object tree: a filled rectangle holds the networked seat
 * component, with the badge, name and mark under it. Create gives the name label to the seat
 * itself and the other labels to a LobbySeatView, which refreshes number, mark and fill on Update.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Game.Lobby;

/// <summary>Builds a lobby seat: the networked seat and its row on the player list (seat number, name, host or you).</summary>
public static class LobbySeatRow
{
    public const float Width = 560f;
    public const float Height = 56f;
    public static readonly Color32 RowFill = Color32.Hex(0x1B3327);
    public static readonly Color32 OwnRowFill = Color32.Hex(0x24513C);

    public static GameObject Create(App app)
    {
        // Placed far outside the screen until LobbyPlayerList, once the row is its child, sets
        // localPixels from the row's index.
        var bg = Ui.Rect(app, "LobbySeat", null, -10000, -10000, Width, Height, RowFill, 12);
        bg.outlineColor = Color32.Hex(0xFFFFFF, 40);
        bg.outlineWidth = 1.5f;
        var go = bg.gameObject;
        go.KeepOnLoad = true;
        var seat = go.AddComponent<RoomLobbyPlayer>();
        var badge = Ui.Rect(app, "LobbySeat.Badge", go, -Width / 2 + 34, 0, 40, 40, Ui.Gold, 20);
        var pos = Ui.Label(app, "LobbySeat.Position", badge.gameObject, 0, 0, 40, 40, "…", 22, Color32.Hex(0x14241C), bold: true);
        pos.shadow = Color32.Clear;
        seat.nameField = Ui.Label(app, "LobbySeat.Name", go, -20, 0, Width - 200, Height, "", 24, align: TextAlign.Left);
        var mark = Ui.Label(app, "LobbySeat.Mark", go, Width / 2 - 80, 0, 140, Height, "", 18, Ui.Gold, TextAlign.Right);
        var view = go.AddComponent<LobbySeatView>();
        // LobbySeatView.Update returns early while this is null.
        view.seat = seat;
        view.positionText = pos;
        view.markText = mark;
        view.background = bg;
        return go;
    }
}
