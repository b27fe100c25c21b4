using System.Diagnostics;
using VeiledTrump.Net.Online;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// A room's table: one <see cref="TableDriver"/> with a port per person's seat and the computer's players in the other
/// chairs, its answer clock and pauses on the room's clock. The deck shuffles from the room's seed; each computer seat
/// has a seeded source of its own and people who let a question run out share a third, so that the stored moves played
/// again give the same table and the same players, which is how a room comes back after a restart.
/// </summary>
public sealed class RoomTable : ITableClock
{
    /// <summary>The pace of a room: the networked table's pauses and the computer's bids, the deals included as pauses.</summary>
    public static readonly TablePacing Pacing = TablePacing.Networked with { DealGrace = 0 };

    private readonly TableDriver _driver;
    private readonly int _games;
    private readonly double _pace;
    private readonly bool[] _person = new bool[4];
    private readonly RoomSeatPort?[] _ports = new RoomSeatPort?[4];
    private readonly RoomSeatPort _watchers = new();
    private readonly Queue<Move>[] _kept = new Queue<Move>[4];
    private readonly ulong[] _tickets = new ulong[4];
    private readonly List<int> _newMoves = new();
    private readonly long _startedAt = Stopwatch.GetTimestamp();
    private int _applied, _stored, _stepMoves, _stepNews;
    private bool _watched, _waiting;

    /// <param name="seed">The room's seed.</param>
    /// <param name="games">Games the room plays.</param>
    /// <param name="people">Which seats people play (the others are the computer's).</param>
    /// <param name="pace">Scales every pause and the computer's delays: 1 the networked table's, 0 none.</param>
    /// <param name="answerTimeout">Seconds a person has for an answer before the computer answers for the seat.</param>
    /// <param name="history">Where the hands are recorded, or null.</param>
    public RoomTable(ulong seed, int games, IReadOnlyList<bool> people, double pace, double answerTimeout, HandHistoryRecorder? history = null)
    {
        _games = Math.Max(1, games);
        _pace = Math.Max(0, pace);
        var standIns = new SeededRandom(seed ^ 0xD1B54A32D192ED03UL);
        _driver = new TableDriver(new TableSetup
        {
            Random = new SeededRandom(seed),
            Pacing = Pacing,
            AnswerTimeout = answerTimeout,
            History = history,
            Events = new Counts(this),
            KeepDeckBetweenGames = true,
            // People answer the doubling on their own time: each answer is taken as it comes (and told at once), not
            // held for the seat the core names first.
            TakesAnswersAsTheyCome = true,
            StandIn = _ => new ClassicPlayer(standIns, ClassicStyle.Networked),
        }, this) { PaceFactor = _pace };
        for (int s = 0; s < 4; s++)
        {
            _kept[s] = new Queue<Move>();
            _person[s] = people[s];
            if (people[s])
            {
                _driver.Sit(s, Table.SeatKind.Remote, _ports[s] = new RoomSeatPort());
                continue;
            }
            var random = new SeededRandom(seed ^ (0x9E3779B97F4A7C15UL * (ulong)(s + 1)));
            var kept = _kept[s];
            _driver.Sit(s, Table.SeatKind.Computer, new LocalComputerPort(() => new KeptPlayer(new ClassicPlayer(random, ClassicStyle.Networked), kept, this)));
        }
        _driver.MoveApplied += m =>
        {
            if (++_applied > _stored) _newMoves.Add(StoredMove.Pack(m.Seat, m.Move, m.ByComputer));
        };
    }

    /// <summary>The room's clock, in seconds since the table was made.</summary>
    public double Now => Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;

    public int GamesFinished { get; private set; }
    public int HandsFinished { get; private set; }

    /// <summary>Games begun at the table: the number of the game being played.</summary>
    public int Game => _driver.Games;

    /// <summary>
    /// Hands of the game being played that the seats have been told the end of (scored or abandoned): the table tells
    /// them a pause behind the core, so a hand the core has just scored is not among them yet.
    /// </summary>
    public int HandsTold
    {
        get
        {
            ref readonly var shown = ref _driver.Shown;
            return shown.Phase is Phase.WaitingForDeal or Phase.Restarting or Phase.GameOver ? shown.HandNumber : shown.HandNumber - 1;
        }
    }

