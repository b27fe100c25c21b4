using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The host's partner choice: three entries for the lobby positions 2, 3 and 4, each showing the player there or
/// "Computer"; the chosen player sits opposite the host at position 3, the others take 2 and then 4.
/// </summary>
public sealed class LobbyGroupPopulator : Component
{
    public const string ComputerText = "Computer";

    /// <summary>Characters of a name an entry has room for.</summary>
    public const int ShownLength = 20;

    /// <summary>Entry k shows the player at lobby position k + 2, or "Computer".</summary>
    public Text[] lobbyPlayerName = [];

    protected override void OnEnable() => Fill();

    /// <summary>Fills the entries from the seats on this machine.</summary>
    public void Fill()
    {
        var names = new string?[lobbyPlayerName.Length];
        foreach (var seat in Seats())
        {
            int k = seat.playerPos - 2;
            if (k >= 0 && k < names.Length) names[k] = ShownText.Short(LobbyNames.Clean(seat.playerName), ShownLength);
        }
        // Filled by position rather than by count, so a gap left by a machine that went away shows "Computer".
        for (int k = 0; k < lobbyPlayerName.Length; k++) lobbyPlayerName[k].text = names[k] ?? Strings.Current.Shown(ComputerText);
    }

    /// <summary>For the partner buttons: i is the lobby position (2, 3 or 4) of the chosen partner.</summary>
    public void OnClickGroupPlayer(int i)
    {
        var manager = App.Instances.Get<RoomLobbyManager>();
        if (manager?.Endpoint is not { isServer: true }) return;
        int k = 0;
        foreach (var seat in Seats())
        {
            if (seat.playerPos == i) seat.playerPos = 3;
            else
            {
                k += 2;
                seat.playerPos = k;
            }
        }
        manager.StartGame();
        gameObject.SetActive(false);
    }

    /// <summary>The seats other than the host's, in slot order.</summary>
    private IEnumerable<RoomLobbyPlayer> Seats() =>
        (App.Instances.Get<RoomLobbyManager>()?.Seats ?? new List<RoomLobbyPlayer>()).Where(s => s.playerPos != 1);
}
