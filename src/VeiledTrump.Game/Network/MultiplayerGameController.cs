using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Seats;
using VeiledTrump.Net.Objects;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The networked table on the host: one <see cref="TableDriver"/> plays the hand, every seat through a port that speaks
/// the network's messages (<see cref="HostWire"/>), and the machines' commands become the driver's answers
/// (<see cref="HostCommands"/>). A command counts only from the machine that owns the seat (the transport says which), for the question
/// standing for that seat, with its serial, and when the rules allow it; anything else is refused and changes nothing.
/// </summary>
public sealed class MultiplayerGameController : Component
{
    /// <summary>Settings key of the seconds a person's seat has to answer a question.</summary>
    public const string AnswerTimeoutSetting = "net.answerTimeout";

    /// <summary>Seconds a person's seat has to answer when the settings say nothing.</summary>
    public const int DefaultAnswerSeconds = 45;

    /// <summary>Timeouts in a row after which a seat is handed to the computer.</summary>
    public const int TimeoutsToTakeOver = TableDriver.TimeoutsToTakeOver;

    public ClientServerConnector? connector;
    public MultiplayerInfoHolder? infoHolder;

    /// <summary>Seconds (real time) a person's seat has to answer before the computer answers for it.</summary>
    public double answerTimeout = DefaultAnswerSeconds;

    public static MultiplayerGameController? _instance
    {
        get => App.Current.Instances.Get<MultiplayerGameController>();
        set => App.Current.Instances.Set(value);
    }

    private HostRoster? _roster;
    private HostWire? _wire;
    private HostCommands? _commands;
    private double _fillAt = double.NaN;

    /// <summary>The table's driver, once the seats are filled.</summary>
    internal TableDriver? Driver { get; private set; }

    internal NetworkEndpoint? Endpoint => NetworkEndpoint.Of(App);

    internal MultiplayerInfoHolder Holder() => infoHolder ??= MultiplayerInfoHolder._instance
        ?? throw new InvalidOperationException("The networked table has no shared state.");

    // ---- what tests and dumps read ----

    /// <summary>The game as the rules core holds it; the machines are told of it at the table's pace.</summary>
    public ref readonly GameState Core => ref Driver is { } d ? ref d.Core : ref _none;

    private static readonly GameState _none = GameState.NewGame();

    /// <summary>Whether the seats are filled and the driver plays the table.</summary>
    public bool Seated => Driver != null;

    /// <summary>The core's phase (waiting for a deal before the seats are filled).</summary>
    public Phase Phase => Core.Phase;

    /// <summary>Whether a deal is out and the table waits for the machines to show it.</summary>
    public bool Dealing => Driver?.AnyShowing == true;

    /// <summary>Hands begun, restarts included.</summary>
    public int HandSerial { get; private set; }

    /// <summary>Deals begun (first four cards each); a restart adds exactly one.</summary>
    public int Deals { get; private set; }

    /// <summary>Commands refused so far (each is also logged), and events of an abandoned hand that came after it.</summary>
    public int Refused => _commands?.Refused ?? 0;
    public int Discarded => _commands?.Discarded ?? 0;

    public int AiInGame => _roster?.AiInGame ?? 0;
    public int Rejoins => _roster?.Rejoins ?? 0;
    public List<ulong> TrickHashes => _wire?.TrickHashes ?? new();

    /// <summary>The host's side of the wire, once the table is set up.</summary>
    internal HostWire? Wire => _wire;
    public int AskedBidSeat => AskedWith(Question.Bid);
    public int PlaySeat => AskedWith(Question.Play);
    public bool HasShown(int seat) => _wire?.Reported[seat] == true;
    public bool IsAsked(int seat) => Driver?.Seat(seat) is { Serial: not 0, Question: Question.Double or Question.Redouble };
    public bool TrumpInfoPending(int seat) => _wire?.TrumpInfoPending[seat] == true;
    public bool IsRejoining(int seat) => Driver?.Seat(seat).Rejoining == true;
    public int TimeoutsOf(int seat) => Driver?.Seat(seat).Timeouts ?? 0;

    /// <summary>The computer player that decides for a seat on the host, or null when it has not decided yet.</summary>
    public IComputerPlayer? ComputerOf(int seat) => Driver?.ComputerOf(seat);

    /// <summary>The real time left for a seat's answer, or null when the seat is not waited on.</summary>
    public double? SecondsLeft(int seat)
    {
        if (Driver is not { } d || Endpoint is not { } ep) return null;
        double due = d.IsShowing(seat) ? d.ShowDeadline(seat) : d.Seat(seat) is { Serial: not 0, ByComputer: false } s ? s.Deadline : double.NaN;
        return double.IsNaN(due) ? null : Math.Max(0, due - ep.WallSeconds);
    }

    /// <summary>The cards a seat holds now, as codes, from the core.</summary>
    public IReadOnlyList<int> HeldBy(int seat)
    {
        var list = new List<int>();
        if (seat is < 0 or > 3) return list;
        for (uint rest = Core.Hands[seat]; rest != 0; rest &= rest - 1) list.Add(CardBits.Code(CardBits.Lowest(rest)));
        return list;
    }

