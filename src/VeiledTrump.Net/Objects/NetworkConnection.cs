using VeiledTrump.Engine.Core;

namespace VeiledTrump.Net.Objects;

/// <summary>A machine as the host sees it (or, on a client, its link to the host). The sender of a command is always one of these.</summary>
public sealed class NetworkConnection
{
    internal NetworkConnection(int id, bool isLocal)
    {
        Id = id;
        IsLocal = isLocal;
    }

    /// <summary>The transport's id; the host's own machine has id 0.</summary>
    public int Id { get; }

    /// <summary>The host's own machine.</summary>
    public bool IsLocal { get; }

    /// <summary>Has loaded the current scene and receives objects and remote calls.</summary>
    public bool IsReady { get; internal set; }

    /// <summary>Registration names checked.</summary>
    public bool IsAccepted { get; internal set; }

    /// <summary>The machine's player object, if it has one.</summary>
    public GameObject? PlayerObject { get; internal set; }

    /// <summary>The rejoin ticket the machine said hello with, 0 when none.</summary>
    public ulong RejoinToken { get; internal set; }

    internal double OpenedAt;
    internal double Tokens;
    internal double TokensAt;
    internal int RateDrops;
    internal bool Closing;
    internal bool PlayerRequested;

    public override string ToString() => IsLocal ? "connection 0 (host)" : $"connection {Id}";
}
