using System.Globalization;
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Net.Discovery;

/// <summary>Where room broadcasts go and what they carry besides the room name.</summary>
public sealed class DiscoverySettings
{
    public const string TargetEnv = "VEILEDTRUMP_DISCOVERY_TARGET";
    public const string PortEnv = "VEILEDTRUMP_DISCOVERY_PORT";
    public const string TargetSetting = "discovery.target";
    public const string PortSetting = "discovery.port";
    public const string DefaultTarget = "255.255.255.255";
    public const int DefaultPort = 47777;

    /// <summary>Address broadcasts are sent to: the LAN broadcast address in play, 127.0.0.1 in tests.</summary>
    public string TargetAddress { get; init; } = DefaultTarget;

    /// <summary>Port listeners listen on and broadcasters send to.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Address listeners bind; null binds every interface.</summary>
    public string? ListenAddress { get; init; }

    /// <summary>Datagrams with another key, version or subversion are not ours and are ignored.</summary>
    public int Key { get; init; } = 0x56545231;
    public int Version { get; init; } = 1;
    public int SubVersion { get; init; } = 1;

    /// <summary>Seconds between two broadcasts.</summary>
    public double Interval { get; init; } = 1.0;

    /// <summary>Takes the target and port from the environment, else from the settings store, else the defaults.</summary>
    public static DiscoverySettings FromSettings(ISettingsStore? store)
    {
        string? target = Environment.GetEnvironmentVariable(TargetEnv);
        if (string.IsNullOrEmpty(target) && store != null && store.HasKey(TargetSetting)) target = store.GetString(TargetSetting);
        int port = DefaultPort;
        var portText = Environment.GetEnvironmentVariable(PortEnv);
        if (!string.IsNullOrEmpty(portText) && int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536) port = p;
        else if (store != null && store.HasKey(PortSetting) && store.GetInt(PortSetting) is > 0 and < 65536 and var sp) port = sp;
        return new DiscoverySettings { TargetAddress = string.IsNullOrEmpty(target) ? DefaultTarget : target, Port = port };
    }
}
