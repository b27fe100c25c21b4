using System.Net;
using System.Net.Sockets;

namespace VeiledTrump.Net.Transport;

/// <summary>Turns the address a player typed into the one to connect to, before any packet is sent.</summary>
public static class HostNames
{
    /// <summary>Names under ".invalid" belong to no host, ever: they fail at once, without asking a name server.</summary>
    public static bool NeverResolves(string name)
    {
        var n = name.TrimEnd('.');
        return n.Equals("invalid", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The address to connect to out of those a name has: IPv4 first (the socket may not speak IPv6), else the first.</summary>
    public static IPAddress? Pick(IReadOnlyList<IPAddress> addresses, bool ipv6)
    {
        foreach (var a in addresses) if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        if (!ipv6) return null;
        foreach (var a in addresses) if (a.AddressFamily == AddressFamily.InterNetworkV6) return a;
        return null;
    }
}
