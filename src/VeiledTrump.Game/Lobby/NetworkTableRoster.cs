using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Lobby;

/// <summary>Shows who sits where at the networked table: each position's player from the table player objects, or "Computer".</summary>
public sealed class NetworkTableRoster : Component
{
    /// <summary>Entry p shows position p + 1.</summary>
    public Text[] seatNames = [];
    public Text[] seatMarks = [];

    protected override void Update()
    {
        var players = NetworkEndpoint.Of(App)?.FindBehaviours<LobbyTablePlayer>() ?? new List<LobbyTablePlayer>();
        for (int p = 0; p < seatNames.Length; p++)
        {
            var at = players.FirstOrDefault(x => x.playerPos == p + 1);
            seatNames[p].text = at == null ? LobbyGroupPopulator.ComputerText : LobbyNames.Clean(at.playerName);
            if (p < seatMarks.Length) seatMarks[p].text = at is { isLocalPlayer: true } ? "You" : "";
        }
    }

    /// <summary>"Seat 1 · group 1" for position 1.</summary>
    public static string SeatCaption(int position) =>
        string.Create(CultureInfo.InvariantCulture, $"Seat {position} · group {(position % 2 == 1 ? 1 : 2)}");
}
