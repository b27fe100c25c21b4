using System.Globalization;
using VeiledTrump.Engine.Services;
using VeiledTrump.Net.Online;

namespace VeiledTrump.Game.Online;

/// <summary>
/// The way back to a seat of an online room: the server, the room's code, the seat and its ticket, which the room
/// gave this machine only. Kept in the settings (readable by their owner only), so that a window closed or crashed in
/// the middle of a game can take its seat again.
/// </summary>
public sealed record OnlineTicket(string Server, string Code, int Seat, string Ticket)
{
    /// <summary>Settings key of the kept ticket.</summary>
    public const string Setting = "online.rejoin";

    public void Save(ISettingsStore settings) =>
        settings.SetString(Setting, string.Join('|', Server, Code, Seat.ToString(CultureInfo.InvariantCulture), Ticket));

    public static void Forget(ISettingsStore settings)
    {
        if (settings.GetString(Setting, "").Length > 0) settings.SetString(Setting, "");
    }

    /// <summary>The kept ticket, or null when there is none or it cannot be read.</summary>
    public static OnlineTicket? Load(ISettingsStore settings)
    {
        var p = settings.GetString(Setting, "").Split('|');
        if (p.Length != 4 || !ServerAddress.TryParseList(p[0], out _) || RoomCode.Parse(p[1]) is not { } code) return null;
        if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int seat) || seat is < 0 or > 3 || p[3].Length == 0) return null;
        return new OnlineTicket(p[0], code, seat, p[3]);
    }
}
