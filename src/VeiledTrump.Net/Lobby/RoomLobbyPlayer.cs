using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Net.Lobby;

/// <summary>
/// One machine's seat in the lobby: its slot and ready flag (the layer's part of its state), and the replicated
/// player name and lobby position 1..4.
/// </summary>
public sealed class RoomLobbyPlayer : NetworkBehaviour
{
    public const string PrefabName = "RoomLobbyPlayer";

    /// <summary>The layer's ready message: the seat's machine declares it ready to begin.</summary>
    internal static readonly MessageInfo ReadyToBegin = new(LobbyMessages.RoomLobbyPlayer, "ReadyToBegin", MessageKind.LobbyReady, 1, [new("ready", ArgType.Bool)]);

    private string _playerName = "";
    private int _playerPos;
    private byte _slot;
    private bool _readyToBegin;

    /// <summary>The text of the seat's row that shows the name; set by whoever builds the seat.</summary>
    public Text? nameField;

    public string playerName { get => _playerName; set => SetSyncVar(ref _playerName, value, 1, OnNameChanged); }
    public int playerPos { get => _playerPos; set => SetSyncVar(ref _playerPos, value, 2, OnPositionChanged); }

    /// <summary>The seat's slot in the room, 0 for the host's seat.</summary>
    public int slot => _slot;

    public bool readyToBegin => _readyToBegin;

    /// <summary>The player's own mark "ready", shown on every machine's row (the layer's ready flag is set at setup).</summary>
    public bool readyMark => (_flags & ReadyMarkFlag) != 0;

    /// <summary>On the host's seat: the host lets the joined players choose their seats instead of choosing its partner.</summary>
    public bool seatChoiceOpen => (_flags & SeatChoiceFlag) != 0;

    private const byte ReadyMarkFlag = 1, SeatChoiceFlag = 2;
    private byte _flags;

    /// <summary>Characters a chat line keeps.</summary>
    public const int MaxSaid = 80;

    /// <summary>Seconds between two chat lines of one seat that the host passes on; faster ones are dropped.</summary>
    public const double SayInterval = 0.5;

    private double _saidAt = double.NegativeInfinity;

    private void SetFlag(byte flag, bool on)
    {
        byte next = on ? (byte)(_flags | flag) : (byte)(_flags & ~flag);
        if (next == _flags) return;
        _flags = next;
        MarkLayerDirty();
    }

    /// <summary>Host, on its own seat: opens or closes the choice of seats to the joined players.</summary>
    public void SetSeatChoice(bool open)
    {
        if (isServer && slot == 0) SetFlag(SeatChoiceFlag, open);
    }

    public void CmdSetReadyMark(bool ready)
    {
        var w = StartMessage(LobbyMessages.CmdSetReadyMark);
        w.WriteBool(ready);
        SendCommand(LobbyMessages.CmdSetReadyMark, w);
    }

    /// <summary>Says a line of chat; an empty one is not sent.</summary>
    public void CmdSay(string text)
    {
        var line = LobbyNames.Clean(text, MaxSaid).Trim();
        if (line.Length == 0) return;
        var w = StartMessage(LobbyMessages.CmdSay);
        w.WriteString(line);
        SendCommand(LobbyMessages.CmdSay, w);
    }

    /// <summary>Host: passes a seat's line on to every machine, cleaned and cut, at most one each half second.</summary>
    private void Say(string text)
    {
        var line = LobbyNames.Clean(text, MaxSaid).Trim();
        double now = Endpoint?.WallSeconds ?? 0;
        if (line.Length == 0 || now - _saidAt < SayInterval) return;
        _saidAt = now;
        var w = StartMessage(LobbyMessages.RpcSaid);
        w.WriteString(line);
        SendRpc(LobbyMessages.RpcSaid, w);
    }

    private void OnSaid(string text)
    {
        var line = LobbyNames.Clean(text, MaxSaid).Trim();
        if (line.Length > 0) Manager?.RaiseSaid(this, line);
    }

    private RoomLobbyManager? Manager => RoomLobbyManager._instanceOf(App);

    public override void OnStartClient()
    {
        var manager = Manager;
        manager?.OnNetworkPlayerNumberModified(0);
        manager?.RaiseSeatEntered(this);
        if (isLocalPlayer) SetupLocalPlayer();
        OnNameChanged(playerName);
    }

    public override void OnStartAuthority() => SetupLocalPlayer();

    /// <summary>Declares ready (on a machine that is not the host), then sends the stored name and the position slot + 1.</summary>
    public void SetupLocalPlayer()
    {
        if (!isServer) SendReadyToBeginMessage();
        CmdChangePlayerName(App.Settings.GetString("name", ""));
        CmdChangePlayerPosition(slot + 1);
    }

    /// <summary>For a ready button of the seat's row.</summary>
    public void OnReadyClicked() => SendReadyToBeginMessage();

