namespace VeiledTrump.Net.Online;

/// <summary>Where a machine's link to a room server stands.</summary>
public enum OnlineStatus
{
    Idle,
    Connecting,
    /// <summary>In a room (seated or watching).</summary>
    InRoom,
    /// <summary>The link was lost; it is being made again and the seat taken back with its ticket.</summary>
    Reconnecting,
    /// <summary>Refused, or the room closed, or given up: see <see cref="OnlineClient.Problem"/>.</summary>
    Ended,
}
