using System.Net.Sockets;
using LiteNetLib;

namespace VeiledTrump.Net.Transport;

/// <summary>LiteNetLib's manager with its IPv4 socket in reach, so that a loop can wait on it for the next datagram.</summary>
internal sealed class WaitableNetManager(ILiteNetEventListener listener) : LiteNetManager(listener)
{
    public Socket? SocketV4 => _udpSocketv4;
}
