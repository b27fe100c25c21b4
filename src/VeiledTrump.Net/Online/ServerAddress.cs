using System.Globalization;

namespace VeiledTrump.Net.Online;

/// <summary>A room server's address as players type it: "host" or "host:port" (the port defaults to 7811); a cluster's gateways are a list of them.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public const int DefaultPort = 7811;

    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        string host = text;
        int port = DefaultPort;
        int colon = text.LastIndexOf(':');
        if (colon >= 0 && text.IndexOf(':') == colon)
        {
            host = text[..colon];
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535) return false;
        }
        if (host.Length == 0 || host.Length > 253) return false;
        foreach (char c in host)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '[' or ']' or ':')) return false;
        address = new ServerAddress(host, port);
        return true;
    }

    /// <summary>Several addresses, separated by commas or spaces (the gateways of one cluster); false when any is not an address.</summary>
    public static bool TryParseList(string? text, out ServerAddress[] addresses)
    {
        addresses = [];
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length is 0 or > 16) return false;
        var list = new List<ServerAddress>();
        foreach (var p in parts)
        {
            if (!TryParse(p, out var a)) return false;
            if (!list.Contains(a)) list.Add(a);
        }
        addresses = list.ToArray();
        return true;
    }

    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);
}
