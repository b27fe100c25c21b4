using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Online;
using VeiledTrump.Net.Online;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The lobby's "Online" tab: a room on a room server, created (its code shown, with a button to copy it) or joined by
/// its code, and the room's seats with who is there. The server's address is the setting "online.server".
/// </summary>
public sealed class OnlineLobby : Component
{
    public const string ServerSetting = "online.server";

    public InputField? serverField;
    public InputField? codeField;
    public Text? codeText;
    public GameObject? copyButton;
    public GameObject? codeCaption;
    public GameObject? startButton;
    public Text? status;
    public Text? createMessage;
    public Text? joinMessage;
    public Text[] seatTexts = [];

    /// <summary>"Rejoin room …": back to the seat a kept ticket opens.</summary>
    public GameObject? rejoinButton;
    public Text? rejoinText;

    /// <summary>Shows this tab (true) or the local network's (false).</summary>
    public Action<bool>? showTab;

    /// <summary>Opens the tab on a server's address (`lobby --server`).</summary>
    public void Open(string server)
    {
        if (serverField != null) serverField.text = server.Trim();
        showTab?.Invoke(true);
    }

    private OnlineClient? _client;
    private OnlineRoom? _room;
    private string _shown = "";
    private double _noticeUntil;

    /// <summary>The link to the server, while there is one (tests look at it).</summary>
    public OnlineClient? Client => _client;

    protected override void Start()
    {
        if (serverField != null && serverField.text.Length == 0) serverField.text = App.Settings.GetString(ServerSetting, "");
    }

    /// <summary>
    /// The lobby has opened: back from an online table, this tab shows again with why the room ended; with a seat kept
    /// from a game left running, it shows with the way back to it.
    /// </summary>
    public void Opened()
    {
        var back = App.Services.Get<OnlineFarewell>();
        App.Services.Set<OnlineFarewell>(null);
        ShowRejoin();
        if (back == null && OnlineTicket.Load(App.Settings) == null) return;
        showTab?.Invoke(true);
        if (back != null) Say(back.Text);
    }

    private void ShowRejoin()
    {
        var kept = _client == null ? OnlineTicket.Load(App.Settings) : null;
        rejoinButton?.SetActive(kept != null);
        if (kept != null && rejoinText != null) rejoinText.text = Strings.Current.Format("say.rejoinRoom", RoomCode.Show(kept.Code));
    }

    /// <summary>Takes the seat the kept ticket opens (a window closed in the middle of a game).</summary>
    public void Rejoin()
    {
        if (OnlineTicket.Load(App.Settings) is not { } kept || !ServerAddress.TryParseList(kept.Server, out var address)) return;
        if (serverField != null) serverField.text = kept.Server;
        Open(address, kept.Server).Join(new JoinRequest(kept.Code, PlayerName, kept.Ticket, false));
        Say("Rejoining " + RoomCode.Show(kept.Code) + "…");
    }

    /// <summary>Watches the room of the typed code: its public table, never a hand.</summary>
    public void Watch()
    {
        if (joinMessage != null) joinMessage.text = "";
        if (!TryServer(joinMessage, out var address)) return;
        if (RoomCode.Parse(codeField?.text) is not { } code)
        {
            if (joinMessage != null) joinMessage.text = Strings.Current.Shown(RefusalText.Of(Refusal.MalformedCode));
            return;
        }
        Open(address, serverField!.text.Trim()).Join(new JoinRequest(code, PlayerName, "", true));
        Say("Joining " + RoomCode.Show(code) + "…");
    }

    private string PlayerName => PlayerNameOf(App.Settings.GetString("name", ""));

    private static string PlayerNameOf(string name) => Net.Online.PlayerName.Clean(name, "Player");

    private bool TryServer(Text? message, out ServerAddress[] address)
    {
        var typed = serverField?.text.Trim() ?? "";
        // A cluster's gateways may be given together, separated by commas.
        if (!ServerAddress.TryParseList(typed, out address))
        {
            if (message != null) message.text = Strings.Current.Shown(typed.Length == 0 ? "Type the server's address first." : "A server address is HOST or HOST:PORT.");
            return false;
        }
        App.Settings.SetString(ServerSetting, typed);
        return true;
    }

