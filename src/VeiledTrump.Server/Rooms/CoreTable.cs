/*
 * Runs a room's games in memory and reproduces them exactly from a seed and a list of moves. Begin
 * deals the first hand; after that Apply advances the state, deals whatever comes next and renews
 * the serials that Check compares answers with. The rules core reports events back through On,
 * which passes them to the caller's list and the optional sink. Shuffles and computer players draw
 * from seeded sources that live as long as the table, so the order and number of draws must be the
 * same in play and in replay. Nothing here locks, so calls must come one at a time.
 */
using VeiledTrump.Players;
using VeiledTrump.Net.Online;
using VeiledTrump.Rules;

namespace VeiledTrump.Server.Rooms;

/// <summary>
/// The room's table on the rules core: the deck shuffled from the room's seed, a computer player per seat (each with
/// its own seeded source, so replaying the stored moves leaves them exactly where they were), one serial per question,
/// and the next hand and the next game dealt as soon as the last one ends.
/// </summary>
public sealed class CoreTable : IRoomTable, IEventSink
{
    private readonly int _games;
    private readonly RuleOptions _options;
    private readonly SeededRandom _deckRandom;
    private readonly Func<int, int, int> _range;
    private readonly SeededRandom[] _playerRandom = new SeededRandom[4];
    private readonly ClassicPlayer[] _players = new ClassicPlayer[4];
    private readonly int[] _deck = new int[CardBits.Count];
    private readonly int[] _serial = new int[4];
    /// <summary>
    /// Move number for which _decided holds the seat's answer, that is _moves + 1 at the time of
    /// asking; 0 means no answer is kept, as move numbers start at 1.
    /// </summary>
    private readonly int[] _decidedAt = new int[4];
    private readonly Move[] _decided = new Move[4];
    private GameState _state;
    private int _moves;
    private List<GameEvent>? _events;
    /// <summary>
    /// Scratch space refilled before each computer decision; it carries nothing from one call to
    /// the next.
    /// </summary>
    private Observation _seen;

    public CoreTable(ulong seed, int games, RuleOptions options = default)
    {
        _games = Math.Max(1, games);
        _options = options;
        _deckRandom = new SeededRandom(seed);
        _range = _deckRandom.Range;
        // The factor starts at 1, so seat 0 does not share the deck's seed. Changing this formula
        // would make stored rooms replay with different computer draws.
        for (int s = 0; s < 4; s++) _playerRandom[s] = new SeededRandom(seed ^ (0x9E3779B97F4A7C15UL * (ulong)(s + 1)));
        Deck.FillInitial(_deck);
        _state = GameState.NewGame(_options);
        NewPlayers();
    }

    public bool Finished => GamesFinished >= _games;
    public int GamesFinished { get; private set; }
    public int HandsFinished { get; private set; }
    public bool InHand => _state.Phase is not (Phase.WaitingForDeal or Phase.GameOver);
    public IEventSink? Sink { get; set; }

    /// <summary>The game as the rules core holds it (tests and the history).</summary>
    public GameState State => _state;

    /// <summary>
    /// Players are made anew for each game, but their random sources go on from where they stood
    /// and are not reseeded.
    /// </summary>
    private void NewPlayers()
    {
        for (int s = 0; s < 4; s++) _players[s] = new ClassicPlayer(_playerRandom[s], ClassicStyle.Networked);
    }

    public void Begin(List<GameEvent> events)
    {
        if (_state.HandNumber > 0 || GamesFinished > 0) throw new InvalidOperationException("The table has begun.");
        _events = events;
        Deal();
        _events = null;
        UpdateSerials(-1);
    }

    /// <summary>
    /// Shuffles the order left by the previous hand, not a fresh deck, so each deal depends on all
    /// the shuffles before it.
    /// </summary>
    private void Deal()
    {
        Deck.Shuffle(_deck, _range);
        GameRules.StartHand(ref _state, _deck, this);
    }

    public int SerialOf(int seat) => seat is >= 0 and < 4 && GameRules.IsAsked(_state, seat) ? _serial[seat] : 0;

    /// <summary>
    /// An answer must carry the serial of the question open now. A seat that is asked nothing has
    /// serial 0 and is refused as stale, even if the message also says 0.
    /// </summary>
    public Refusal Check(int seat, int serial, Move move)
    {
        if (Finished) return Refusal.GameOver;
        if (seat is < 0 or > 3) return Refusal.NotAllowed;
        int asked = SerialOf(seat);
        if (asked == 0 || serial != asked) return Refusal.StaleSerial;
        return GameRules.IsLegal(_state, seat, move) ? Refusal.None : Refusal.IllegalMove;
    }

