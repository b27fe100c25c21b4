/*
 * Satisfies ITransport without a network, so an endpoint can be built and driven by hand. Sending
 * and polling do nothing, and this class raises none of its events.
 */
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Fuzz;

/// <summary>A transport that goes nowhere; the harness feeds bytes straight into the endpoint.</summary>
public sealed class NullTransport : ITransport
{
#pragma warning disable CS0067
    public event Action<int>? Connected;
    public event Action<int, TransportDisconnectReason>? Disconnected;
    public event TransportReceiveHandler? Received;
    public event Action<string>? Error;
#pragma warning restore CS0067

    /// <summary>
    /// Reports itself active from the start, and Connect returns the fixed id 1, so no StartHost
    /// call is needed first.
    /// </summary>
    public bool IsActive => true;
    public int LocalPort => 1;
    public void StartHost(int port) { }
    public int Connect(string address, int port) => 1;
    public void Send(int connectionId, ReadOnlySpan<byte> data) { }
    public void Disconnect(int connectionId) { }
    public void Poll() { }
    public void Stop() { }
    public void Dispose() { }
}