    /// <summary>Whether the room's last game has ended and every seat was told.</summary>
    public bool Finished => GamesFinished >= _games && _driver.IsGameOver;

    /// <summary>Whether a hand is being played (dealt and not yet over).</summary>
    public bool InHand => _driver.Core.Phase is not (Phase.WaitingForDeal or Phase.GameOver);

    /// <summary>Moves the table has taken, replayed ones included.</summary>
    public int Moves => _applied;

    /// <summary>Stored computer answers the computer, asked again, would not give now (0 for a room stored by this version).</summary>
    public int Differed { get; internal set; }

    /// <summary>When the table next moves by itself, in seconds on <see cref="Now"/> (infinity: only an answer moves it).</summary>
    public double NextDue => _driver.NextDue;

    /// <summary>The game as the rules core holds it.</summary>
    public ref readonly GameState Core => ref _driver.Core;

    public void Start()
    {
        for (int s = 0; s < 4; s++) if (_person[s]) _tickets[s] = _driver.IssueTicket(s);
        _driver.Start();
        Continue();
    }

    /// <summary>
    /// Plays the stored moves again at no pace: the computer seats are asked as they were and give their stored answers,
    /// the people's answers are given in their order. Moves the table takes by itself after the last stored one (the
    /// computer's, due before the room stopped) are new: <see cref="TakeMoves"/> has them.
    /// </summary>
    /// <exception cref="InvalidDataException">A stored move does not fit the table: the record is damaged.</exception>
    public void Replay(IReadOnlyList<int> moves)
    {
        _stored = moves.Count;
        foreach (int packed in moves)
        {
            var (seat, move, _) = StoredMove.Unpack(packed);
            if (!_person[seat]) _kept[seat].Enqueue(move);
        }
        _driver.PaceFactor = 0;
        try
        {
            Start();
            for (int i = 0; i < moves.Count; i++)
            {
                var (seat, move, _) = StoredMove.Unpack(moves[i]);
                if (!_person[seat]) continue;
                int serial = _driver.Seat(seat).Serial;
                if (serial == 0 || _driver.Answer(seat, serial, move) != AnswerResult.Accepted)
                    throw new InvalidDataException($"Stored move {i + 1} ({move} by seat {seat}) is not legal: the room's record is damaged.");
                Continue();
            }
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException("A stored computer answer is not legal: the room's record is damaged. " + e.Message, e);
        }
        finally
        {
            _driver.PaceFactor = _pace;
        }
        foreach (var q in _kept)
            if (q.Count > 0) throw new InvalidDataException("The room's record holds computer answers its game never asked for: it is damaged.");
        if (_applied < _stored) throw new InvalidDataException($"The room's record holds {_stored} moves, its game took {_applied}: it is damaged.");
        foreach (var p in _ports) p?.Told.Clear();
        _watchers.Told.Clear();
    }

    /// <summary>A person's answer to the question of <paramref name="serial"/>, checked by the table.</summary>
    public Refusal Answer(int seat, int serial, Move move)
    {
        if (GamesFinished >= _games) return Refusal.GameOver;
        if (seat is < 0 or > 3 || !_person[seat]) return Refusal.NotAllowed;
        var result = _driver.Answer(seat, serial, move);
        if (result == AnswerResult.NotYours && _driver.Seat(seat).Presence == SeatPresence.TakenOver)
        {
            // The computer plays the seat after questions ran out; its person answering again takes it back at the next one.
            Back(seat);
            return Refusal.StaleSerial;
        }
        Continue();
        return result switch
        {
            AnswerResult.Accepted => Refusal.None,
            AnswerResult.Illegal => Refusal.IllegalMove,
            AnswerResult.NotAsked => Refusal.StaleSerial,
            _ => Refusal.NotAllowed,
        };
    }

