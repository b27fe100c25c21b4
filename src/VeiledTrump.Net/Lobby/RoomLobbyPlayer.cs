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
    }

    internal override void SkipLayerState(ref NetReader r)
    {
        if (r.ReadPackedUInt32() != 1) throw new NetDecodeException("Lobby seat state without its marker.");
        if (r.ReadByte() >= RoomLobbyManager.MaxSlots) throw new NetDecodeException("Lobby seat slot out of range.");
        r.ReadByte();
    }

    internal override void ReadLayerState(ref NetReader r, bool initial)
    {
        r.ReadPackedUInt32();
        _slot = r.ReadByte();
        _readyToBegin = r.ReadBool();
    }

    /// <summary>Registers the class with its commands, the ready message and its replicated variables.</summary>
    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<RoomLobbyPlayer>(LobbyMessages.RoomLobbyPlayer, c => c
            .Command(LobbyMessages.CmdChangePlayerName, (t, ref a) => t.playerName = LobbyNames.Clean(a.ReadString()))
            .Command(LobbyMessages.CmdChangePlayerPosition, (t, ref a) =>
            {
                int pos = a.ReadInt32();
                if (pos is >= 1 and <= RoomLobbyManager.MaxSlots) t.playerPos = pos;
                else t.App.Log.Log($"Net: lobby position {pos} refused.");
            })
            .Command(ReadyToBegin, (t, ref a) => t.SetReady(a.ReadBool()))
            .SyncVar("playerName", 1, t => t.playerName, (t, v) => t._playerName = v, (t, v) => t.OnNameChanged(v), maxBytes: 256)
            .SyncVar("playerPos", 2, t => t.playerPos, (t, v) => t._playerPos = v, (t, v) => t.OnPositionChanged(v)));
    }
}
