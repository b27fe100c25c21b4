using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The networked object of one seat: its name and position, the host's questions to the seat (remote calls) and the
/// seat's answers to the host (commands). One per machine in the game and one per computer seat.
/// </summary>
public sealed class MultiplayerPlayerController : NetworkBehaviour, ILobbyDataReceiver
{
    public const string Prefab = "MultiplayerPlayerController";

    private string _playerName = "";
    private int _playerPos;

    public MessageOtherInfoPanelController? messageController;
    public MultiplayerGameController? gameController;

    /// <summary>The seat view this controller drives on this machine.</summary>
    public MultiplayerPlayer? player { get; private set; }

    public string playerName { get => _playerName; set => SetSyncVar(ref _playerName, value, 1, OnPlayerNameChanged); }
    public int playerPos { get => _playerPos; set => SetSyncVar(ref _playerPos, value, 2, OnPlayerPositionChanged); }

    /// <summary>Computer seat; true until the host marks the seat of a machine.</summary>
    public bool isAi = true;

    /// <summary>On the host: the seat's last report of holding no trump.</summary>
    public bool isTrumpMissing;

    /// <summary>The seat index, 0..3 (−1 before a position is known).</summary>
    public int Seat => _playerPos is >= 1 and <= 4 ? _playerPos - 1 : -1;

    /// <summary>This machine's own human seat.</summary>
    public bool IsOwnHumanSeat => !isAi && isLocalPlayer;

    public void AssignPlayerToBeControlled(MultiplayerPlayer multiplayerPlayer) => player = multiplayerPlayer;

    public void ReceiveLobbyData(string playerName, int playerPos)
    {
        this.playerName = playerName;
        this.playerPos = playerPos;
    }

    public void OnPlayerNameChanged(string name)
    {
        playerName = name;
        player?.SetName(name);
    }

    public void OnPlayerPositionChanged(int pos) => playerPos = pos;

    public void RequestingPermissionToShowCardSet() => player?.PermissionGrantedToShowCard();

    public void AddPoint(int total) => player?.AddPoint(total);

    public void ResetPoint()
    {
        player?.ResetPointText();
        player?.ClearCardValue();
    }

    // ---- commands (from the owning machine; at once on the host) ----

    public void CmdCardShown() => SendCommand(MessageCatalogue.CmdCardShown);
    public void CmdSetBid(int v) => SendInt(MessageCatalogue.CmdSetBid, v, command: true);
    public void CmdResponseToSetTrump(int v) => SendInt(MessageCatalogue.CmdResponseToSetTrump, v, command: true);
    public void CmdUpdateTrumpFor7thcard(int v) => SendInt(MessageCatalogue.CmdUpdateTrumpFor7thcard, v, command: true);
    public void CmdResponseToSetDouble(bool b) => SendBool(MessageCatalogue.CmdResponseToSetDouble, b, command: true);
    public void CmdResponseToSetReDouble(bool b) => SendBool(MessageCatalogue.CmdResponseToSetReDouble, b, command: true);
    public void CmdUpdateMarriageInfo(bool isMarriage) => SendBool(MessageCatalogue.CmdUpdateMarriageInfo, isMarriage, command: true);
    public void CmdUpdateTrumpInfo(bool isTermMissing) => SendBool(MessageCatalogue.CmdUpdateTrumpInfo, isTermMissing, command: true);
    public void CmdPlayCardWithValue(int value) => SendInt(MessageCatalogue.CmdPlayCardWithValue, value, command: true);
    public void CmdShowTermCard() => SendCommand(MessageCatalogue.CmdShowTermCard);
    public void CmdResponseToRestartHand() => SendCommand(MessageCatalogue.CmdResponseToRestartHand);

    // ---- remote calls (host only) ----

    public void RpcOnAiStateChanged(bool v) => SendBool(MessageCatalogue.RpcOnAiStateChanged, v, command: false);