    /// <summary>Does what came due on the clock: pauses ending, the computer's answers, questions running out.</summary>
    public void Advance()
    {
        _driver.Advance();
        Continue();
    }

    /// <summary>The seat's link went: the computer plays it until its person comes back.</summary>
    public void Leave(int seat)
    {
        if (!_person[seat] || _driver.Seat(seat).Presence == SeatPresence.TakenOver) return;
        _driver.Leave(seat);
        Continue();
    }

    /// <summary>The seat's person is back: the seat is handed back at its next question.</summary>
    public void Back(int seat)
    {
        if (_person[seat] && _driver.Seat(seat) is { Presence: SeatPresence.TakenOver, Rejoining: false })
            _driver.Rejoin(_tickets[seat], _ports[seat]!, out _);
    }

    /// <summary>
    /// Whether the table waits for its people: with none of them linked it does not play on for nobody (the computer
    /// would play every seat to the room's last game); questions put stay open, and play goes on when one comes back.
    /// </summary>
    public bool WaitsForPeople
    {
        get => _waiting;
        set
        {
            if (value == _waiting) return;
            _waiting = value;
            if (value) _driver.Hold();
            else
            {
                _driver.Release();
                Continue();
            }
        }
    }

    /// <summary>Whether the computer plays a person's seat now.</summary>
    public bool TakenOver(int seat) => _person[seat] && _driver.Seat(seat).Presence == SeatPresence.TakenOver;

    /// <summary>The moves taken since the last call, packed as the room stores them.</summary>
    public List<int>? TakeMoves()
    {
        if (_newMoves.Count == 0) return null;
        var list = new List<int>(_newMoves);
        _newMoves.Clear();
        return list;
    }

    /// <summary>Whether any spectator is told (the spectators' news is kept only then).</summary>
    public bool Watched
    {
        set
        {
            if (value == _watched) return;
            _watched = value;
            if (value) _driver.Watch(_watchers);
            else _driver.Unwatch(_watchers);
        }
    }

    /// <summary>
    /// What a seat (−1: the spectators) was told since its last news, as the link's message: the events, the view, its
    /// question and the pause the table is in. Null when nothing was told, unless <paramref name="always"/>.
    /// </summary>
    public TableNews? News(int seat, bool always = false)
    {
        var port = seat >= 0 ? _ports[seat] : _watchers;
        if (port == null || (!always && port.Told.Count == 0)) return null;
        if (_applied != _stepMoves) (_stepMoves, _stepNews) = (_applied, 0);
        else if (_stepNews < 1023) _stepNews++;
        var news = new TableNews { Step = (_applied << 10) | _stepNews };
        foreach (var m in port.Told)
        {
            if (m.Kind == SeatMessageKind.News) news.Events.Add(m.Event);
            else if (m.Kind == SeatMessageKind.Pause)
            {
                news.Pause = (int)m.Pause;
                news.PauseMs = (int)Math.Round(m.Seconds * 1000);
            }
        }
        port.Told.Clear();
        news.View = _driver.Observe(seat);
        if (seat >= 0 && _driver.Seat(seat) is { Serial: > 0, Answered: false } asked)
        {
            news.Serial = asked.Serial;
            if (!double.IsNaN(asked.Deadline)) news.DeadlineMs = (int)Math.Clamp((asked.Deadline - Now) * 1000, 0, int.MaxValue);
        }
        if (_driver.Pause != PauseKind.None && news.Pause == 0) news.Pause = (int)_driver.Pause;
        return news;
    }

    /// <summary>After each step: the next game begins once a game is over and told, while the room has games to play.</summary>
    private void Continue()
    {
        while (_driver.IsGameOver && GamesFinished < _games && GamesFinished == _driver.Games) _driver.NewGame();
    }

    /// <summary>Counts the hands and games as the core finishes them.</summary>
    private sealed class Counts(RoomTable table) : IEventSink
    {
        public void On(in GameEvent e, in GameState after)
        {
            if (e.Kind is EventKind.HandScored or EventKind.HandAbandoned) table.HandsFinished++;
            if (e.Kind == EventKind.GameOver) table.GamesFinished++;
        }
    }
}
