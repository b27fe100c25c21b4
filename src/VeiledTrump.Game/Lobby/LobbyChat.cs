using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The room's short chat on the player list: the last lines said (names cleaned and cut, each line as the host passed
/// it on), a field and a few quick phrases; beside it the player's ready mark and, on the host, the choice of seats.
/// </summary>
public sealed class LobbyChat : Component
{
    /// <summary>Lines the box shows; older ones scroll away.</summary>
    public const int Lines = 6;

    /// <summary>Characters of a name a line shows.</summary>
    public const int NameLength = 14;

    public static readonly string[] Phrases = { "Hello!", "Ready when you are", "One moment please" };

    public RoomLobbyManager? lobbyManager;
    public Text[] lines = Array.Empty<Text>();
    public InputField? field;

    /// <summary>The joined player's ready mark and its label; the host's seat choice and its label; a joined player's change of seat.</summary>
    public GameObject? readyButton;
    public Text? readyLabel;
    public GameObject? seatChoiceButton;
    public Text? seatChoiceLabel;
    public GameObject? changeSeatButton;

    private readonly List<(string Text, bool Own)> _said = new();

    /// <summary>The lines shown, oldest first.</summary>
    public IReadOnlyList<string> Said => _said.Select(s => s.Text).ToList();

    protected override void Awake()
    {
        if (lobbyManager != null) lobbyManager.Said += OnSaid;
    }

    protected override void OnDestroy()
    {
        if (lobbyManager != null) lobbyManager.Said -= OnSaid;
    }

    private RoomLobbyPlayer? Own() => lobbyManager?.Seats.FirstOrDefault(s => s.isLocalPlayer);

    private RoomLobbyPlayer? HostSeat() => lobbyManager?.Seats.FirstOrDefault(s => s.slot == 0);

    /// <summary>Whether the host lets the joined players choose their seats (then it does not choose its partner).</summary>
    public bool SeatChoiceOpen => HostSeat() is { seatChoiceOpen: true };

    private void OnSaid(RoomLobbyPlayer seat, string line)
    {
        var name = ShownText.Short(LobbyNames.Clean(seat.playerName), NameLength);
        _said.Add(((name.Length > 0 ? name : "A player") + ": " + line, seat.isLocalPlayer));
        while (_said.Count > Lines) _said.RemoveAt(0);
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i].text = i < _said.Count ? Strings.Current.Shown(_said[i].Text) : "";
            lines[i].color = i < _said.Count && _said[i].Own ? Scenes.Ui.Gold : Scenes.Ui.Ink;
        }
    }

    /// <summary>For the field's Enter and the Send button.</summary>
    public void Send()
    {
        if (field == null) return;
        Say(field.text);
        field.text = "";
    }

    public void Say(string text) => Own()?.CmdSay(text);

    /// <summary>For a joined player's Ready button: marks the seat ready, or no longer.</summary>
    public void ToggleReady()
    {
        if (Own() is { } own) own.CmdSetReadyMark(!own.readyMark);
    }

    /// <summary>For the host's button: lets the players choose their seats, or takes the choice back.</summary>
    public void ToggleSeatChoice()
    {
        if (lobbyManager?.Endpoint is { isServer: true } && Own() is { slot: 0 } host) host.SetSeatChoice(!host.seatChoiceOpen);
    }

    /// <summary>For a joined player's button while seats are chosen: moves to the next free seat (2, 3, 4, round again).</summary>
    public void ChangeSeat()
    {
        if (Own() is not { slot: > 0 } own || lobbyManager == null || !SeatChoiceOpen) return;
        var taken = lobbyManager.Seats.Where(s => s != own).Select(s => s.playerPos).ToHashSet();
        for (int step = 1; step <= 3; step++)
        {
            int pos = (own.playerPos - 2 + step) % 3 + 2;
            if (taken.Contains(pos)) continue;
            own.CmdChangePlayerPosition(pos);
            return;
        }
    }

    /// <summary>Puts away the ready, seat-choice and change-seat buttons, which belong to a room being shown.</summary>
    public void HideControls()
    {
        readyButton?.SetActive(false);
        seatChoiceButton?.SetActive(false);
        changeSeatButton?.SetActive(false);
    }

    protected override void OnDisable() => HideControls();

    protected override void Update()
    {
        var own = Own();
        bool host = lobbyManager?.Endpoint is { isServer: true };
        bool joined = own != null && !host;
        readyButton?.SetActive(joined);
        if (readyLabel != null && own != null) readyLabel.text = Strings.Current[own.readyMark ? "say.ready" : "say.imReady"];
        seatChoiceButton?.SetActive(host && own != null);
        if (seatChoiceLabel != null) seatChoiceLabel.text = Strings.Current[SeatChoiceOpen ? "say.choiceOn" : "say.choiceOff"];
        changeSeatButton?.SetActive(joined && SeatChoiceOpen);
    }
}
