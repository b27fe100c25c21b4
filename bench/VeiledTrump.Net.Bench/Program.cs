/*
 * Measures message encoding and decoding alone, then a network round trip made in two ways. Codec
 * runs on one thread with no network. BareEcho bounces bytes through LiteNetLib directly, and
 * LayerEcho sends a command of the same size through the full object layer and waits for its
 * remote call. Dividing the two medians gives the cost of the layer over the bare library. Both
 * ends of each echo are polled from this thread, so no locking is needed around the results.
 */
using System.Diagnostics;
using System.Globalization;
using LiteNetLib;
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Bench;
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;

// Run with: dotnet run -c Release --project bench/VeiledTrump.Net.Bench [codecMessages] [roundTrips]
// Everything goes to 127.0.0.1 on ephemeral ports.
long codecCount = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 20_000_000;
int trips = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
var inv = CultureInfo.InvariantCulture;

Console.WriteLine($"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
// Each call pairs a writer with a reader. The reader must take the same fields in the same order
// as they were written, or the decoded message will not end where it should.
Codec("RpcPlayCardWithValue(430)", MessageCatalogue.RpcPlayCardWithValue, w => w.WriteInt32(430), (ref NetReader r) => r.ReadInt32());
Codec("RpcUpdateHeighestBidderAndBid(2, 20)", MessageCatalogue.RpcUpdateHeighestBidderAndBid, w => { w.WriteInt32(2); w.WriteInt32(20); }, (ref NetReader r) => r.ReadInt32() + r.ReadInt32());
Codec("RpcAddCards([4 codes])", MessageCatalogue.RpcAddCards, w => w.WriteIntArray(Cards), (ref NetReader r) => r.ReadIntArray().Length);
Codec("RpcUpdateHighestBidder(info, name)", MessageCatalogue.RpcUpdateHighestBidder, w => { w.WriteString("Ann: 20"); w.WriteString("Ann"); }, (ref NetReader r) => r.ReadString().Length + r.ReadString().Length);

var bare = BareEcho(trips);
var layer = LayerEcho(trips);
Console.WriteLine($"echo round trip over LiteNetLib on loopback, {trips} trips: bare median {Ms(bare.Median)} (p90 {Ms(bare.P90)}), command->remote call median {Ms(layer.Median)} (p90 {Ms(layer.P90)}), ratio {(layer.Median / bare.Median).ToString("0.00", inv)}");
return;

string Ms(double seconds) => (seconds * 1000).ToString("0.000", inv) + " ms";

void Codec(string name, MessageInfo m, Action<NetWriter> writeArgs, ReadArgs readArgs)
{
    using var w = new NetWriter(256);
    // Collects every decoded value and is printed at the end, so the compiler cannot drop the
    // decoding as unused work.
    long sink = 0;
    void Once()
    {
        // One writer serves all messages. Without the reset, frames would pile up behind each
        // other, and w.Length would no longer be the size of one message.
        w.Reset();
        w.WriteHeader(m.Kind, m.Id, 17);
        writeArgs(w);
        w.CompleteFrame();
        // The frame must be completed before it is read back. The offset marks where the arguments
        // start, after the header.
        var h = MessageHeader.ReadFramed(w.WrittenSpan, out int offset);
        var r = new NetReader(w.WrittenSpan[offset..]);
        sink += readArgs(ref r) + h.NetId;
        r.EnsureEnd();
    }
    for (int i = 0; i < 100_000; i++) Once();
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (long i = 0; i < codecCount; i++) Once();
    sw.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    double rate = codecCount / sw.Elapsed.TotalSeconds;
    Console.WriteLine($"codec {name}: {(rate / 1e6).ToString("0.00", inv)} M encode+decode/s on one core, {((double)allocated / codecCount).ToString("0.0", inv)} bytes allocated per message ({w.Length} bytes on the wire) [{sink % 10}]");
}

(double Median, double P90) Stats(List<double> samples)
{
    // Sorts the caller's list in place and needs at least one sample. With 3000 samples the median
    // is index 1500 and the p90 index 2700.
    samples.Sort();
    return (samples[samples.Count / 2], samples[(int)(samples.Count * 0.9)]);
}

(double Median, double P90) BareEcho(int n)
{
    // With UnsyncedEvents off, handlers run only inside PollEvents, on this thread, so the got
    // counter can be a plain integer.
    var serverListener = new EventBasedNetListener();
    var server = new NetManager(serverListener) { UnsyncedEvents = false, UpdateTime = 15 };
    serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("bench");
    serverListener.NetworkReceiveEvent += (peer, reader, ch, dm) =>
    {
        // The span looks into the reader's own buffer, so the reply has to be sent before Recycle
        // gives the reader back.
        var bytes = reader.GetRemainingBytesSpan();
        peer.Send(bytes, 0, DeliveryMethod.ReliableOrdered);
        // Wakes the library's update thread at once. Otherwise the reply could wait for the next
        // 15 ms update, and the benchmark would time that interval instead of the trip.
        server.TriggerUpdate();
        reader.Recycle();
    };
    // Port 0 lets the system choose a free port, which the client reads from LocalPort.
    server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
    var clientListener = new EventBasedNetListener();
    var client = new NetManager(clientListener) { UnsyncedEvents = false, UpdateTime = 15 };
    int got = 0;
    clientListener.NetworkReceiveEvent += (peer, reader, ch, dm) => { got++; reader.Recycle(); };
    client.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
    var peer = client.Connect("127.0.0.1", server.LocalPort, "bench")!;
    var deadline = Stopwatch.StartNew();
    // Both sides must be polled, since the server accepts the request inside its own PollEvents.
    while (peer.ConnectionState != ConnectionState.Connected && deadline.Elapsed.TotalSeconds < 5) { client.PollEvents(); server.PollEvents(); }
    if (peer.ConnectionState != ConnectionState.Connected) throw new InvalidOperationException($"bare client not connected: {peer.ConnectionState}");
    // The same bytes the layer sends for CmdSetBid(20).
    var payload = MessageCodec.Encode(MessageCatalogue.CmdSetBid, 1, 20);
    var samples = new List<double>(n);
    // The first 100 trips are warm-up and are not sampled. Only one message is in flight at a
    // time, so a trip is over when got has risen by one.
    for (int i = 0; i < n + 100; i++)
    {
        int want = got + 1;
        var sw = Stopwatch.StartNew();
        peer.Send(payload, 0, DeliveryMethod.ReliableOrdered);
        client.TriggerUpdate();
        while (got < want && sw.Elapsed.TotalSeconds < 2) { server.PollEvents(); client.PollEvents(); }
        if (got < want) throw new InvalidOperationException("bare echo lost");
        if (i >= 100) samples.Add(sw.Elapsed.TotalSeconds);
    }
    client.Stop();
    server.Stop();
    return Stats(samples);
}

(double Median, double P90) LayerEcho(int n)
{
    var settings = new LiteNetLibSettings { BindAddress = "127.0.0.1", ConnectionKey = "bench" };
    var hostApp = new App(new AppServices { Name = "host" });
    var clientApp = new App(new AppServices { Name = "client" });
    NetworkEndpoint host, client;
    using (hostApp.Enter())
    {
        // The per-machine rate limit is sized for a card game; a tight echo loop is far above it.
        host = NetworkEndpoint.Create(hostApp, new LiteNetLibTransport(settings), new NetworkSettings { MessagesPerSecond = 1e9, MessageBurst = 1_000_000 });
        EchoSeat.Register(host);
        // Subscribed before the host starts, so that no connection can arrive without being given
        // a seat.
        host.ServerAddPlayer += c => host.AddPlayerForConnection(c, "EchoSeat");
        host.StartHost(0);
    }
    using (clientApp.Enter())
    {
        client = NetworkEndpoint.Create(clientApp, new LiteNetLibTransport(settings));
        EchoSeat.Register(client);
        client.StartClient("127.0.0.1", host.Port);
    }
    // One frame of each App, on real time: the endpoint is polled by the frame, as in the game.
    var clock = Stopwatch.StartNew();
    double last = 0;
    // Ticks each App inside its own scope, with the real time since the last call as the frame
    // length. The host goes first, so a command that has arrived can be answered before the
    // client's tick.
    void PollBoth()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - last);
        last = now;
        using (hostApp.Enter()) hostApp.Tick(dt);
        using (clientApp.Enter()) clientApp.Tick(dt);
    }
    EchoSeat? mine = null;
    var deadline = Stopwatch.StartNew();
    // The connection is ready for timing only once the client has its own seat object, because
    // commands are sent from it.
    while (mine == null && deadline.Elapsed.TotalSeconds < 5)
    {
        PollBoth();
        mine = client.FindBehaviours<EchoSeat>().FirstOrDefault(s => s.isLocalPlayer);
    }
    if (mine == null) throw new InvalidOperationException("The client never got its seat.");
    var samples = new List<double>(n);
    for (int i = 0; i < n + 100; i++)
    {
        // Values stay within 0 to 999, so the -1 set next can never pass for an echo, and the wait
        // ends only on this trip's reply.
        int v = i % 1000;
        mine.LastEcho = -1;
        var sw = Stopwatch.StartNew();
        using (clientApp.Enter()) mine.CmdSetBid(v);
        while (mine.LastEcho != v && sw.Elapsed.TotalSeconds < 2) PollBoth();
        // The last three log lines of both sides go into the error, as a lost echo may come from
        // either.
        if (mine.LastEcho != v) throw new InvalidOperationException("layer echo lost: " + string.Join(" | ", hostApp.Log.Lines.TakeLast(3)) + " / " + string.Join(" | ", clientApp.Log.Lines.TakeLast(3)));
        if (i >= 100) samples.Add(sw.Elapsed.TotalSeconds);
    }
    host.Dispose();
    client.Dispose();
    return Stats(samples);
}

/// <summary>
/// Declared here because Func cannot take a ref parameter, and the reader has to advance in place.
/// </summary>
delegate int ReadArgs(ref NetReader r);

static partial class Program
{
    /// <summary>
    /// Shared by every encoding of the array message, so that building the argument adds no
    /// allocation to its figure.
    /// </summary>
    private static readonly int[] Cards = [101, 212, 330, 404];
}
