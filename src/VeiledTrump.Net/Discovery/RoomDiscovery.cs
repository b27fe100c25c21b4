using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Net.Discovery;

/// <summary>
/// Announces a room, or listens for rooms, with UDP datagrams: key, version, subversion, the host's game port, then the
/// room name as UTF-16LE text. Received datagrams are read on the game thread in <see cref="Update"/>; anything that
/// is not one of ours is ignored.
/// </summary>
public sealed class RoomDiscovery : Component
{
    /// <summary>Largest datagram taken; larger ones are not ours.</summary>
    public const int MaxDatagram = 512;

    /// <summary>Longest room name kept, in characters.</summary>
    public const int MaxRoomName = 32;

    private const int HeaderBytes = 12;

    private Socket? _socket;
    private readonly byte[] _receive = new byte[2048];
    private double _nextSend;

    public static RoomDiscovery? _instance
    {
        get => App.Current.Instances.Get<RoomDiscovery>();
        set => App.Current.Instances.Set(value);
    }

    public DiscoverySettings settings = new();

    /// <summary>The text broadcast: the room name.</summary>
    public string broadcastData = "";

    /// <summary>Announced with the room: the name of the player who hosts it.</summary>
    public string hostPlayer = "";

    /// <summary>Announced with the room: the machines in it now.</summary>
    public int players;

    /// <summary>The game port announced with the room.</summary>
    public int gamePort;

    /// <summary>Where heard rooms go, if set.</summary>
    public RoomList? roomList;

    public bool isRunning => _socket != null;
    public bool isServer { get; private set; }
    public bool isClient { get; private set; }

    /// <summary>The port the listener is bound to (useful when the settings say 0).</summary>
    public int ListenPort => isClient && _socket?.LocalEndPoint is IPEndPoint ep ? ep.Port : 0;

    /// <summary>A room broadcast was heard: the sender's address, its game port and the room name.</summary>
    public event Action<string, int, string>? BroadcastReceived;

    protected override void Awake() => App.Instances.Set(this);

    protected override void OnDestroy() => StopBroadcast();

    /// <summary>Starts listening for rooms.</summary>
    public void StartAsClient()
    {
        StopBroadcast();
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try
        {
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            var bind = settings.ListenAddress == null ? IPAddress.Any : IPAddress.Parse(settings.ListenAddress);
            s.Bind(new IPEndPoint(bind, settings.Port));
        }
        catch
        {
            s.Dispose();
            throw;
        }
        _socket = s;
        isClient = true;
    }

    /// <summary>Starts announcing <see cref="broadcastData"/> every interval.</summary>
    public void StartAsServer()
    {
        StopBroadcast();
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        s.EnableBroadcast = IPAddress.Parse(settings.TargetAddress).Equals(IPAddress.Broadcast);
        s.Bind(new IPEndPoint(settings.ListenAddress == null ? IPAddress.Any : IPAddress.Parse(settings.ListenAddress), 0));
        _socket = s;
        isServer = true;
        _nextSend = 0;
    }

    /// <summary>Stops listening or announcing.</summary>
    public void StopBroadcast()
    {
        _socket?.Dispose();
        _socket = null;
        isServer = false;
        isClient = false;
    }

    protected override void Update() => Poll();

    /// <summary>Sends when due (announcing) or reads every waiting datagram (listening).</summary>
    public void Poll()
    {
        var s = _socket;
        if (s == null) return;
        try
        {
            if (isServer)
            {
                double now = App.Time.time;
                if (now < _nextSend) return;
                _nextSend = now + settings.Interval;
                s.SendTo(Encode(), new IPEndPoint(IPAddress.Parse(settings.TargetAddress), settings.Port));
                return;
            }
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            // Not Available: on Linux it gives the size of the next datagram, so an empty one would stall the queue.
            for (int i = 0; i < 64 && s.Poll(0, SelectMode.SelectRead); i++)
            {
                int n = s.ReceiveFrom(_receive, ref from);
                if (n > MaxDatagram || from is not IPEndPoint ip) continue;
                if (!TryDecode(_receive.AsSpan(0, n), out int port, out string name, out string player, out int count)) continue;
                var address = ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4().ToString() : ip.Address.ToString();
                BroadcastReceived?.Invoke(address, port, name);
                roomList?.AddRoom(name, address, port, player, count, App.Time.time);
            }
        }
        catch (SocketException e)
        {
            // A broadcast that cannot go out (no network) is not worth more than a line.
            App.Log.Log($"Net: discovery: {e.SocketErrorCode}");
        }
    }

    /// <summary>
    /// The datagram for the current room: the header, the room name (UTF-16LE), then ours: the machines in the room
    /// (one byte) and the host player's name (a 16-bit byte count, UTF-16LE).
    /// </summary>
    public byte[] Encode()
    {
        var name = broadcastData.Length > MaxRoomName ? broadcastData[..MaxRoomName] : broadcastData;
        var text = Encoding.Unicode.GetBytes(name);
        var who = Encoding.Unicode.GetBytes(hostPlayer.Length > MaxRoomName ? hostPlayer[..MaxRoomName] : hostPlayer);
        var d = new byte[HeaderBytes + text.Length + 3 + who.Length];
        BinaryPrimitives.WriteInt32LittleEndian(d, settings.Key);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(4), (ushort)settings.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(6), (ushort)settings.SubVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(8), (ushort)gamePort);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(10), (ushort)text.Length);
        text.CopyTo(d, HeaderBytes);
        int at = HeaderBytes + text.Length;
        d[at] = (byte)Math.Clamp(players, 0, 255);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(at + 1), (ushort)who.Length);
        who.CopyTo(d, at + 3);
        return d;
    }

    /// <summary>Reads a datagram of ours; false for anything else.</summary>
    public bool TryDecode(ReadOnlySpan<byte> d, out int port, out string name) => TryDecode(d, out port, out name, out _, out _);

    /// <summary>Reads a datagram of ours, with the host player and the machines in the room when it carries them.</summary>
    public bool TryDecode(ReadOnlySpan<byte> d, out int port, out string name, out string hostPlayer, out int players)
    {
        port = 0;
        name = "";
        hostPlayer = "";
        players = 0;
        if (d.Length < HeaderBytes || d.Length > MaxDatagram) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(d) != settings.Key) return false;
        if (BinaryPrimitives.ReadUInt16LittleEndian(d[4..]) != settings.Version) return false;
        if (BinaryPrimitives.ReadUInt16LittleEndian(d[6..]) != settings.SubVersion) return false;
        port = BinaryPrimitives.ReadUInt16LittleEndian(d[8..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(d[10..]);
        if (port == 0 || count % 2 != 0 || count > d.Length - HeaderBytes) return false;
        var rest = d[(HeaderBytes + count)..];
        if (rest.Length > 0)
        {
            // Our addition is read as strictly as the rest: exactly its own length, an even byte count.
            if (rest.Length < 3) return false;
            int whoBytes = BinaryPrimitives.ReadUInt16LittleEndian(rest[1..]);
            if (whoBytes % 2 != 0 || whoBytes != rest.Length - 3) return false;
            players = rest[0];
            hostPlayer = LobbyNames.Clean(Encoding.Unicode.GetString(rest[3..]), MaxRoomName);
        }
        name = LobbyNames.Clean(Encoding.Unicode.GetString(d.Slice(HeaderBytes, count)), MaxRoomName);
        return true;
    }
}