    public void CreateRoom()
    {
        if (createMessage != null) createMessage.text = "";
        if (!TryServer(createMessage, out var address)) return;
        Open(address, serverField!.text.Trim()).Create(new CreateRequest(PlayerName, HumanSeats: 4, Games: 1));
        Say("Creating a room…");
    }

    public void JoinByCode()
    {
        if (joinMessage != null) joinMessage.text = "";
        if (!TryServer(joinMessage, out var address)) return;
        var code = RoomCode.Parse(codeField?.text);
        if (code == null)
        {
            if (joinMessage != null) joinMessage.text = Strings.Current.Shown(RefusalText.Of(Refusal.MalformedCode));
            return;
        }
        Open(address, serverField!.text.Trim()).Join(new JoinRequest(code, PlayerName, "", false));
        Say("Joining " + RoomCode.Show(code) + "…");
    }

    public void CopyCode()
    {
        if (_client?.Welcome is not { } w) return;
        App.Platform.CopyText(RoomCode.Show(w.Code));
        Say("Code " + RoomCode.Show(w.Code) + " copied: send it to your friends.");
        _noticeUntil = App.Time.time + 4;
    }

    /// <summary>The creator starts before every seat is taken; the computer plays the open ones.</summary>
    public void StartNow() => _client?.StartNow();

    public void LeaveRoom()
    {
        if (_client != null) OnlineTicket.Forget(App.Settings);
        _client?.Leave();
        Close();
        Say("");
    }

    private OnlineClient Open(ServerAddress[] address, string typed)
    {
        Close();
        _client = new OnlineClient(address);
        // What the room says is kept from the start: the table plays it from the first deal.
        _room = new OnlineRoom(_client, App.Settings, typed);
        rejoinButton?.SetActive(false);
        return _client;
    }

    private void Close()
    {
        _client?.Dispose();
        _client = null;
        _room = null;
        ShowRejoin();
    }

    /// <summary>The game has started: the table takes the link over and shows the room.</summary>
    private void OpenTable()
    {
        App.Services.Set(_room);
        _client = null;
        _room = null;
        App.Scenes.LoadScene(Scenes.NetworkTableScene.Name);
    }

    private void Say(string s)
    {
        _shown = s;
        if (status != null) status.text = Strings.Current.Shown(s);
    }

    protected override void Update()
    {
        // The seats are a room's: none are listed before a room is made or joined, nor once it is left or lost.
        bool inRoom = _client is { Welcome: not null, Status: not OnlineStatus.Ended };
        foreach (var t in seatTexts)
            if (t.gameObject.activeSelf != inRoom) t.gameObject.SetActive(inRoom);
        if (_client == null) return;
        _client.Poll();
        var w = _client.Welcome;
        if (w != null && _client.Started && _client.Status == OnlineStatus.InRoom && _client.Last is { View.HandNumber: > 0 })
        {
            OpenTable();
            return;
        }
        if (codeText != null) codeText.text = w == null ? "" : RoomCode.Show(w.Code);
        copyButton?.SetActive(w != null);
        codeCaption?.SetActive(w != null);
        startButton?.SetActive(w is { Seat: 0 } && !_client.Started && _client.Status == OnlineStatus.InRoom);
        for (int s = 0; s < seatTexts.Length && s < 4; s++)
        {
            var seat = _client.Roster[s];
            string who = seat.Kind switch
            {
                SeatKind.Human => (seat.Name ?? "") + (seat.Present ? "" : " (away)"),
                SeatKind.Computer => "Computer",
                _ => "Open seat",
            };
            seatTexts[s].text = Strings.Current.Shown($"Seat {s + 1}: {who}" + (w != null && w.Seat == s ? " (you)" : ""));
        }
        string line = _client.Status switch
        {
            OnlineStatus.Connecting => _shown,
            OnlineStatus.Reconnecting => "Connection lost, reconnecting…",
            OnlineStatus.Ended => _client.Problem ?? "",
            _ when !_client.Started => "Waiting for players · share the code",
            // The table opens with the first deal.
            _ => "The game has started",
        };
        // A notice (the code copied) stays a few seconds before the room's own line comes back.
        if (status != null && (App.Time.time >= _noticeUntil || _client.Status != OnlineStatus.InRoom)) status.text = Strings.Current.Shown(line);
    }

    protected override void OnDestroy()
    {
        _client?.Leave();
        Close();
    }
}
