using VeiledTrump.Engine.Services;

namespace VeiledTrump.Net.Transport;

/// <summary>Settings of the LiteNetLib transport.</summary>
public sealed class LiteNetLibSettings
{
    /// <summary>Settings key (and environment variable) of the connection key.</summary>
    public const string ConnectionKeySetting = "net.connectionKey";

    /// <summary>Machines with a different key are refused: it keeps other builds and other programs out.</summary>
    public string ConnectionKey { get; init; } = "veiledtrump-1";

    /// <summary>IPv4 address to bind; null binds every interface. Tests bind 127.0.0.1.</summary>
    public string? BindAddress { get; init; }

    /// <summary>IPv6 address to bind when IPv6 is on; null binds every interface.</summary>
    public string? BindAddressV6 { get; init; }

    public bool IPv6Enabled { get; init; }

    /// <summary>Fragments per message the host accepts, so a machine cannot make it buffer megabytes.</summary>
    public int MaxFragmentsCount { get; init; } = 8;

    /// <summary>How long a silent connection lives, in milliseconds.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>How often a connection is pinged, in milliseconds: a silence is only noticed at the next missed answers.</summary>
    public int PingIntervalMs { get; init; } = 1000;

    /// <summary>Connections the host accepts at once.</summary>
    public int MaxConnections { get; init; } = 8;

    /// <summary>Delay between connect attempts, in milliseconds.</summary>
    public int ReconnectDelayMs { get; init; } = 500;

    /// <summary>Connect attempts before a connect fails.</summary>
    public int MaxConnectAttempts { get; init; } = 10;

    /// <summary>LiteNetLib's logic-thread period, in milliseconds: how long queued reliable bytes can wait before they go out.</summary>
    public int UpdateTimeMs { get; init; } = 15;

    /// <summary>Run LiteNetLib without its own threads: received on each poll, sent at once after each send and once per poll (the prompter link).</summary>
    public bool ManualMode { get; init; } = true;

    /// <summary>Wake LiteNetLib's logic thread after each send, so that bytes go out at once instead of at its next tick.</summary>
    public bool FlushOnSend { get; init; } = true;

    /// <summary>The same settings with another number of connect attempts (a way back to a known host need not wait as long).</summary>
    public LiteNetLibSettings WithConnectAttempts(int attempts) => new()
    {
        ConnectionKey = ConnectionKey,
        BindAddress = BindAddress,
        BindAddressV6 = BindAddressV6,
        IPv6Enabled = IPv6Enabled,
        MaxFragmentsCount = MaxFragmentsCount,
        DisconnectTimeoutMs = DisconnectTimeoutMs,
        PingIntervalMs = PingIntervalMs,
        MaxConnections = MaxConnections,
        ReconnectDelayMs = ReconnectDelayMs,
        MaxConnectAttempts = Math.Max(1, attempts),
        UpdateTimeMs = UpdateTimeMs,
        ManualMode = ManualMode,
        FlushOnSend = FlushOnSend,
    };

    /// <summary>Reads the connection key from the environment or the settings store, else the default.</summary>
    public static LiteNetLibSettings FromSettings(ISettingsStore? store, string? bindAddress = null)
    {
        var key = Environment.GetEnvironmentVariable("VEILEDTRUMP_CONNECTION_KEY");
        if (string.IsNullOrEmpty(key) && store != null) key = store.GetString(ConnectionKeySetting, "");
        return new LiteNetLibSettings
        {
            ConnectionKey = string.IsNullOrEmpty(key) ? "veiledtrump-1" : key,
            BindAddress = bindAddress,
        };
    }
}