    /// <summary>Sends a seat's dealt cards to the one machine that owns the seat (the host itself for a computer seat).</summary>
    public void RpcAddCards(int[] crd)
    {
        var ep = Endpoint;
        if (ep is not { isServer: true })
        {
            App.Log.Log(GuardTexts.RpcSentOnClient(MessageCatalogue.RpcAddCards.Name));
            return;
        }
        var to = connectionToClient ?? ep.LocalConnection;
        if (to == null) return;
        var w = StartMessage(MessageCatalogue.RpcAddCards);
        w.WriteIntArray(crd);
        SendTargetRpc(MessageCatalogue.RpcAddCards, to, w);
    }

    public void RpcSetBid() => SendRpc(MessageCatalogue.RpcSetBid);
    public void RpcResponseToSetBid(int v) => SendInt(MessageCatalogue.RpcResponseToSetBid, v, command: false);
    public void RpcRequestToSetTrump() => SendRpc(MessageCatalogue.RpcRequestToSetTrump);
    public void RpcAskForDauble() => SendRpc(MessageCatalogue.RpcAskForDauble);
    public void RpcAskForRedauble() => SendRpc(MessageCatalogue.RpcAskForRedauble);
    public void RpcAskToPlayACard() => SendRpc(MessageCatalogue.RpcAskToPlayACard);
    public void RpcPlayCardWithValue(int value) => SendInt(MessageCatalogue.RpcPlayCardWithValue, value, command: false);
    public void RpcResetPoint() => SendRpc(MessageCatalogue.RpcResetPoint);

    private void SendInt(MessageInfo m, int v, bool command)
    {
        var w = StartMessage(m);
        w.WriteInt32(v);
        if (command) SendCommand(m, w);
        else SendRpc(m, w);
    }

    private void SendBool(MessageInfo m, bool v, bool command)
    {
        var w = StartMessage(m);
        w.WriteBool(v);
        if (command) SendCommand(m, w);
        else SendRpc(m, w);
    }

    // ---- remote-call bodies, on every machine that receives them ----

    /// <summary>Hands of other seats that reached this machine; the host sends each hand to its owner only, so this stays 0.</summary>
    public int foreignCardsReceived;

    private void OnAddCards(int[] crd)
    {
        if (!isLocalPlayer && !isServer) foreignCardsReceived += crd.Length;
        // Only the seat's own machine keeps the codes; the host adds a computer seat's cards itself.
        if (!IsOwnHumanSeat || player == null) return;
        foreach (var c in crd) player.AddCard(c);
    }

    private void OnSetBid()
    {
        player?.ActiveBid();
        if (!IsOwnHumanSeat) return;
        var auto = AutoAnswer();
        if (auto != null) auto.Bid(this);
        else Panel()?.ActiveBiddingPanel();
    }

    private void OnRequestToSetTrump()
    {
        if (!IsOwnHumanSeat) return;
        var auto = AutoAnswer();
        if (auto != null) auto.Trump(this);
        else Panel()?.SelectTrumpSuite();
    }

    private void OnAskForDouble(bool redouble)
    {
        if (!IsOwnHumanSeat) return;
        var auto = AutoAnswer();
        if (auto != null)
        {
            auto.Double(this, redouble);
            return;
        }
        var human = App.FindObjectOfType<PlayerController>();
        if (redouble) human?.RequestingToSetReDauble();
        else human?.RequestingToSetDauble();
    }

    private void OnAskToPlayACard()
    {
        player?.ActivePlayer();
        if (!IsOwnHumanSeat) return;
        var auto = AutoAnswer();
        if (auto != null)
        {
            auto.Play(this);
            return;
        }
        var human = App.FindObjectOfType<PlayerController>();
        if (human != null) human.myTurn = true;
    }

    private void OnResponseToSetBid(int v)
    {
        MultiplayerInfoHolder._instance?.handBids.Add((Seat, v));
        player?.ResponseToSetBid(v);
    }

    private void OnPlayCardWithValue(int value)
    {
        var holder = MultiplayerInfoHolder._instance;
        if (holder != null)
        {
            holder.trickCards.Add(value);
            holder.handPlays.Add(value);
        }
        if (player == null) return;
        var view = player.FindCardWithValue(IsOwnHumanSeat ? value : 0);
        player.ResponseToPlayACard(view, value);
    }