    public void Apply(int seat, Move move, bool byComputer, List<GameEvent> events)
    {
        if (!GameRules.IsLegal(_state, seat, move)) throw new InvalidOperationException($"Seat {seat} may not play {move} now.");
        if (byComputer && _decidedAt[seat] != _moves + 1)
        {
            // A replayed computer move: its player is asked again, so that its memory and draws keep step.
            Observation.Fill(ref _seen, _state, seat);
            // The result is dropped, since the stored move is what gets applied; only the player's
            // memory and draws matter here.
            _players[seat].Decide(_seen);
        }
        for (int s = 0; s < 4; s++) _decidedAt[s] = 0;
        _events = events;
        GameRules.Apply(ref _state, seat, move, this);
        _moves++;
        // With two games, the first end makes GamesFinished 1 and sets up a new game, which the
        // check below can deal in this same call. The second makes it 2, and the state stays at
        // GameOver with no further deal.
        if (_state.Phase == Phase.GameOver)
        {
            GamesFinished++;
            if (!Finished)
            {
                _state = GameState.NewGame(_options);
                NewPlayers();
            }
        }
        if (_state.Phase == Phase.WaitingForDeal) Deal();
        _events = null;
        UpdateSerials(seat);
    }

    public Move ComputerAnswer(int seat)
    {
        // Asked once per question: the answer is kept until it is applied, so that the player's draws move once.
        if (_decidedAt[seat] == _moves + 1) return _decided[seat];
        Observation.Fill(ref _seen, _state, seat);
        var m = _players[seat].Decide(_seen);
        // A choice the rules reject is replaced by the first legal move, so the game can go on.
        if (!GameRules.IsLegal(_state, seat, m)) m = FirstLegal(seat);
        _decided[seat] = m;
        _decidedAt[seat] = _moves + 1;
        return m;
    }

    private Move FirstLegal(int seat)
    {
        Span<Move> moves = stackalloc Move[40];
        int n = GameRules.LegalMoves(_state, seat, moves);
        return n > 0 ? moves[0] : default;
    }

    public void Observe(int seat, ref Observation into)
    {
        if (seat is >= 0 and < 4)
        {
            Observation.Fill(ref into, _state, seat);
            return;
        }
        // A spectator's view starts as seat 0's, so everything private to that seat must be
        // blanked below. A new private field in Observation needs a line here too, or spectators
        // would see it.
        Observation.Fill(ref into, _state, 0);
        into.Seat = -1;
        into.Question = Question.None;
        into.Hand = 0;
        into.Dealt = 0;
        for (int k = 0; k < 4; k++) into.FirstRound[k] = into.SecondRound[k] = 0;
        into.TrumpNamed = -1;
        into.Trump = _state.TrumpShown ? _state.Trump : 0;
    }

    /// <summary>
    /// Needs a table that has not begun, because Begin throws otherwise. Each move is checked
    /// before Apply so that a bad record is reported as damaged data with its number counted from
    /// 1.
    /// </summary>
    public void Replay(IReadOnlyList<int> moves, Action<int, GameEvent>? onEvent = null)
    {
        var events = new List<GameEvent>();
        Begin(events);
        foreach (int packed in moves)
        {
            var (seat, move, byComputer) = StoredMove.Unpack(packed);
            if (Finished || !GameRules.IsLegal(_state, seat, move))
                throw new InvalidDataException($"Stored move {_moves + 1} ({move} by seat {seat}) is not legal: the room's record is damaged.");
            events.Clear();
            Apply(seat, move, byComputer, events);
        }
    }

    /// <summary>
    /// A serial is the number of the move before which the question was put. After the deal an
    /// asked seat gets 1; if it moves and is asked again it gets 2, while another seat asked all
    /// along keeps 1, so its answer already on the way still counts.
    /// </summary>
    private void UpdateSerials(int mover)
    {
        for (int s = 0; s < 4; s++)
        {
            bool asked = GameRules.IsAsked(_state, s);
            if (!asked) _serial[s] = 0;
            else if (_serial[s] == 0 || s == mover) _serial[s] = _moves + 1;
        }
    }

    /// <summary>
    /// The list is set only during Begin and Apply, and the sink hears events in replay as well.
    /// </summary>
    void IEventSink.On(in GameEvent e, in GameState after)
    {
        if (e.Kind is EventKind.HandScored or EventKind.HandAbandoned) HandsFinished++;
        _events?.Add(e);
        Sink?.On(e, after);
    }
}