    /// <summary>The host's whole table state in one line, for dumps and for checking that a refusal changed nothing.</summary>
    public string StateText()
    {
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append(inv, $"{Phase} h{HandSerial} d{Deals} r{_wire?.DealRound} core{StateHash.Full(Core):x16} ");
        for (int s = 0; s < 4 && Driver is { } d; s++)
        {
            var t = d.Seat(s);
            sb.Append(inv, $"[{s}:{t.Question}#{t.Serial}{(d.IsShowing(s) ? "S" : "")}{(HasShown(s) ? "R" : "")}{(TrumpInfoPending(s) ? "T" : "")}{(_wire!.MarriagePending[s] ? "M" : "")}]");
        }
        return sb.ToString();
    }

    private int AskedWith(Question q)
    {
        for (int s = 0; s < 4 && Driver is { } d; s++)
            if (d.Seat(s) is { Serial: not 0 } t && t.Question == q) return s;
        return -1;
    }

    // ---- the table's life ----

    protected override void Start()
    {
        var ep = Endpoint;
        if (ep is not { isServer: true })
        {
            // Only the host runs the rules; elsewhere this object stays idle.
            enabled = false;
            return;
        }
        if (!ep.Registry.IsRegistered(typeof(ClientServerConnector)) || !ep.Registry.IsRegistered(typeof(MultiplayerPlayerController)))
        {
            App.Log.Log("Host: the networked table's classes are not registered on this endpoint; the table stays empty.");
            enabled = false;
            return;
        }
        _instance = this;
        answerTimeout = App.Settings.GetInt(AnswerTimeoutSetting, (int)answerTimeout);
        ep.Spawn(ClientServerConnector.Prefab);
        ep.Spawn(MultiplayerInfoHolder.Prefab);
        _roster = new HostRoster(this);
        _wire = new HostWire(this, _roster);
        _commands = new HostCommands(this, _wire);
        // The machines' player objects arrive with the scene: the seats are filled a second later.
        _fillAt = App.Time.time + 1;
    }

    protected override void Update()
    {
        if (!double.IsNaN(_fillAt) && App.Time.time >= _fillAt) FillSeats();
        Driver?.Advance(App.Time.time);
        if (Driver != null) _roster?.ShowWaitingTables(Driver);
    }

    private void FillSeats()
    {
        connector ??= ClientServerConnector._instance;
        if (Endpoint is not { } ep || connector == null || !_roster!.TryFill(ep, connector))
        {
            _fillAt = App.Time.time + 0.25;
            return;
        }
        _fillAt = double.NaN;
    }

    /// <summary>Every machine has placed the seats (the host's own placement comes first): the game starts.</summary>
    public void DoneAllocating()
    {
        if (Driver != null || _roster == null || _wire == null) return;
        var given = App.Services.Get<HostHistory>()?.Recorder;
        // The host keeps the core's record of the game's hands (writing nowhere when no history was asked for): a
        // machine that comes back to its seat is given the hands it missed.
        var history = given ?? new HandHistoryRecorder(null);
        _wire.Keep(history);
        Driver = HostTableSetup.Driver(this, history, given?.Game ?? 0);
        _roster.SitAt(Driver, _wire);
        _roster.GiveTickets(Driver, _wire);
        Driver.Start();
    }

    protected override void OnDestroy() => _roster?.Release();

    internal void HandBegun(bool deal)
    {
        HandSerial++;
        if (deal) Deals++;
    }

    internal void LogTimeout(int seat, int inARow) =>
        App.Log.Log($"Host: seat {seat} did not answer in {answerTimeout:0} s ({inARow} in a row; {Phase}).");

    /// <summary>A restart of a finished game, from the host or a machine that holds a seat: only at game over.</summary>
    public void RestartGameRequested(NetworkConnection? from = null)
    {
        bool own = from is null or { IsLocal: true };
        bool seated = own || _roster?.All.Any(c => c.connectionToClient == from && !c.isAi) == true;
        // At game over any seated machine may start the next game; in mid-game only the host's own Restart does.
        bool midGame = Driver is not { IsGameOver: true };
        if (Driver == null || !seated || midGame && !own)
        {
            Refuse(null, "a game restart");
            return;
        }
        if (midGame)
        {
            HandSerial++;
            App.Log.Log("Host: a new game is started in the middle of the game.");
        }
        connector!.RpcRestartGame();
    }

    /// <summary>Every machine has reset the game; the first hand of the new game is dealt once, with no restart answers.</summary>
    public void GameRestarted()
    {
        if (Driver is not { } d) return;
        _wire!.TrickHashes.Clear();
        // The hand in progress, if any, ends here: nothing it still waits for acts on the new game.
        d.RestartGame();
    }

    /// <summary>A machine's link dropped: the computer plays its seat with the hand the core holds for it, and the game goes on.</summary>
    public void TakeOver(NetworkConnection conn)
    {
        // Before the seats are filled the machine's objects simply go: its position is filled like any free one.
        if (Driver == null) return;
        var c = _roster!.All.FirstOrDefault(x => x.connectionToClient == conn && !x.isAi);
        if (c != null) Driver.Leave(c.Seat);
    }

    /// <summary>What the machines' commands become on the host: answers to the driver, or refusals.</summary>
    internal HostCommands? Commands => _commands;

    private void Refuse(MultiplayerPlayerController? from, string what) => _commands!.Refuse(from, what);
}