    public void SendReadyToBeginMessage()
    {
        var w = StartMessage(ReadyToBegin);
        w.WriteBool(true);
        SendCommand(ReadyToBegin, w);
    }

    public void CmdChangePlayerName(string name)
    {
        var w = StartMessage(LobbyMessages.CmdChangePlayerName);
        try
        {
            w.WriteString(name);
        }
        catch (NetEncodeException e)
        {
            App.Log.Log(e.Message);
            Endpoint?.ReturnWriter(w);
            return;
        }
        SendCommand(LobbyMessages.CmdChangePlayerName, w);
    }

    public void CmdChangePlayerPosition(int pos)
    {
        var w = StartMessage(LobbyMessages.CmdChangePlayerPosition);
        w.WriteInt32(pos);
        SendCommand(LobbyMessages.CmdChangePlayerPosition, w);
    }

    /// <summary>Change hook: stores the name and shows it, cleaned, in the row.</summary>
    public void OnNameChanged(string name)
    {
        playerName = name;
        if (nameField != null) nameField.text = LobbyNames.Clean(name);
    }

    /// <summary>
    /// Host: whether the seat may take lobby position <paramref name="pos"/>: its own slot's (as every seat sets at
    /// first), or, while the host lets players choose, a free one that is not the host's.
    /// </summary>
    /// <returns>The position given: the one asked, the lowest free one when the own slot's was taken by a choice, or 0 for none.</returns>
    private int PositionFor(int pos)
    {
        if (pos is < 1 or > RoomLobbyManager.MaxSlots) return 0;
        var seats = Manager?.Seats ?? new List<RoomLobbyPlayer>();
        bool Taken(int p) => seats.Any(s => s != this && s.playerPos == p);
        if (pos == slot + 1)
        {
            if (!Taken(pos)) return pos;
            for (int p = 2; p <= RoomLobbyManager.MaxSlots; p++) if (!Taken(p)) return p;
            return 0;
        }
        bool open = seats.Any(s => s.slot == 0 && s.seatChoiceOpen);
        return slot != 0 && pos != 1 && open && !Taken(pos) ? pos : 0;
    }

    /// <summary>Change hook: stores the position.</summary>
    public void OnPositionChanged(int pos) => playerPos = pos;

    internal void SetSlot(int value)
    {
        _slot = (byte)value;
        MarkLayerDirty();
    }

    private void SetReady(bool value)
    {
        if (_readyToBegin == value) return;
        _readyToBegin = value;
        MarkLayerDirty();
        Manager?.OnSeatReadyChanged(this);
    }

    internal override void WriteLayerState(NetWriter w)
    {
        w.WritePackedUInt32(1);
        w.WriteByte(_slot);
        w.WriteBool(_readyToBegin);
        w.WriteByte(_flags);
    }

    internal override void SkipLayerState(ref NetReader r)
    {
        if (r.ReadPackedUInt32() != 1) throw new NetDecodeException("Lobby seat state without its marker.");
        if (r.ReadByte() >= RoomLobbyManager.MaxSlots) throw new NetDecodeException("Lobby seat slot out of range.");
        r.ReadByte();
        r.ReadByte();
    }

    internal override void ReadLayerState(ref NetReader r, bool initial)
    {
        r.ReadPackedUInt32();
        _slot = r.ReadByte();
        _readyToBegin = r.ReadBool();
        _flags = (byte)(r.ReadByte() & (ReadyMarkFlag | SeatChoiceFlag));
    }

    /// <summary>Registers the class with its commands, the ready message and its replicated variables.</summary>
    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<RoomLobbyPlayer>(LobbyMessages.RoomLobbyPlayer, c => c
            .Command(LobbyMessages.CmdChangePlayerName, (t, ref a) => t.playerName = LobbyNames.Clean(a.ReadString()))
            .Command(LobbyMessages.CmdChangePlayerPosition, (t, ref a) =>
            {
                int pos = a.ReadInt32();
                int given = t.PositionFor(pos);
                if (given != 0) t.playerPos = given;
                else t.App.Log.Log($"Net: lobby position {pos} refused for seat {t.slot}.");
            })
            .Command(LobbyMessages.CmdSay, (t, ref a) => t.Say(a.ReadString(maxBytes: 4 * MaxSaid)))
            .Command(LobbyMessages.CmdSetReadyMark, (t, ref a) => t.SetFlag(ReadyMarkFlag, a.ReadBool()))
            .Rpc(LobbyMessages.RpcSaid, (t, ref a) => t.OnSaid(a.ReadString(maxBytes: 4 * MaxSaid)))
            .Command(ReadyToBegin, (t, ref a) => t.SetReady(a.ReadBool()))
            .SyncVar("playerName", 1, t => t.playerName, (t, v) => t._playerName = v, (t, v) => t.OnNameChanged(v), maxBytes: 256)
            .SyncVar("playerPos", 2, t => t.playerPos, (t, v) => t._playerPos = v, (t, v) => t.OnPositionChanged(v)));
    }
}
