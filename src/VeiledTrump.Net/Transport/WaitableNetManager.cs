using System.Net.Sockets;
using LiteNetLib;

namespace VeiledTrump.Net.Transport;

/// <summary>
/// LiteNetLib's manager with a wait on its IPv4 socket, so that a loop that reads the socket itself (manual mode)
/// wakes on the next datagram instead of after a fixed sleep.
/// </summary>
public class WaitableNetManager(ILiteNetEventListener listener) : LiteNetManager(listener)
{
    /// <summary>
    /// Waits until a datagram is there to read or <paramref name="timeout"/> passes; true when there is something to
    /// read (a pending socket error counts: the next receive reports it). Without a socket it only rests.
    /// </summary>
    public bool WaitForDatagram(TimeSpan timeout)
    {
        if (timeout < TimeSpan.Zero) timeout = TimeSpan.Zero;
        var socket = _udpSocketv4;
        if (socket == null)
        {
            if (timeout > TimeSpan.Zero) Thread.Sleep(timeout);
            return false;
        }
        try
        {
            return socket.Available > 0 || socket.Poll(timeout, SelectMode.SelectRead);
        }
        catch (ObjectDisposedException)
        {
            // Stopped while waiting.
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }
}
