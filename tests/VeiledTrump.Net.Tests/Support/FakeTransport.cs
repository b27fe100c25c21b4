/*
 * Stands in for a network by keeping outgoing frames and closes in lists and raising incoming
 * events on demand. The Raise methods run the endpoint's handlers before they return, so a test
 * can assert right after the call.
 */
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Support;

/// <summary>A transport the test drives by hand: it records what the endpoint sends and closes, and raises what the test says.</summary>
public sealed class FakeTransport : ITransport
{
    public event Action<int>? Connected;
    public event Action<int, TransportDisconnectReason>? Disconnected;
    public event TransportReceiveHandler? Received;
#pragma warning disable CS0067
    public event Action<string>? Error;
#pragma warning restore CS0067

    /// <summary>
    /// Kept in sending order and copied with ToArray, because the span is valid only during the
    /// call.
    /// </summary>
    public readonly List<(int Id, byte[] Bytes)> Sent = new();
    public readonly List<int> Closed = new();
    public bool IsActive { get; private set; }
    public int LocalPort => 1;

    public void StartHost(int port) => IsActive = true;
    public int Connect(string address, int port) { IsActive = true; return 1; }
    public void Send(int connectionId, ReadOnlySpan<byte> data) => Sent.Add((connectionId, data.ToArray()));
    /// <summary>
    /// Records the request without raising Disconnected; a test that needs the event calls
    /// RaiseDisconnected itself.
    /// </summary>
    public void Disconnect(int connectionId) => Closed.Add(connectionId);
    public void Poll() { }
    public void Stop() => IsActive = false;
    public void Dispose() { }

    public void RaiseConnected(int id) => Connected?.Invoke(id);
    public void RaiseDisconnected(int id, TransportDisconnectReason r = TransportDisconnectReason.Remote) => Disconnected?.Invoke(id, r);
    public void RaiseReceived(int id, byte[] data) => Received?.Invoke(id, data);
}
