using System.Globalization;

namespace VeiledTrump.Net.Online;

/// <summary>A room server's address as players type it: "host" or "host:port" (the port defaults to 7811).</summary>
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

    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);
}
