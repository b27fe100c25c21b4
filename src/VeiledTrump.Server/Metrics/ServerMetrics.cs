/*
 * Holds the instruments through which the rest of the server reports rooms, links, messages, hands
 * and timings. Callers use one short method per happening, and the instruments pass the values to
 * whatever listens to the meter. Room and link counts are also kept in plain fields, since an
 * up-down counter takes changes but cannot be read back. Those fields and the message totals are
 * changed and read through Interlocked, so calls may come from several threads at once.
 */
using System.Diagnostics.Metrics;
using VeiledTrump.Net.Online;

namespace VeiledTrump.Server.Metrics;

/// <summary>The server's instruments (meter "VeiledTrump.Server"), exported for Prometheus on the metrics port.</summary>
public sealed class ServerMetrics : IDisposable
{
    /// <summary>
    /// MetricsEndpoint selects the meter by this constant, and scrapers build on the resulting
    /// names, so a new value here changes what dashboards must ask for.
    /// </summary>
    public const string MeterName = "VeiledTrump.Server";

    private readonly Meter _meter = new(MeterName);
    private readonly UpDownCounter<long> _roomsOpen, _inHand, _links;
    private readonly Counter<long> _hands, _refused, _created, _restored, _closed, _moved, _failovers;
    private readonly Histogram<double> _latency, _store, _step, _echo;
    /// <summary>
    /// The first two shadow the up-down counters so that code can read the present value; the last
    /// two are the only store of the message totals.
    /// </summary>
    private long _roomsOpenNow, _linksNow, _messagesIn, _messagesOut;

    /// <summary>
    /// The descriptions and units given here travel with the instruments to the exporter. The two
    /// observable counters hold callbacks into this object and are read when a listener collects.
    /// </summary>
    public ServerMetrics()
    {
        _roomsOpen = _meter.CreateUpDownCounter<long>("rooms_open", description: "Rooms active on this server.");
        _inHand = _meter.CreateUpDownCounter<long>("tables_in_hand", description: "Rooms whose table is in a hand.");
        _links = _meter.CreateUpDownCounter<long>("links", description: "Player links open at the gateway.");
        // Counted on every message: a plain counter the exporter reads when asked, not a measurement each time.
        _meter.CreateObservableCounter("messages_in", () => Interlocked.Read(ref _messagesIn), description: "Messages received from links.");
        _meter.CreateObservableCounter("messages_out", () => Interlocked.Read(ref _messagesOut), description: "Messages sent to links.");
        _hands = _meter.CreateCounter<long>("hands_finished", description: "Hands played to their end (scored or abandoned).");
        _refused = _meter.CreateCounter<long>("refused", description: "Messages and links refused, by reason.");
        _created = _meter.CreateCounter<long>("rooms_created", description: "Rooms created.");
        _restored = _meter.CreateCounter<long>("rooms_restored", description: "Rooms brought back from their stored moves.");
        _moved = _meter.CreateCounter<long>("rooms_moved", description: "Rooms brought back on this silo after another silo held them (a silo died or stopped).");
        _failovers = _meter.CreateCounter<long>("failovers", description: "Other silos of the cluster this silo saw declared dead without stopping cleanly.");
        _closed = _meter.CreateCounter<long>("rooms_closed", description: "Rooms closed (idle or finished) and removed.");
        _store = _meter.CreateHistogram<double>("store_latency", unit: "ms", description: "Time to store a room's moves before they are told, in milliseconds.");
        _step = _meter.CreateHistogram<double>("room_step", unit: "ms", description: "Time a room takes to apply a step and tell its seats, in milliseconds (storing apart).");
        _latency = _meter.CreateHistogram<double>("answer_latency", unit: "ms", description: "Time from an answer's arrival to the room's reply, in milliseconds.");
        _echo = _meter.CreateHistogram<double>("echo_latency", unit: "ms", description: "Time from an answer's arrival at the gateway to the next message for its link handed to the transport (the echo), in milliseconds.");
    }

    /// <summary>Rooms active now (the max-rooms check reads it).</summary>
    public long RoomsOpenNow => Interlocked.Read(ref _roomsOpenNow);

    /// <summary>
    /// Links opened less links closed; right only while each LinkOpened is matched by one
    /// LinkClosed.
    /// </summary>
    public long LinksNow => Interlocked.Read(ref _linksNow);

    /// <summary>
    /// Field and instrument move together here and in RoomDeactivated. Each opening needs exactly
    /// one deactivation: three openings and one deactivation leave both at 2, while a repeated
    /// deactivation would drive them too low.
    /// </summary>
    public void RoomOpened() { Interlocked.Increment(ref _roomsOpenNow); _roomsOpen.Add(1); }
    public void RoomDeactivated() { Interlocked.Decrement(ref _roomsOpenNow); _roomsOpen.Add(-1); }
    /// <summary>
    /// Counts changes, not states: call it with true once when a table enters a hand and false once
    /// when it leaves. Two calls with true for the same table would count it twice.
    /// </summary>
    public void InHand(bool entered) => _inHand.Add(entered ? 1 : -1);
    public void LinkOpened() { Interlocked.Increment(ref _linksNow); _links.Add(1); }
    public void LinkClosed() { Interlocked.Decrement(ref _linksNow); _links.Add(-1); }
    public void MessageIn() => Interlocked.Increment(ref _messagesIn);
    public void MessageOut() => Interlocked.Increment(ref _messagesOut);
    /// <summary>
    /// Takes the number of hands ended by a step, so zero is a usual argument and records nothing.
    /// </summary>
    public void HandsFinished(int n) { if (n > 0) _hands.Add(n); }
    /// <summary>
    /// The reason becomes a tag, giving each reason its own series under the one counter. Renaming
    /// a Refusal value therefore renames its series.
    /// </summary>
    public void Refused(Refusal why) => _refused.Add(1, new KeyValuePair<string, object?>("reason", why.ToString()));
    public void RoomCreated() => _created.Add(1);
    public void RoomRestored() => _restored.Add(1);
    public void RoomClosed() => _closed.Add(1);
    public void RoomMoved() => _moved.Add(1);
    public void Failover() => _failovers.Add(1);
    /// <summary>
    /// Takes milliseconds, as do the other three timing methods; the unit is declared on the
    /// instrument and nothing converts it.
    /// </summary>
    public void AnswerLatency(double ms) => _latency.Record(ms);
    public void StoreLatency(double ms) => _store.Record(ms);
    public void RoomStep(double ms) => _step.Record(ms);
    public void EchoLatency(double ms) => _echo.Record(ms);

    /// <summary>
    /// Disposing the meter ends the publishing of its instruments, while the plain fields stay
    /// readable.
    /// </summary>
    public void Dispose() => _meter.Dispose();
}
