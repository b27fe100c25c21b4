using System.Globalization;

namespace VeiledTrump.Game.Lobby;

/// <summary>A host typed by hand: a host name or IP address with an optional port ("host", "host:7777", "[::1]:7777").</summary>
public static class JoinAddress
{
    /// <summary>The port taken when none is typed: the headless host's.</summary>
    public const int DefaultPort = 7777;

    public static bool TryParse(string? text, out string host, out int port)
    {
        host = "";
        port = DefaultPort;
        var t = (text ?? "").Trim();
        if (t.Length == 0 || t.Length > 255 || t.Any(char.IsWhiteSpace)) return false;
        string? portText = null;
        if (t[0] == '[')
        {
            int close = t.IndexOf(']');
            if (close < 2) return false;
            host = t[1..close];
            var rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return false;
                portText = rest[1..];
            }
        }
        else if (t.Count(c => c == ':') == 1)
        {
            int colon = t.IndexOf(':');
            host = t[..colon];
            portText = t[(colon + 1)..];
        }
        else host = t; // a bare IPv6 address has several colons and no port
        if (host.Length == 0) return false;
        if (portText != null && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)) return false;
        return true;
    }

    /// <summary>An address as the player would type it: "host:port", with an IPv6 address in brackets.</summary>
    public static string Format(string host, int port) =>
        (host.Contains(':', StringComparison.Ordinal) ? "[" + host + "]" : host) + ":" + port.ToString(CultureInfo.InvariantCulture);
}
