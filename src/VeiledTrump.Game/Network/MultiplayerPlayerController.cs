using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Net.Objects;
using VeiledTrump.Rules;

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

    /// <summary>Tagged with the deal round it reports, so a late report of an earlier round answers nothing.</summary>
    public void CmdCardShown() => CmdCardShown(ClientServerConnector._instance?.dealRound ?? 0);

    /// <summary>The report of a given deal round (one held back and sent late keeps the round it was for).</summary>
    public void CmdCardShown(ushort round)
    {
        var w = StartMessage(MessageCatalogue.CmdCardShown);
        w.Tag = round;
        SendCommand(MessageCatalogue.CmdCardShown, w);
    }
    public void CmdSetBid(int v) => SendInt(MessageCatalogue.CmdSetBid, v, command: true, questionSerial);
    public void CmdResponseToSetTrump(int v) => SendInt(MessageCatalogue.CmdResponseToSetTrump, v, command: true, questionSerial);
    public void CmdUpdateTrumpFor7thcard(int v) => SendInt(MessageCatalogue.CmdUpdateTrumpFor7thcard, v, command: true);
    public void CmdResponseToSetDouble(bool b) => SendBool(MessageCatalogue.CmdResponseToSetDouble, b, command: true, questionSerial);
    public void CmdResponseToSetReDouble(bool b) => SendBool(MessageCatalogue.CmdResponseToSetReDouble, b, command: true, questionSerial);
    public void CmdUpdateMarriageInfo(bool isMarriage) => SendBool(MessageCatalogue.CmdUpdateMarriageInfo, isMarriage, command: true);
    public void CmdUpdateTrumpInfo(bool isTermMissing) => SendBool(MessageCatalogue.CmdUpdateTrumpInfo, isTermMissing, command: true);
    public void CmdPlayCardWithValue(int value) => SendInt(MessageCatalogue.CmdPlayCardWithValue, value, command: true, questionSerial);
    public void CmdShowTermCard() => SendCommand(MessageCatalogue.CmdShowTermCard);
    public void CmdResponseToRestartHand() => SendCommand(MessageCatalogue.CmdResponseToRestartHand);

    // ---- remote calls (host only) ----

    public void RpcOnAiStateChanged(bool v) => SendBool(MessageCatalogue.RpcOnAiStateChanged, v, command: false);

    /// <summary>The computer flag for one machine only (one that came back and missed the table's set-up).</summary>
    public void RpcOnAiStateChanged(NetworkConnection to, bool v)
    {
        var w = StartMessage(MessageCatalogue.RpcOnAiStateChanged);
        w.WriteBool(v);
        SendTargetRpc(MessageCatalogue.RpcOnAiStateChanged, to, w);
    }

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

    /// <summary>Gives the seat's machine its rejoin ticket; it goes to that machine only.</summary>
    public void RpcSeatTicket(NetworkConnection to, ulong ticket)
    {
        var w = StartMessage(MessageCatalogue.RpcSeatTicket);
        w.WriteIntArray(new[] { unchecked((int)(uint)ticket), unchecked((int)(uint)(ticket >> 32)) });
        SendTargetRpc(MessageCatalogue.RpcSeatTicket, to, w);
    }

    /// <summary>Tells every machine what became of the seat's player.</summary>
    public void RpcSeatState(SeatState state) => SendInt(MessageCatalogue.RpcSeatState, (int)state, command: false);

    /// <summary>The seat's last state the host told, for its name plate (null: connected).</summary>
    public SeatState? seatState;

    private void OnSeatState(int state)
    {
        if (state is < 0 or > 4) return;
        var s = (SeatState)state;
        seatState = s is SeatState.Back or SeatState.Connected ? null : s;
        if (s == SeatState.Connected) return;
        // The seat's own name: the computer's takeover wraps it.
        string name = SeatNames.PersonOf(playerName);
        string line = s switch
        {
            SeatState.TimedOut => name + " did not answer in time; the computer answered",
            SeatState.Left => name + " left; the computer plays for " + name,
            SeatState.GaveUp => name + " stopped answering; the computer plays for " + name,
            _ => name + " is back",
        };
        TableNotice._instance?.Show(line);
        // This machine's own question was answered by the computer: its panel or turn goes.
        if (isLocalPlayer && s is SeatState.TimedOut or SeatState.GaveUp) CloseQuestion();
    }

    private void CloseQuestion()
    {
        if (Panel() is { } p)
        {
            p.bidingPanel?.SetActive(false);
            p.trumpPanel?.SetActive(false);
            p.doublePanel?.SetActive(false);
            if (p.gameOverPanel is not { activeSelf: true }) p.messagingViewHolder?.SetActive(false);
        }
        if (App.FindObjectOfType<PlayerController>() is { } human) human.myTurn = false;
    }

    private void OnSeatTicket(int[] halves)
    {
        if (halves.Length != 2 || !isLocalPlayer || isServer) return;
        var m = RoomLobbyManager._instance;
        var ticket = new RejoinTicket
        {
            Token = (uint)halves[0] | ((ulong)(uint)halves[1] << 32),
            Address = m?.networkAddress ?? "",
            Port = m?.networkPort ?? 0,
            Seat = Seat,
            Room = Endpoint?.RoomName ?? "",
        };
        App.Services.Set(ticket);
        // A window closed or crashed mid-game finds it again when its lobby opens.
        ticket.Save(App.Settings);
    }

    public void RpcSetBid() => SendQuestion(MessageCatalogue.RpcSetBid);
    public void RpcResponseToSetBid(int v) => SendInt(MessageCatalogue.RpcResponseToSetBid, v, command: false);
    public void RpcRequestToSetTrump() => SendQuestion(MessageCatalogue.RpcRequestToSetTrump);
    public void RpcAskForDauble() => SendQuestion(MessageCatalogue.RpcAskForDauble);
    public void RpcAskForRedauble() => SendQuestion(MessageCatalogue.RpcAskForRedauble);
    public void RpcAskToPlayACard() => SendQuestion(MessageCatalogue.RpcAskToPlayACard);

    /// <summary>Puts a question to the seat: the remote call of its kind (none for a restart, which the machines confirm by themselves).</summary>
    public void RpcAsk(Rules.Question q)
    {
        switch (q)
        {
            case Rules.Question.Bid: RpcSetBid(); break;
            case Rules.Question.NameTrump: RpcRequestToSetTrump(); break;
            case Rules.Question.Double: RpcAskForDauble(); break;
            case Rules.Question.Redouble: RpcAskForRedauble(); break;
            case Rules.Question.Play: RpcAskToPlayACard(); break;
        }
    }

    // ---- question serials (see MessageCatalogue: the layer's tag, outside the messages' arguments) ----

    /// <summary>The serial of the last question put to this seat: on the host the one it waits an answer to, elsewhere the one heard.</summary>
    public ushort questionSerial;

    private ushort _lastSerial;

    /// <summary>Answers dropped on the host because they answered no question or an earlier one.</summary>
    public int staleAnswers;

    private void SendQuestion(MessageInfo m)
    {
        if (Endpoint is { isServer: true })
        {
            // Never 0, which is what an untagged message carries.
            _lastSerial = (ushort)(_lastSerial == ushort.MaxValue ? 1 : _lastSerial + 1);
            questionSerial = _lastSerial;
        }
        var w = StartMessage(m);
        w.Tag = questionSerial;
        SendRpc(m, w);
    }

    /// <summary>Host: the question put to this seat is closed without an answer (it timed out); a late answer is stale.</summary>
    public void ExpireQuestion()
    {
        _lastSerial = (ushort)(_lastSerial == ushort.MaxValue ? 1 : _lastSerial + 1);
        questionSerial = _lastSerial;
    }

    /// <summary>Host: the command being handled answers the question this seat was last asked; otherwise it is logged and dropped.</summary>
    private bool AnswersCurrentQuestion(string name)
    {
        ushort tag = Endpoint?.IncomingTag ?? 0;
        if (tag != 0 && tag == questionSerial) return true;
        staleAnswers++;
        App.Log.Log($"Host: {name} from seat {Seat} answers question {tag}, not the current {questionSerial}; dropped.");
        return false;
    }

    private void HeardQuestion() => questionSerial = Endpoint?.IncomingTag ?? 0;
    public void RpcPlayCardWithValue(int value) => SendInt(MessageCatalogue.RpcPlayCardWithValue, value, command: false);
    public void RpcResetPoint() => SendRpc(MessageCatalogue.RpcResetPoint);

    private void SendInt(MessageInfo m, int v, bool command, ushort tag = 0)
    {
        var w = StartMessage(m);
        w.Tag = tag;
        w.WriteInt32(v);
        if (command) SendCommand(m, w);
        else SendRpc(m, w);
    }

    private void SendBool(MessageInfo m, bool v, bool command, ushort tag = 0)
    {
        var w = StartMessage(m);
        w.Tag = tag;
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
        Projection()?.Cards(Seat, crd);
        foreach (var c in crd) player.AddCard(c);
    }

    private void OnSetBid()
    {
        Projection()?.AskedToBid(Seat);
        player?.ActiveBid(ownPanel: IsOwnHumanSeat && AutoAnswer() == null);
        if (!IsOwnHumanSeat) return;
        CloseAdvert();
        var auto = AutoAnswer();
        if (auto != null) auto.Bid(this);
        else Panel()?.ActiveBiddingPanel();
    }

    private void OnRequestToSetTrump()
    {
        Projection()?.AskedForTrump(Seat);
        if (!IsOwnHumanSeat) return;
        CloseAdvert();
        var auto = AutoAnswer();
        if (auto != null) auto.Trump(this);
        else Panel()?.SelectTrumpSuite();
    }

    private void OnAskForDouble(bool redouble)
    {
        Projection()?.AskedToDouble(Seat, redouble);
        if (!IsOwnHumanSeat) return;
        CloseAdvert();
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
        // The seat's cards must all have landed before its turn takes one off.
        ClientServerConnector._instance?.CatchUp();
        Projection()?.AskedToPlay(Seat);
        player?.ActivePlayer();
        if (!IsOwnHumanSeat) return;
        CloseAdvert();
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
        Projection()?.Bid(Seat, v);
        player?.ResponseToSetBid(v);
    }

    private void OnPlayCardWithValue(int value)
    {
        // A machine behind its host first lands what it still shows flying: the trick before, the cards played before.
        ClientServerConnector._instance?.CatchUp();
        var holder = MultiplayerInfoHolder._instance;
        if (holder != null)
        {
            holder.trickCards.Add(value);
            holder.handPlays.Add(value);
            holder.projection.Played(Seat, value);
        }
        if (player == null) return;
        // The machine's own seat shows its faces, also while the computer plays it for a machine coming back.
        var view = player.FindCardWithValue(IsOwnHumanSeat || player.cardValue.Contains(value) ? value : 0);
        player.ResponseToPlayACard(view, value);
    }

    /// <summary>A question to this machine's player: a full-screen advert over the table goes, as if closed.</summary>
    private void CloseAdvert()
    {
        if (Panel()?.GetComponent<AdsScript>()?.interstitial is { IsShown: true } ad) ad.Close();
    }

    private static TableProjection? Projection() => MultiplayerInfoHolder._instance?.projection;

    private NetworkAutoAnswer? AutoAnswer() => App.Services.Get<NetworkAutoAnswer>();

    private MessageOtherInfoPanelController? Panel() => messageController ??= MessageOtherInfoPanelController._instance;

    private MultiplayerGameController? Game() => gameController ??= MultiplayerGameController._instance;

    // The host's driver takes the commands, or the room server of an online table.
    private ISeatCommands? Commands() => (ISeatCommands?)Game()?.Commands ?? App.Instances.Get<ISeatCommands>();

    public static void Register(NetworkEndpoint ep)
    {
        ep.Registry.Register<MultiplayerPlayerController>(MessageCatalogue.MultiplayerPlayerController, c => c
            .Command(MessageCatalogue.CmdCardShown, (t, ref a) => t.Commands()?.CardShown(t, t.Endpoint?.IncomingTag ?? 0))
            .Command(MessageCatalogue.CmdSetBid, (t, ref a) =>
            {
                int v = a.ReadInt32();
                if (t.AnswersCurrentQuestion("CmdSetBid")) t.Commands()?.Answer(t, Move.Bid(v), $"the bid {v}");
            })
            .Command(MessageCatalogue.CmdResponseToSetTrump, (t, ref a) =>
            {
                int v = a.ReadInt32();
                if (t.AnswersCurrentQuestion("CmdResponseToSetTrump")) t.Commands()?.Answer(t, Move.NameTrump(v), $"the trump {v}");
            })
            .Command(MessageCatalogue.CmdUpdateTrumpFor7thcard, (t, ref a) => t.Commands()?.SeventhCard(t, a.ReadInt32()))
            .Command(MessageCatalogue.CmdResponseToSetDouble, (t, ref a) =>
            {
                bool b = a.ReadBool();
                if (t.AnswersCurrentQuestion("CmdResponseToSetDouble")) t.Commands()?.Answer(t, Move.Double(b), "a double answer");
            })
            .Command(MessageCatalogue.CmdResponseToSetReDouble, (t, ref a) =>
            {
                bool b = a.ReadBool();
                if (t.AnswersCurrentQuestion("CmdResponseToSetReDouble")) t.Commands()?.Answer(t, Move.Redouble(b), "a redouble answer");
            })
            .Command(MessageCatalogue.CmdUpdateMarriageInfo, (t, ref a) => t.Commands()?.Marriage(t, a.ReadBool()))
            .Command(MessageCatalogue.CmdUpdateTrumpInfo, (t, ref a) => t.Commands()?.TrumpMissing(t, a.ReadBool()))
            .Command(MessageCatalogue.CmdPlayCardWithValue, (t, ref a) =>
            {
                int v = a.ReadInt32();
                if (t.AnswersCurrentQuestion("CmdPlayCardWithValue")) t.Commands()?.Card(t, v);
            })
            .Command(MessageCatalogue.CmdShowTermCard, (t, ref a) => t.Commands()?.Answer(t, Move.ShowTrump, "a trump request"))
            .Command(MessageCatalogue.CmdResponseToRestartHand, (t, ref a) => t.Commands()?.RestartAnswer(t))
            .Rpc(MessageCatalogue.RpcOnAiStateChanged, (t, ref a) => t.isAi = a.ReadBool())
            .Rpc(MessageCatalogue.RpcAddCards, (t, ref a) => t.OnAddCards(a.ReadIntArray(8)))
            .Rpc(MessageCatalogue.RpcSetBid, (t, ref a) => { t.HeardQuestion(); t.OnSetBid(); })
            .Rpc(MessageCatalogue.RpcResponseToSetBid, (t, ref a) => t.OnResponseToSetBid(a.ReadInt32()))
            .Rpc(MessageCatalogue.RpcRequestToSetTrump, (t, ref a) => { t.HeardQuestion(); t.OnRequestToSetTrump(); })
            .Rpc(MessageCatalogue.RpcAskForDauble, (t, ref a) => { t.HeardQuestion(); t.OnAskForDouble(false); })
            .Rpc(MessageCatalogue.RpcAskForRedauble, (t, ref a) => { t.HeardQuestion(); t.OnAskForDouble(true); })
            .Rpc(MessageCatalogue.RpcAskToPlayACard, (t, ref a) => { t.HeardQuestion(); t.OnAskToPlayACard(); })
            .Rpc(MessageCatalogue.RpcPlayCardWithValue, (t, ref a) => t.OnPlayCardWithValue(a.ReadInt32()))
            .Rpc(MessageCatalogue.RpcResetPoint, (t, ref a) => t.ResetPoint())
            .Rpc(MessageCatalogue.RpcSeatTicket, (t, ref a) => t.OnSeatTicket(a.ReadIntArray(2)))
            .Rpc(MessageCatalogue.RpcSeatState, (t, ref a) => t.OnSeatState(a.ReadInt32()))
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
