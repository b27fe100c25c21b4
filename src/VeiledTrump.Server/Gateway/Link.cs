using System.Net;
using LiteNetLib;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Gateway;

/// <summary>One player's link at the gateway: its peer and address (the only source of who sent a message), its room and seat.</summary>
internal sealed class Link(int id, LiteNetPeer peer, IPAddress address, long openedMs)
{
    public int Id { get; } = id;
    public LiteNetPeer Peer { get; } = peer;
    public IPAddress Address { get; } = address;
    public long OpenedMs { get; } = openedMs;

    /// <summary>Said its create or join (one per link).</summary>
    public bool Hello { get; set; }

    public IRoomGrain? Room { get; set; }
    public string? Code { get; set; }
    public int Seat { get; set; } = -1;

    /// <summary>What the link joined with, to take its seat again when its room moves to another silo.</summary>
    public string Name { get; set; } = "";
    public string Ticket { get; set; } = "";
    public bool Spectator { get; set; }

    /// <summary>When to take the seat again after a room call failed or a silo went (0: not due); given up after <see cref="ResyncUntilMs"/>.</summary>
    public long ResyncAtMs { get; set; }
    public long ResyncUntilMs { get; set; }

    /// <summary>When it is to be closed (after its refusal had time to go out), or 0.</summary>
    public long CloseAtMs { get; set; }

    /// <summary>Set on the gateway's thread, read by the rooms' threads that send to the link.</summary>
    public volatile bool Closed;

    /// <summary>A room call is under way; the link's next messages wait for it, so they reach the room in order.</summary>
    public bool Busy { get; set; }

    public Queue<byte[]> Waiting { get; } = new();

    /// <summary>When its last answer arrived (a timestamp), until the next message to it goes out; 0 when none waits.</summary>
    public long AnsweredAt { get; set; }
}
