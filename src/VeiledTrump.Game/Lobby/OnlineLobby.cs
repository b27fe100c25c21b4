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

    /// <summary>Shows this tab (true) or the local network's (false).</summary>
    public Action<bool>? showTab;

    /// <summary>Opens the tab on a server's address (`lobby --server`).</summary>
    public void Open(string server)
    {
        if (serverField != null) serverField.text = server.Trim();
        showTab?.Invoke(true);
    }

    private OnlineClient? _client;
    private OnlineSeatRun? _run;
    private string _shown = "";
    private double _noticeUntil;

    /// <summary>The link to the server, while there is one (tests look at it).</summary>
    public OnlineClient? Client => _client;

    protected override void Start()
    {
        if (serverField != null && serverField.text.Length == 0) serverField.text = App.Settings.GetString(ServerSetting, "");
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
        Open(address).Create(new CreateRequest(PlayerName, HumanSeats: 4, Games: 1));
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
        Open(address).Join(new JoinRequest(code, PlayerName, "", false));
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
        _client?.Leave();
        Close();
        Say("");
    }

    private OnlineClient Open(ServerAddress[] address)
    {
        Close();
        _client = new OnlineClient(address);
        // Until the online table is drawn, the computer's decisions answer for this machine's seat.
        _run = new OnlineSeatRun(_client, (ulong)Environment.TickCount64, null);
        return _client;
    }

    private void Close()
    {
        _run?.Dispose();
        _run = null;
        _client = null;
    }

    private void Say(string s)
    {
        _shown = s;
        if (status != null) status.text = Strings.Current.Shown(s);
    }

    protected override void Update()
    {
        if (_run == null || _client == null) return;
        _run.Step();
        var w = _client.Welcome;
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
            _ => _client.Last is { } news && news.View.HandNumber > 0
                ? $"Playing: hand {news.View.HandNumber}, score {news.View.Group1Score}:{news.View.Group2Score}"
                : "The game has started",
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