    private NetworkAutoAnswer? AutoAnswer() => App.Services.Get<NetworkAutoAnswer>();

    private MessageOtherInfoPanelController? Panel() => messageController ??= MessageOtherInfoPanelController._instance;

    private MultiplayerGameController? Game() => gameController ??= MultiplayerGameController._instance;

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<MultiplayerPlayerController>(MessageCatalogue.MultiplayerPlayerController, c => c
            .Command(MessageCatalogue.CmdCardShown, (t, ref a) => t.Game()?.CardShown(t))
            .Command(MessageCatalogue.CmdSetBid, (t, ref a) => t.Game()?.UpdateBid(t, a.ReadInt32()))
            .Command(MessageCatalogue.CmdResponseToSetTrump, (t, ref a) => t.Game()?.SetTrump(t, a.ReadInt32()))
            .Command(MessageCatalogue.CmdUpdateTrumpFor7thcard, (t, ref a) => t.Game()?.UpdateTrumpFor7thcard(t, a.ReadInt32()))
            .Command(MessageCatalogue.CmdResponseToSetDouble, (t, ref a) => t.Game()?.SetIsDaubled(t, a.ReadBool()))
            .Command(MessageCatalogue.CmdResponseToSetReDouble, (t, ref a) => t.Game()?.SetIsReDaubled(t, a.ReadBool()))
            .Command(MessageCatalogue.CmdUpdateMarriageInfo, (t, ref a) => t.Game()?.MarriageReport(t, a.ReadBool()))
            .Command(MessageCatalogue.CmdUpdateTrumpInfo, (t, ref a) => t.Game()?.TrumpMissingReport(t, a.ReadBool()))
            .Command(MessageCatalogue.CmdPlayCardWithValue, (t, ref a) => t.Game()?.PlayCard(t, a.ReadInt32()))
            .Command(MessageCatalogue.CmdShowTermCard, (t, ref a) => t.Game()?.ShowTermCard(t))
            .Command(MessageCatalogue.CmdResponseToRestartHand, (t, ref a) => t.Game()?.ResponseToRestartHand(t))
            .Rpc(MessageCatalogue.RpcOnAiStateChanged, (t, ref a) => t.isAi = a.ReadBool())
            .Rpc(MessageCatalogue.RpcAddCards, (t, ref a) => t.OnAddCards(a.ReadIntArray(8)))
            .Rpc(MessageCatalogue.RpcSetBid, (t, ref a) => t.OnSetBid())
            .Rpc(MessageCatalogue.RpcResponseToSetBid, (t, ref a) => t.OnResponseToSetBid(a.ReadInt32()))
            .Rpc(MessageCatalogue.RpcRequestToSetTrump, (t, ref a) => t.OnRequestToSetTrump())
            .Rpc(MessageCatalogue.RpcAskForDauble, (t, ref a) => t.OnAskForDouble(false))
            .Rpc(MessageCatalogue.RpcAskForRedauble, (t, ref a) => t.OnAskForDouble(true))
            .Rpc(MessageCatalogue.RpcAskToPlayACard, (t, ref a) => t.OnAskToPlayACard())
            .Rpc(MessageCatalogue.RpcPlayCardWithValue, (t, ref a) => t.OnPlayCardWithValue(a.ReadInt32()))
            .Rpc(MessageCatalogue.RpcResetPoint, (t, ref a) => t.ResetPoint())
            .SyncVar("playerName", 1, t => t.playerName, (t, v) => t._playerName = LobbyNames.Clean(v, 40), (t, v) => t.OnPlayerNameChanged(LobbyNames.Clean(v, 40)), maxBytes: 256)
            .SyncVar("playerPos", 2, t => t.playerPos, (t, v) => t._playerPos = v, (t, v) => t.OnPlayerPositionChanged(v)));
        ep.RegisterPrefab(Prefab, app =>
        {
            var go = app.CreateObject(Prefab);
            go.AddComponent<MultiplayerPlayerController>();
            return go;
        });
    }
}
