using System.Diagnostics;
using System.Runtime.CompilerServices;
using LiteNetLib;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// LiteNetLib without its own threads, driven by the gateway's thread. LiteNetLib sends what is queued for a peer only
/// when it updates, and its update walks every peer: asked after each send, that walk over thousands of links was most
/// of a busy server's time, and even every 20 ms it was a third of it (each idle peer costs its cache misses). Here a
/// send updates just the peers sent to; those are updated again for a while, so that a lost packet is resent soon;
/// and the walk over all of them (pings, time-outs, closing links) runs every <see cref="WalkMs"/>.
/// </summary>
internal sealed class GatewaySocket(ILiteNetEventListener listener) : WaitableNetManager(listener)
{
    /// <summary>How often the peers sent to lately are updated (their resends are due after 25 ms and more).</summary>
    public const int ResendMs = 20;

    /// <summary>How long a peer sent to counts as lately: a reply's ack is back long before on a working link.</summary>
    public const int RecentMs = 200;

    /// <summary>
    /// How often every peer is updated: pings (every 5 s), time-outs (8 s), a closing link's goodbyes (every 300 ms).
    /// A walk over 4,000 links takes about 3 ms, in which nothing is read or flushed.
    /// </summary>
    public const int WalkMs = 250;

    // One peer's update: its queued sends, acks and due resends go out (the library walks every peer to do the same).
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void UpdatePeer(LiteNetPeer peer, float elapsedMs);

    // A peer's update is not safe against another update of it; sends (LiteNetPeer.Send) are safe from any thread.
    private readonly Lock _updating = new();
    private readonly Queue<(LiteNetPeer Peer, long At)> _recent = new();
    private readonly HashSet<LiteNetPeer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _resentAt, _walkedAt;

    /// <summary>From any thread: sends what is queued for <paramref name="peer"/> now, without waiting for the next walk.</summary>
    public void Flush(LiteNetPeer peer) => Flush([peer]);

    /// <summary>From any thread: <see cref="Flush(LiteNetPeer)"/> for several peers under one lock.</summary>
    public void Flush(ReadOnlySpan<LiteNetPeer> peers)
    {
        long now = _clock.ElapsedMilliseconds;
        lock (_updating)
        {
            foreach (var p in peers)
            {
                UpdatePeer(p, 0);
                _recent.Enqueue((p, now));
            }
        }
    }

    /// <summary>On the gateway's thread: the peers sent to lately, and every peer, when they are due.</summary>
    public void UpdateIfDue()
    {
        long now = _clock.ElapsedMilliseconds;
        if (now - _resentAt < ResendMs) return;
        _resentAt = now;
        lock (_updating)
        {
            while (_recent.Count > 0 && now - _recent.Peek().At > RecentMs) _recent.Dequeue();
            foreach (var (p, _) in _recent)
                if (_seen.Add(p)) UpdatePeer(p, 0);
            _seen.Clear();
            if (now - _walkedAt >= WalkMs)
            {
                ManualUpdate(now - _walkedAt);
                _walkedAt = now;
            }
        }
    }
}
