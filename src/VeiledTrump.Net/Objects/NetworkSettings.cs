namespace VeiledTrump.Net.Objects;

/// <summary>Limits an endpoint applies to what other machines send it.</summary>
public sealed class NetworkSettings
{
    /// <summary>Largest message the host takes from a machine; a larger one is garbage.</summary>
    public int MaxMessageBytesFromClient { get; init; } = 2048;

    /// <summary>Largest message a client takes from the host.</summary>
    public int MaxMessageBytesFromHost { get; init; } = ushort.MaxValue + 4;

    /// <summary>Messages per real second a machine may send the host, sustained: far above a player's, and above a headless machine's that answers at once.</summary>
    public double MessagesPerSecond { get; init; } = 300;

    /// <summary>Messages a machine may send at once before the rate applies.</summary>
    public int MessageBurst { get; init; } = 600;

    /// <summary>Messages dropped for the rate before the machine is disconnected.</summary>
    public int MaxRateDrops { get; init; } = 60;

    /// <summary>Seconds a new link has to say hello before it is dropped; until then it holds no seat.</summary>
    public double HelloTimeoutSeconds { get; init; } = 5;

    /// <summary>Real seconds for the rate limit and the hello deadline; null: a monotonic clock. Never the game's time, which a headless host runs fast.</summary>
    public Func<double>? WallClock { get; init; }

    /// <summary>
    /// A joining machine's ticket back to a seat it held in a running game (0: none). Sent with the hello, after the
    /// registration names; the host's game decides whether it admits the machine with it.
    /// </summary>
    public ulong RejoinToken { get; set; }

    /// <summary>Registration names a machine may announce.</summary>
    public int MaxRegistrationNames { get; init; } = 64;

    /// <summary>When a machine's connection ends, destroy the objects it still owns (after the disconnect event, which may take them over).</summary>
    public bool DestroyOwnedObjectsOnDisconnect { get; init; } = true;
}
