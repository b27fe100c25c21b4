using System.Globalization;
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Game.Network;

/// <summary>
/// A machine's way back to the seat it held in a running game: the host's address and the seat's ticket, which the
/// host gave this machine only. Kept in the App's services while the game may still run, and in the settings, so that
/// a window opened again after a crash can go back too.
/// </summary>
public sealed class RejoinTicket
{
    public ulong Token { get; init; }
    public string Address { get; init; } = "";
    public int Port { get; init; }

    /// <summary>The seat the ticket opens: the table is drawn from its side while the computer still plays it.</summary>
    public int Seat { get; init; } = -1;

    /// <summary>The room's name, for the lobby's offer to go back.</summary>
    public string Room { get; init; } = "";

    /// <summary>The hands of the game this machine was told before it lost the link, for the table it comes back to.</summary>
    public ToldHands? Told { get; set; }

    /// <summary>Settings key of the kept ticket.</summary>
    public const string Setting = "net.rejoin";

    /// <summary>Keeps the ticket in the settings (the settings file is readable by its owner only).</summary>
    public void Save(ISettingsStore settings) => settings.SetString(Setting, string.Join('|',
        Token.ToString(CultureInfo.InvariantCulture), Port.ToString(CultureInfo.InvariantCulture),
        Seat.ToString(CultureInfo.InvariantCulture), Address, Room));

    public static void Forget(ISettingsStore settings)
    {
        if (settings.GetString(Setting, "").Length > 0) settings.SetString(Setting, "");
    }

    /// <summary>The ticket kept in the settings, or null when there is none or it cannot be read.</summary>
    public static RejoinTicket? Load(ISettingsStore settings)
    {
        var parts = settings.GetString(Setting, "").Split('|', 5);
        if (parts.Length != 5) return null;
        if (!ulong.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var token) || token == 0) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535) return null;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var seat) || seat is < 0 or > 3) return null;
        if (parts[3].Length == 0) return null;
        return new RejoinTicket { Token = token, Port = port, Seat = seat, Address = parts[3], Room = parts[4] };
    }
}
